namespace Tessel.Tweening;

/// <summary>
/// A handle to a sequence: tweens played one after another (<see cref="Append"/>) or together
/// (<see cref="Join"/>), intervals and callbacks, on one timeline with its own ease (linear by
/// default) and loops. Fill it before it first plays; the tweens added belong to it from then on.
/// Converts to <see cref="Tween"/>, so a sequence can be nested in another.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    /// <summary>The sequence as a plain tween handle.</summary>
    public Tween Tween => _tween;

    public static implicit operator Tween(Sequence s) => s._tween;

    private SequenceCore? Open(string what)
    {
        var c = _tween.Live as SequenceCore;
        if (c is not { Active: true }) return null;
        if (c.Started) throw new InvalidOperationException($"{what}: the sequence has already started playing.");
        return c;
    }

    private TweenCore Child(SequenceCore seq, Tween tween, string what)
    {
        var c = tween.Live;
        if (c is not { Active: true }) throw new ArgumentException($"{what}: the tween has already ended.", nameof(tween));
        if (ReferenceEquals(c, seq)) throw new ArgumentException($"{what}: a sequence cannot contain itself.", nameof(tween));
        if (c.Parent != null) throw new ArgumentException($"{what}: the tween is already in a sequence.", nameof(tween));
        if (c.Started || c.DelayElapsed > 0) throw new ArgumentException($"{what}: the tween has already started playing.", nameof(tween));
        if (c.Loops < 0) throw new ArgumentException($"{what}: a tween with endless loops cannot be nested.", nameof(tween));
        if (c.Sys != seq.Sys) throw new ArgumentException($"{what}: the tween belongs to another host.", nameof(tween));
        seq.Sys.Adopt(c);
        return c;
    }

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        var s = Open(nameof(Append));
        if (s != null) s.Add(Child(s, tween, nameof(Append)), s.Duration);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween added last, so both play together.</summary>
    public Sequence Join(Tween tween)
    {
        var s = Open(nameof(Join));
        if (s != null) s.Add(Child(s, tween, nameof(Join)), s.LastStart);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        var s = Open(nameof(Insert));
        if (s != null) s.Add(Child(s, tween, nameof(Insert)), Math.Max(0f, time));
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        var s = Open(nameof(AppendInterval));
        if (s != null && seconds > 0f) s.AddInterval(seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Open(nameof(AppendCallback));
        s?.AddCallback(callback, s.Duration);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead passes <paramref name="time"/> going forward.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Open(nameof(InsertCallback));
        s?.AddCallback(callback, Math.Max(0f, time));
        return this;
    }

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public float Duration => _tween.Duration;
    public float Elapsed => _tween.Elapsed;

    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    public Sequence SetUnscaledTime(bool unscaled = true) { _tween.SetUnscaledTime(unscaled); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence OnComplete(Action? callback) { _tween.OnComplete(callback); return this; }
    public Sequence OnUpdate(Action? callback) { _tween.OnUpdate(callback); return this; }
    public Sequence OnStart(Action? callback) { _tween.OnStart(callback); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Complete() => _tween.Kill(true);
}
