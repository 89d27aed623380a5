using System.Numerics;
using System.Runtime.ExceptionServices;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>
/// Runs the host's tweens after the frame hooks, delayed calls and routines, by the scaled frame
/// time (or the unscaled one when a tween asks). A tween made during a frame first moves in that
/// frame's tween pass, unless it was made by a tween callback (then it waits for the next frame).
/// Cores are pooled: a finished core returns to its pool at the end of the pass and the handles
/// that pointed at it go stale (they report inactive and ignore calls).
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenCore> _active = new(256);
    private readonly List<TweenCore> _pending = new(64);
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    // Made and killed since the last pass (a tween restarted many times in one frame): taken over
    // in place by the next of their kind, instead of each restart taking a fresh core.
    private readonly List<TweenCore> _killedPending = new(16);

    /// <summary>Tweens and sequences that are running or waiting for their delay (nested ones not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i] is { Active: true, Parent: null }) n++;
            for (int i = 0; i < _pending.Count; i++) if (_pending[i] is { Active: true, Parent: null }) n++;
            return n;
        }
    }

    // ---- the frame ----

    protected internal override void OnAfterUpdate()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            p.InPending = false;
            p.Reclaimable = false;
            if (p.Pooled || p.Parent != null) continue;
            if (p.Active) _active.Add(p); else Return(p);
        }
        _pending.Clear();
        _killedPending.Clear();

        float scaled = Host.Clock.DeltaTime, unscaled = Host.Clock.UnscaledDeltaTime;
        var list = _active;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Active || c.Parent != null || c.Paused) continue;
            if (c.TargetDead) { End(c); continue; }
            float dt = c.Unscaled ? unscaled : scaled;
            if (dt <= 0f) continue;
            bool done;
            try { done = c.Advance(dt); }
            catch (Exception ex) { End(c); Report(c, ex); continue; }
            if (done && c.Active)
            {
                End(c);
                c.Invoke(c.OnCompleteAction);
            }
        }

        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Parent != null || c.Pooled) continue;   // owned by a sequence, or recycled with one
            if (c.Active) list[w++] = c;
            else Return(c);
        }
        list.RemoveRange(w, list.Count - w);
    }

    protected internal override void OnShutdown()
    {
        for (int i = 0; i < _active.Count; i++) End(_active[i]);
        for (int i = 0; i < _pending.Count; i++) End(_pending[i]);
    }

    private static void End(TweenCore c)
    {
        c.Active = false;
        if (c is SequenceCore s) s.EndChildren();
    }

    internal void Report(TweenCore c, Exception ex)
    {
        if (Host.RethrowHookExceptions) ExceptionDispatchInfo.Capture(ex).Throw();
        string target = c.Target switch { Transform t => $" on '{t.GameObject.Name}'", Component k => $" on '{k.Name}'", null => "", var o => $" on {o}" };
        Host.Log.Error($"Tween{target} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    // ---- pooling ----

    internal T Rent<T>() where T : TweenCore, new()
    {
        T c;
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) c = (T)pool.Pop();
        else if (Reclaim(typeof(T)) is T again)
        {
            // Still in the list of new tweens, where it stays: older handles go stale as in a pool.
            again.Recycle();
            again.ResetForRent();
            return again;
        }
        else c = new T();
        c.Sys = this;
        c.ResetForRent();
        _pending.Add(c);
        c.InPending = true;
        return c;
    }

    private TweenCore? Reclaim(Type type)
    {
        for (int i = _killedPending.Count - 1; i >= 0; i--)
        {
            var c = _killedPending[i];
            if (c.GetType() != type) continue;
            _killedPending.RemoveAt(i);
            c.Reclaimable = false;
            if (c.InPending && !c.Active && !c.Pooled && c.Parent == null) return c;
        }
        return null;
    }

    internal void Return(TweenCore c)
    {
        if (c.Pooled) return;
        c.Recycle();
        c.Pooled = true;
        var type = c.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<TweenCore>();
        pool.Push(c);
    }

    internal void Reserve(int moves, int jumps, int turns, int punches = 0)
    {
        Spare<VectorTween>(moves);
        Spare<JumpTween>(jumps);
        Spare<RotationTween>(turns);
        Spare<PunchTween>(punches);
        RoomInFrameLists(Math.Max(0, moves) + Math.Max(0, jumps) + Math.Max(0, turns) + Math.Max(0, punches));
    }

    internal void ReserveSequences(int sequences, int floats)
    {
        Spare<SequenceCore>(sequences);
        Spare<ValueTween<float>>(floats);
        RoomInFrameLists(Math.Max(0, sequences) + Math.Max(0, floats));
    }

    // The spares, all started in one frame, pass through both frame lists.
    private void RoomInFrameLists(int n)
    {
        _pending.EnsureCapacity(n);
        _active.EnsureCapacity(_active.Count + n);
    }

    private void Spare<T>(int count) where T : TweenCore, new()
    {
        if (!_pools.TryGetValue(typeof(T), out var pool)) _pools[typeof(T)] = pool = new Stack<TweenCore>(count);
        pool.EnsureCapacity(count);
        while (pool.Count < count)
        {
            var c = new T { Sys = this };
            c.Recycle();
            c.Pooled = true;
            pool.Push(c);
        }
    }

    /// <summary>A tween joining a sequence leaves the frame lists (a pending one at once, a listed one at the next pass).</summary>
    internal void Adopt(TweenCore child)
    {
        // By reference: LastIndexOf makes the type's default comparer at its first use, in play.
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_pending[i], child)) { _pending.RemoveAt(i); break; }
        child.InPending = false;
    }

    private static float Seconds(float d) => float.IsNaN(d) || d < 0f ? 0f : d;

    // ---- making tweens ----

    internal Tween Vector(Transform t, TransformChannel channel, int axis, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var c = Rent<VectorTween>();
        c.Transform = t; c.Channel = channel; c.Axis = axis; c.End = end; c.Duration = Seconds(duration);
        c.SetTarget(t);
        return new Tween(c);
    }

    internal Tween Rotation(Transform t, bool world, Vector3? fromEuler, Vector3 endEuler, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(t);
        var c = Rent<RotationTween>();
        c.Transform = t; c.World = world; c.End = endEuler; c.Mode = mode; c.Duration = Seconds(duration);
        c.HasFrom = fromEuler.HasValue; c.From = fromEuler.GetValueOrDefault();
        c.SetTarget(t);
        return new Tween(c);
    }

    internal Tween Jump(Transform t, bool local, Vector3 end, float height, int jumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var c = Rent<JumpTween>();
        c.Transform = t; c.Local = local; c.End = end; c.Height = height; c.Jumps = Math.Max(1, jumps); c.Duration = Seconds(duration);
        c.SetTarget(t);
        return new Tween(c);
    }

    internal Tween Punch(Transform t, OffsetChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(t);
        var c = Rent<PunchTween>();
        c.Transform = t; c.Channel = channel; c.Punch = punch; c.Duration = Seconds(duration);
        c.Vibrato = Math.Max(0, vibrato); c.Elasticity = VMath.Clamp01(elasticity);
        c.SetTarget(t);
        return new Tween(c);
    }

    internal Tween Shake(Transform t, OffsetChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(t);
        var c = Rent<ShakeTween>();
        c.Transform = t; c.Channel = channel; c.Duration = Seconds(duration); c.Strength = strength;
        c.Vibrato = Math.Max(0, vibrato); c.Randomness = VMath.Clamp(randomness, 0f, 180f); c.FadeOut = fadeOut;
        c.SetTarget(t);
        return new Tween(c);
    }

    /// <summary>Tweens a value through a getter and a setter (float, Vector2, Vector3 or Color).</summary>
    public Tween To<T>(Func<T> getter, Action<T> setter, T end, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (typeof(T) != typeof(float) && typeof(T) != typeof(Vector2) && typeof(T) != typeof(Vector3) && typeof(T) != typeof(Color))
            throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported (float, Vector2, Vector3 and Color are).");
        var c = Rent<ValueTween<T>>();
        c.Getter = getter; c.Setter = setter; c.End = end; c.Duration = Seconds(duration);
        return new Tween(c);
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds, as a tween (so it can be killed, looped or made unscaled).</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = Rent<IntervalTween>();
        c.Duration = Seconds(delay); c.Ease = Ease.Linear; c.OnCompleteAction = callback;
        return new Tween(c);
    }

    /// <summary>An empty sequence; fill it before it first plays.</summary>
    public Sequence Sequence()
    {
        var c = Rent<SequenceCore>();
        c.Ease = Ease.Linear;
        return new Sequence(c);
    }

    // ---- killing and queries ----

    private static object? Key(object? target) => target is GameObject go ? go.Transform : target;

    /// <summary>Kills every top-level tween made on <paramref name="target"/> (a transform and its object count as one); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        object? key = Key(target);
        return KillWhere(key, all: false, complete);
    }

    public int KillAll(bool complete = false) => KillWhere(null, all: true, complete);

    private int KillWhere(object? key, bool all, bool complete)
    {
        int n = 0;
        n += KillIn(_active, _active.Count, key, all, complete);
        n += KillIn(_pending, _pending.Count, key, all, complete);
        return n;
    }

    private static int KillIn(List<TweenCore> list, int count, object? key, bool all, bool complete)
    {
        int n = 0;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Active || c.Parent != null) continue;
            if (!all && !ReferenceEquals(c.Target, key)) continue;
            KillCore(c, complete);
            n++;
        }
        return n;
    }

    internal static void KillCore(TweenCore c, bool complete)
    {
        c.Kill(complete);
        if (c.Active) return;
        if (c is SequenceCore s) s.EndChildren();
        else if (c.InPending && !c.Reclaimable && c.Parent == null && !c.Pooled)
        {
            c.Reclaimable = true;
            c.Sys._killedPending.Add(c);
        }
    }

    /// <summary>True while a top-level tween made on <paramref name="target"/> is running or waiting for its delay.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        object? key = Key(target);
        for (int i = 0; i < _active.Count; i++) if (_active[i] is { Active: true, Parent: null } c && ReferenceEquals(c.Target, key)) return true;
        for (int i = 0; i < _pending.Count; i++) if (_pending[i] is { Active: true, Parent: null } c && ReferenceEquals(c.Target, key)) return true;
        return false;
    }
}
