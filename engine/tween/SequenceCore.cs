namespace Tessel.Tweening;

/// <summary>
/// A timeline of nested tweens and callbacks. The playhead τ = ease(t / D)·D sweeps the entries:
/// forward in the order they were added, backward in reverse, so chained tweens on one value
/// rewind correctly. A nested tween reads its start when the playhead first reaches it; callbacks
/// and nested completions run when the playhead passes them going forward.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public TweenCore? Child;
        public Action? Callback;
        public float At;
    }

    private readonly List<Entry> _entries = new(4);   // room for a short sequence from the start: cores are made ahead
    private float _lastStart;
    private double _tau;
    private long _loop;

    public SequenceCore() => Ease = Ease.Linear;

    internal int EntryCount => _entries.Count;

    internal void Add(TweenCore child, float at)
    {
        child.Parent = this;
        _entries.Add(new Entry { Child = child, At = at });
        _lastStart = at;
        Duration = MathF.Max(Duration, at + child.Delay + (float)child.Span);
    }

    internal void AddCallback(Action callback, float at)
    {
        _entries.Add(new Entry { Callback = callback, At = at });
        Duration = MathF.Max(Duration, at);
    }

    internal void AddInterval(float seconds) => Duration += seconds;

    internal float LastStart => _lastStart;

    protected override void Capture()
    {
        _tau = -1;
        _loop = 0;
    }

    protected override void Apply(float u) => Sweep(u * (double)Duration);

    private double TauAt(long loop, float u)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) u = 1f - u;
        return Easing.Evaluate(Ease, u) * (double)Duration;
    }

    internal override void GotoTime(double t)
    {
        if (Duration <= 0f) { Sweep(0); return; }
        long loop = (long)(t / Duration);
        MoveToLoop(loop);
        Sweep(TauAt(loop, (float)((t - loop * (double)Duration) / Duration)));
    }

    internal override void GotoEnd()
    {
        long last = Loops > 0 ? Loops - 1 : LoopAt(Elapsed);
        MoveToLoop(last);
        Sweep(TauAt(last, 1f));
    }

    /// <summary>Finishes the current loop and, for restart loops, rewinds before the next one (loops in between are skipped).</summary>
    private void MoveToLoop(long loop)
    {
        if (loop == _loop) return;
        if (loop > _loop)
        {
            Sweep(TauAt(_loop, 1f));
            if (!Alive) return;
            if (LoopType == LoopType.Restart)
            {
                Sweep(0);
                _tau = -1;
            }
        }
        _loop = loop;
    }

    private bool Alive
    {
        get
        {
            TweenCore c = this;
            while (c.Parent != null) c = c.Parent;
            return c.Active;
        }
    }

    private void Sweep(double to)
    {
        double from = _tau;
        if (to == from) return;
        _tau = to;
        var entries = _entries;
        if (to > from)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                Visit(entries[i], from, to, true);
                if (!Alive) return;
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                Visit(entries[i], from, to, false);
                if (!Alive) return;
            }
        }
    }

    private void Visit(in Entry e, double from, double to, bool forward)
    {
        if (e.Callback != null)
        {
            if (forward && from < e.At && e.At <= to) Invoke(e.Callback);
            return;
        }
        var c = e.Child!;
        double start = e.At + (double)c.Delay, end = start + c.Span;
        double lo = forward ? from : to, hi = forward ? to : from;
        if (hi < start || lo > end || (forward && from >= end)) return;
        if (c.TargetDead) return;
        double local = to - start;
        if (local < 0)
        {
            if (c.Started) { c.Elapsed = 0; c.GotoTime(0); c.Invoke(c.OnUpdateAction); }
            return;
        }
        if (!c.Started) { c.Begin(); if (!Alive) return; }
        c.Elapsed = local;
        if (local >= c.Span)
        {
            c.GotoEnd();
            c.Invoke(c.OnUpdateAction);
            if (forward) c.Invoke(c.OnCompleteAction);
        }
        else
        {
            c.GotoTime(local);
            c.Invoke(c.OnUpdateAction);
        }
    }

    internal override void Recycle()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var c = _entries[i].Child;
            if (c != null) Sys.Return(c);
        }
        _entries.Clear();
        _lastStart = 0f;
        base.Recycle();
    }

    /// <summary>Marks the nested tweens ended along with the sequence.</summary>
    internal void EndChildren()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var c = _entries[i].Child;
            if (c == null) continue;
            c.Active = false;
            if (c is SequenceCore s) s.EndChildren();
        }
    }
}
