using System.Collections;
using Tessel.Physics;

namespace Tessel.Core;

/// <summary>
/// Behaviour attached to an object. Override the hooks you need; the host calls only the
/// overridden ones, in the order the engine contract fixes, on the main thread.
/// </summary>
public abstract class Component
{
    internal GameObject? owner;
    private bool _enabled = true;
    internal bool Created;
    internal bool EnabledCalled;   // enable hook ran and no disable since
    internal bool Started;
    internal bool StartQueued;
    internal bool DestroyPending;
    internal bool Destroyed;
    internal int[] hookSlots = { -1, -1, -1 };   // slots in the fixed, frame and late lists
    // Its running routines, linked through their records: a component's first routine, in the
    // middle of play, makes no list.
    internal Routine? firstRoutine;
    private ChannelBindings? _whileEnabled, _untilDestroyed;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name => owner?.Name ?? GetType().Name;
    public Host Host => GameObject.HostRef;

    /// <summary>False from the end of the frame in which the component or its object was destroyed.</summary>
    public bool IsAlive => !Destroyed && owner != null && !owner.Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (owner != null && Created && owner.ActiveInHierarchy && !Destroyed)
            {
                if (value) owner.HostRef.Lifecycle.EnableComponent(this);
                else owner.HostRef.Lifecycle.DisableComponent(this, stopRoutines: false);
            }
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && owner != null && owner.ActiveInHierarchy && Created;

    internal void SetEnabledQuietly(bool value) => _enabled = value;

    /// <summary>
    /// An engine component copied in switched off (a template's inactive part) makes what it will
    /// need when it first comes on, which may be in the middle of play. No hook has run yet.
    /// </summary>
    internal virtual void PrepareWhileOff() { }

    /// <summary>The component leaves its host (destroyed or torn down), whether or not it ever came on.</summary>
    internal virtual void Removed() { }

    // ---- hooks ----
    /// <summary>Once, the first time the object is active in the hierarchy; runs even while disabled.</summary>
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    /// <summary>Once, while enabled, before the first fixed, frame or late hook.</summary>
    protected virtual void OnStart() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    /// <summary>After the disable hook, only for components that were created.</summary>
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerEnter(Component other) { }
    protected virtual void OnTriggerExit(Component other) { }
    /// <summary>Solid contacts of this object's colliders: the first step touching, every later step still touching, the first step apart.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnQuit() { }

    internal void InvokeHook(HookKind kind)
    {
        switch (kind)
        {
            case HookKind.Create: OnCreate(); break;
            case HookKind.Enable: OnEnable(); break;
            case HookKind.Start: OnStart(); break;
            case HookKind.Fixed: OnFixedUpdate(); break;
            case HookKind.Update: OnUpdate(); break;
            case HookKind.Late: OnLateUpdate(); break;
            case HookKind.Disable: OnDisable(); break;
            case HookKind.Destroy: OnDestroyed(); break;
        }
    }

    internal void InvokeTriggerEnter(Component other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Component other) => OnTriggerExit(other);
    internal void InvokeCollision(ContactPhase phase, in Collision c)
    {
        if (phase == ContactPhase.Enter) OnCollisionEnter(c);
        else if (phase == ContactPhase.Stay) OnCollisionStay(c);
        else OnCollisionExit(c);
    }
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeQuit() => OnQuit();

    // ---- listening ----
    /// <summary>
    /// Registers <paramref name="handler"/> on <paramref name="channel"/> until this component is
    /// next disabled or destroyed (call it from <see cref="OnEnable"/>). A null channel is ignored.
    /// </summary>
    protected void Listen(IListenable? channel, Action handler) => (_whileEnabled ??= new()).Listen(channel, handler);
    protected void Listen<T>(IListenable<T>? channel, Action<T> handler) => (_whileEnabled ??= new()).Listen(channel, handler);

    /// <summary>
    /// Registers <paramref name="handler"/> on <paramref name="channel"/> until this component is
    /// destroyed, heard while disabled too (a hidden panel that shows itself on a request).
    /// </summary>
    protected void ListenUntilDestroyed(IListenable? channel, Action handler) => (_untilDestroyed ??= new()).Listen(channel, handler);
    protected void ListenUntilDestroyed<T>(IListenable<T>? channel, Action<T> handler) => (_untilDestroyed ??= new()).Listen(channel, handler);

    internal void ReleaseEnabledListeners() => _whileEnabled?.ReleaseAll();

    internal void ReleaseAllListeners()
    {
        _whileEnabled?.ReleaseAll();
        _untilDestroyed?.ReleaseAll();
    }

    // ---- named delayed calls ----
    /// <summary>Runs the named parameterless method after <paramref name="delay"/> scaled seconds (0 or less: next frame).</summary>
    public void Schedule(string method, float delay) => Host.Scheduler.Add(this, method, HookCache.Method(GetType(), method), delay, -1f);

    /// <summary>Runs the named method after <paramref name="delay"/>, then every <paramref name="rate"/> scaled seconds.</summary>
    public void ScheduleRepeating(string method, float delay, float rate) => Host.Scheduler.Add(this, method, HookCache.Method(GetType(), method), delay, rate);

    /// <summary>Runs <paramref name="action"/> after a delay under a name that <see cref="CancelScheduled(string)"/> can cancel.</summary>
    public void Schedule(string name, Action action, float delay) => Host.Scheduler.Add(this, name, action, delay, -1f);

    public void CancelScheduled(string method) => Host.Scheduler.Cancel(this, method);
    public void CancelScheduled() => Host.Scheduler.Cancel(this, null);
    public bool IsScheduled(string method) => Host.Scheduler.IsPending(this, method);
    public bool IsScheduled() => Host.Scheduler.IsPending(this, null);

    // ---- routines ----
    /// <summary>Runs <paramref name="body"/> up to its first wait now; it then resumes as its waits end.</summary>
    public Routine? StartRoutine(IEnumerator body) => Host.Routines.Start(this, body);
    /// <summary>
    /// As <see cref="StartRoutine"/> for a routine nobody needs a handle to (it cannot be stopped
    /// alone; deactivation and <see cref="StopAllRoutines"/> still stop it): its record is reused.
    /// </summary>
    public void RunRoutine(IEnumerator body) => Host.Routines.Run(this, body);
    public void StopRoutine(Routine? routine) { if (routine != null) Host.Routines.Stop(routine); }
    public void StopAllRoutines() => Host.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => GameObject.TryGetComponent(out c);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string tag) => owner != null && owner.Tag == tag;

    public static bool operator ==(Component? a, Component? b)
    {
        bool aNull = a is null || !a.IsAlive, bNull = b is null || !b.IsAlive;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && !IsAlive;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{Name} ({GetType().Name})";
}
