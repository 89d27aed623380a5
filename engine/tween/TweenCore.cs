using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle: timing, loops, callbacks and target.
/// Kinds supply how the start is read and how a progress is written.
/// </summary>
internal abstract class TweenCore
{
    internal TweenSystem Sys = null!;
    /// <summary>Bumped when the core goes back to its pool, so older handles go stale.</summary>
    internal int Version;
    internal bool Active;
    internal bool Started;
    internal bool Paused;
    /// <summary>In its pool: no list or sequence may still hold it as live.</summary>
    internal bool Pooled;
    /// <summary>In the system's list of tweens made since the last pass.</summary>
    internal bool InPending;
    /// <summary>Killed while in that list: the next one made of its kind may take it over.</summary>
    internal bool Reclaimable;
    internal SequenceCore? Parent;

    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease = Ease.OutQuad;
    internal bool Unscaled;
    internal bool Relative;

    internal object? Target;
    private GameObject? _lifeObject;
    private Component? _lifeComponent;

    internal Action? OnCompleteAction, OnUpdateAction, OnStartAction;

    internal double DelayElapsed;
    internal double Elapsed;

    /// <summary>Time after the delay, over every loop; endless loops never end.</summary>
    internal double Span => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal bool TargetDead => (_lifeObject is not null && !_lifeObject.IsAlive) || (_lifeComponent is not null && !_lifeComponent.IsAlive);

    internal void SetTarget(object? target)
    {
        _lifeObject = null; _lifeComponent = null;
        switch (target)
        {
            case GameObject go: Target = go.Transform; _lifeObject = go; break;
            case Transform t: Target = t; _lifeObject = t.GameObject; break;
            case Component c: Target = c; _lifeComponent = c; break;
            default: Target = target; break;
        }
    }

    /// <summary>Reads the start value (the first time the tween plays).</summary>
    protected abstract void Capture();

    /// <summary>Writes the value at progress <paramref name="u"/> of one loop (0..1, already folded for back-and-forth).</summary>
    protected abstract void Apply(float u);

    /// <summary>Drops references so a pooled core keeps nothing alive.</summary>
    protected virtual void Clear() { }

    internal void ResetForRent()
    {
        Pooled = false; Active = true; Started = false; Paused = false; Parent = null;
        Delay = 0f; Duration = 0f; Loops = 1; LoopType = LoopType.Restart; Ease = Ease.OutQuad;
        Unscaled = false; Relative = false;
        DelayElapsed = 0; Elapsed = 0;
    }

    internal virtual void Recycle()
    {
        Version++;
        Active = false;
        Parent = null;
        Target = null; _lifeObject = null; _lifeComponent = null;
        OnCompleteAction = null; OnUpdateAction = null; OnStartAction = null;
        Clear();
    }

    internal void Begin()
    {
        Started = true;
        Capture();
        Invoke(OnStartAction);
    }

    /// <summary>Advances a top-level tween by <paramref name="dt"/>; true once it has reached its end.</summary>
    internal bool Advance(float dt)
    {
        if (!Started)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay) return false;
            dt = (float)(DelayElapsed - Delay);
            Begin();
            if (!Active) return false;
        }
        Elapsed += dt;
        if (Elapsed >= Span)
        {
            GotoEnd();
            Invoke(OnUpdateAction);
            return true;
        }
        GotoTime(Elapsed);
        Invoke(OnUpdateAction);
        return false;
    }

    internal long LoopAt(double t) => Duration > 0f ? (long)(t / Duration) : 0;

    /// <summary>Writes the value at time <paramref name="t"/> after the delay (t below the span).</summary>
    internal virtual void GotoTime(double t)
    {
        if (Duration <= 0f) { Apply(1f); return; }
        long loop = (long)(t / Duration);
        float u = (float)((t - loop * (double)Duration) / Duration);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) u = 1f - u;
        Apply(u);
    }

    /// <summary>Writes the value at the end of the last loop (the current loop when endless).</summary>
    internal virtual void GotoEnd()
    {
        long last = Loops > 0 ? Loops - 1 : LoopAt(Elapsed);
        Apply(LoopType == LoopType.Yoyo && (last & 1) == 1 ? 0f : 1f);
    }

    internal void Kill(bool complete)
    {
        if (!Active) return;
        if (complete)
        {
            if (!Started) { Begin(); if (!Active) return; }
            if (Loops > 0) Elapsed = Span;
            GotoEnd();
            if (!Active) return;
            Active = false;
            Invoke(OnCompleteAction);
        }
        else Active = false;
    }

    internal void Invoke(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Sys.Report(this, ex); }
    }
}
