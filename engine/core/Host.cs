using System.Runtime.ExceptionServices;

namespace Tessel.Core;

/// <summary>
/// One running game: every piece of engine state lives here. Static facades (Time, Rng, Log,
/// Input, Physics…) read the host of the current thread, so hosts run side by side in tests.
/// </summary>
public sealed partial class Host : IDisposable
{
    [ThreadStatic] private static Host? _current;

    /// <summary>The host of the calling thread.</summary>
    public static Host Current => _current ?? throw new InvalidOperationException("No engine host on this thread. Create a Host first.");
    public static Host? CurrentOrNull => _current;

    public Clock Clock { get; } = new();
    public LogSink Log { get; }
    public RandomGenerator Random { get; }
    public SceneManager Scenes { get; }
    /// <summary>Holds template objects: never active, never hooked.</summary>
    internal Scene Templates { get; } = new("Templates");
    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }
    internal RoutineRunner Routines { get; }
    internal Cloner Cloner { get; }
    /// <summary>Counts changes of any object's layer (physics keeps per-layer facts that a change makes stale).</summary>
    internal long LayerChanges;
    /// <summary>Created components anywhere in this host that override a contact hook (0: the physics step skips contacts).</summary>
    internal int ContactListeners;

    /// <summary>True when drawing in a window; the game never needs to know.</summary>
    public bool Windowed { get; set; }
    /// <summary>Tests set this so a faulty hook fails the test instead of being logged.</summary>
    public bool RethrowHookExceptions { get; set; }
    /// <summary>Where saves and logs go.</summary>
    public string DataFolder { get; set; }
    /// <summary>
    /// Why the data folder cannot be written, once the store has found out (null: it can, or nobody
    /// has looked). That was said once; the services that write beside the store then stay quiet.
    /// </summary>
    public string? DataFolderProblem { get; internal set; }
    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    private EngineSystem[] _systems = Array.Empty<EngineSystem>();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly Dictionary<Type, object> _locals = new();

    /// <summary>Raised at quit, after the quit hooks and before teardown (the preference store saves here).</summary>
    public event Action? Quitting;
    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public event Action<bool>? Paused;

    public Host(ulong seed = 1, string? dataFolder = null)
    {
        _current = this;
        Log = new LogSink(this);
        Random = new RandomGenerator(seed);
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Cloner = new Cloner(this);
        DataFolder = dataFolder ?? DefaultDataFolder("tessel");
    }

    /// <summary>The per-user data folder of an application named <paramref name="appName"/> (XDG data home).</summary>
    public static string DefaultDataFolder(string appName)
        => DataFolderFor(appName, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The data folder for a data home and a home folder. A relative data home is ignored, as the
    /// XDG rules say: it would put the saves wherever the game happened to be started from.
    /// </summary>
    public static string DataFolderFor(string appName, string? dataHome, string home)
    {
        string root = !string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome) ? dataHome : Path.Combine(home, ".local", "share");
        return Path.Combine(root, appName);
    }

    /// <summary>Makes this host the current one for the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    // ---- systems and per-host state ----

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Host = this };
        _systemsByType[typeof(T)] = sys;
        var list = new List<EngineSystem>(_systems) { sys };
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        _systems = list.ToArray();
        sys.OnAttached();
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Per-host instance of T: what other code would keep in a static (registries, singletons).</summary>
    public T Local<T>() where T : class, new()
    {
        if (_locals.TryGetValue(typeof(T), out var o)) return (T)o;
        var v = new T();
        _locals[typeof(T)] = v;
        return v;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (default 1/60) in the contract's order, without drawing.</summary>
    public void Step(float unscaledDelta = 1f / 60f)
    {
        _current = this;
        if (IsQuitting) return;
        Scenes.ApplyPending();
        Clock.BeginFrame(unscaledDelta);
        Scheduler.MarkFrameStart();
        // Systems made on first use during the frame join the stages after it: re-read the list each stage.
        var systems = _systems;
        for (int i = 0; i < systems.Length; i++) systems[i].OnFrameStart();            // 1
        Lifecycle.FlushStarts();                                                           // 2

        float step = Clock.FixedStep;                                                      // 3
        if (Clock.TimeScale > 0f)
        {
            int cap = Clock.MaxFixedStepsPerFrame, ran = 0;
            while (Clock.FixedAccumulator >= step - 1e-7 && (cap <= 0 || ran < cap))
            {
                ran++;
                Clock.FixedAccumulator -= step;
                Clock.FixedStepCount++;
                Clock.InFixedStep = true;
                try
                {
                    Lifecycle.Fixed.Run(this, HookKind.Fixed);
                    systems = _systems;
                    for (int i = 0; i < systems.Length; i++) systems[i].OnFixedStep(step);
                }
                finally { Clock.InFixedStep = false; }
            }
        }
        Lifecycle.FlushStarts();                                                           // 4
        Lifecycle.Update.Run(this, HookKind.Update);                                       // 5
        Scheduler.RunDue(Clock.FrameCount);                                                // 6
        Routines.RunDue();
        systems = _systems;
        for (int i = 0; i < systems.Length; i++) systems[i].OnAfterUpdate();
        Lifecycle.FlushStarts();                                                           // 7
        Lifecycle.Late.Run(this, HookKind.Late);
        systems = _systems;
        for (int i = 0; i < systems.Length; i++) systems[i].OnAfterLateUpdate();
        Lifecycle.FlushDestroys();                                                         // 8
        systems = _systems;
        for (int i = 0; i < systems.Length; i++) systems[i].OnFrameEnd();
    }

    public void StepFrames(int frames, float unscaledDelta = 1f / 60f)
    {
        for (int i = 0; i < frames && !IsQuitting; i++) Step(unscaledDelta);
    }

    /// <summary>Steps whole frames of 1/60 s until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f - 1e-4f);
        StepFrames(frames);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Windowed mode: the backend calls this between its begin and end of drawing.</summary>
    public void Draw3D()
    {
        var systems = _systems;
        for (int i = 0; i < systems.Length; i++) systems[i].OnDraw3D();
    }

    public void DrawOverlay()
    {
        var systems = _systems;
        for (int i = 0; i < systems.Length; i++) systems[i].OnDrawOverlay();
    }

    // ---- hooks ----

    internal void RunHook(Component c, HookKind kind)
    {
        try
        {
            c.InvokeHook(kind);
        }
        catch (Exception ex)
        {
            ReportHookException(c, kind.ToString(), ex);
        }
    }

    /// <summary>Logs a hook's exception with the object and component names; the frame goes on for the others.</summary>
    internal void ReportHookException(Component c, string hook, Exception ex)
    {
        if (RethrowHookExceptions) ExceptionDispatchInfo.Capture(ex).Throw();
        if (FailOnContent(ex)) return;
        Log.Error($"{hook} of {c.GetType().Name} on '{c.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    /// <summary>Runs an action for a component with the same error guard as hooks (trigger and UI callbacks).</summary>
    public void Guard(Component c, string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { ReportHookException(c, what, ex); }
    }

    internal void ForEachLiveComponent(Action<Component> action)
    {
        var list = new List<Component>();
        void Walk(GameObject go) { if (!go.ActiveSelf) return; list.AddRange(go.components); foreach (var t in go.Transform.children) Walk(t.GameObject); }
        foreach (var r in Scenes.Active.roots.ToArray()) Walk(r);
        foreach (var r in Scenes.Persistent.roots.ToArray()) Walk(r);
        foreach (var c in list) if (c.Created && !c.Destroyed) action(c);
    }

    // ---- objects ----

    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        _current = this;
        var copy = Cloner.Clone(original, null, parent == null ? Scenes.Active : null);
        if (parent != null)
        {
            var lp = copy.Transform.LocalPosition; var lr = copy.Transform.LocalRotation; var ls = copy.Transform.LocalScale;
            copy.Transform.SetParentQuiet(parent);
            if (worldPositionStays)
            {
                copy.Transform.Position = lp; copy.Transform.Rotation = lr;
            }
            else { copy.Transform.SetLocalPositionAndRotation(lp, lr); copy.Transform.LocalScale = ls; }
        }
        Cloner.PrepareOff(copy, parent == null || parent.GameObject.ActiveInHierarchy);
        if (copy.ActiveInHierarchy) Lifecycle.Activate(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        _current = this;
        var copy = Cloner.Clone(original, null, parent == null ? Scenes.Active : null);
        if (parent != null) copy.Transform.SetParentQuiet(parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Cloner.PrepareOff(copy, parent == null || parent.GameObject.ActiveInHierarchy);
        if (copy.ActiveInHierarchy) Lifecycle.Activate(copy);
        return copy;
    }

    /// <summary>A template copy of an object tree, for building templates in code.</summary>
    public GameObject MakeTemplate(GameObject original) => Cloner.Clone(original, null, null) is var c ? ToTemplate(c) : null!;

    private GameObject ToTemplate(GameObject go)
    {
        go.DetachFromSceneRoot();
        go.AdoptScene(null, true);
        Templates.roots.Add(go);
        return go;
    }

    // ---- application events ----

    /// <summary>The window lost (true) or regained (false) focus, or was minimised or restored.</summary>
    public void SetPaused(bool paused)
    {
        _current = this;
        ForEachLiveComponent(c =>
        {
            try { c.InvokePause(paused); }
            catch (Exception ex) { ReportHookException(c, "OnApplicationPause", ex); }
        });
        Paused?.Invoke(paused);
    }

    /// <summary>Asks the loop to stop after this frame (the window closes, the app exits).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Quit hooks, then the preference store is saved, then every component is disabled and destroyed.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        _current = this;
        ForEachLiveComponent(c =>
        {
            try { c.InvokeQuit(); }
            catch (Exception ex) { ReportHookException(c, "OnQuit", ex); }
        });
        IsQuitting = true;
        try { Quitting?.Invoke(); }
        catch (Exception ex) { Log.Error($"Quit handler failed: {ex.Message}"); }
        Scenes.TearDownAll();
        foreach (var s in _systems) s.OnShutdown();
        OnShutdownParts();
    }

    partial void OnShutdownParts();

    public void Dispose()
    {
        if (!IsQuitting) Quit();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
