namespace Tessel.Tweening;

/// <summary>
/// A handle to a running tween. Options are set fluently right after making it; once the tween has
/// ended (completed or killed) its pooled state is reused and the handle goes stale: it reports
/// inactive and ignores every call, so keeping an old handle is always safe. <c>default</c> is an
/// inactive handle. Set a tween's options before adding it to a sequence; afterwards timing options
/// and kills throw (the sequence owns it).
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core) { Core = core; Version = core.Version; }

    /// <summary>The core while this handle is current, else null.</summary>
    internal TweenCore? Live => Core != null && Core.Version == Version && !Core.Pooled ? Core : null;

    private TweenCore? Editable
    {
        get
        {
            var c = Live;
            return c is { Active: true } ? c : null;
        }
    }

    private TweenCore? Timing(string what)
    {
        var c = Editable;
        if (c?.Parent != null) throw new InvalidOperationException($"{what} of a tween inside a sequence: set it before adding the tween, or on the sequence.");
        return c;
    }

    /// <summary>Running or waiting for its delay (paused ones count); false once completed or killed.</summary>
    public bool IsActive => Editable != null;

    /// <summary>Active and not paused (for a tween inside a sequence: the sequence's state).</summary>
    public bool IsPlaying
    {
        get
        {
            var c = Editable;
            if (c == null) return false;
            while (c.Parent != null) c = c.Parent;
            return c.Active && !c.Paused;
        }
    }

    /// <summary>Length of one loop in seconds (for a sequence: its whole timeline).</summary>
    public float Duration => Live?.Duration ?? 0f;
    public int Loops => Live?.Loops ?? 0;
    public float Delay => Live?.Delay ?? 0f;
    /// <summary>Seconds played since the delay ended, over every loop.</summary>
    public float Elapsed => (float)(Live?.Elapsed ?? 0);

    /// <summary>The default is out quad (sequences: linear).</summary>
    public Tween SetEase(Ease ease) { var c = Editable; if (c != null) c.Ease = ease; return this; }

    /// <summary>Seconds to wait before the start value is read and the tween plays.</summary>
    public Tween SetDelay(float seconds)
    {
        var c = Timing(nameof(SetDelay));
        if (c != null && !c.Started) c.Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1 or any negative: endless; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var c = Timing(nameof(SetLoops));
        if (c != null) { c.Loops = loops < 0 ? -1 : Math.Max(1, loops); c.LoopType = type; }
        return this;
    }

    /// <summary>Counts unscaled time: plays while the game is paused at time scale 0.</summary>
    public Tween SetUnscaledTime(bool unscaled = true) { var c = Timing(nameof(SetUnscaledTime)); if (c != null) c.Unscaled = unscaled; return this; }

    /// <summary>The end is an offset from the start (read when the tween starts).</summary>
    public Tween SetRelative(bool relative = true) { var c = Editable; if (c != null && !c.Started) c.Relative = relative; return this; }

    /// <summary>What <see cref="Tweens.Kill"/> finds this tween by; a destroyed object or component target kills it silently.</summary>
    public Tween SetTarget(object? target) { var c = Editable; c?.SetTarget(target); return this; }

    /// <summary>Runs once, after the last loop (never for endless loops unless completed by a kill).</summary>
    public Tween OnComplete(Action? callback) { var c = Editable; if (c != null) c.OnCompleteAction = callback; return this; }

    /// <summary>Runs after every frame in which the tween wrote its value.</summary>
    public Tween OnUpdate(Action? callback) { var c = Editable; if (c != null) c.OnUpdateAction = callback; return this; }

    /// <summary>Runs when the tween starts, after its delay, once its start value is read.</summary>
    public Tween OnStart(Action? callback) { var c = Editable; if (c != null) c.OnStartAction = callback; return this; }

    public Tween Pause() { var c = Timing(nameof(Pause)); if (c != null) c.Paused = true; return this; }
    public Tween Play() { var c = Timing(nameof(Play)); if (c != null) c.Paused = false; return this; }

    /// <summary>Stops the tween. Without completing, the value stays where it is and no completion runs; with completing, it jumps to the end and the completion runs.</summary>
    public void Kill(bool complete = false)
    {
        var c = Timing(nameof(Kill));
        if (c != null) TweenSystem.KillCore(c, complete);
    }

    /// <summary>Jumps to the end and runs the completion (same as <c>Kill(true)</c>).</summary>
    public void Complete() => Kill(true);

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
