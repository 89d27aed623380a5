using System.Collections;

namespace Tessel.Core;

/// <summary>A running routine. Yield <c>null</c> to wait a frame, or one of the wait objects below, or another routine.</summary>
public sealed class Routine
{
    internal Component? Owner;
    internal IEnumerator? Body;
    internal object? Waiting;      // null: next frame
    internal double WaitUntilTime;
    internal bool WaitUnscaled;
    internal bool Finished;
    internal long StartedFrame;
    internal Routine? Parent;
    // Nobody holds this record (started by RunRoutine): it is reused once it has ended.
    internal bool Reusable;

    public bool IsRunning => !Finished;
}

/// <summary>Runs routines in the order they were started. A routine belongs to the component that started it.</summary>
internal sealed class RoutineRunner
{
    private readonly Host _host;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _pass = new();
    private readonly Stack<Routine> _spare = new();

    public RoutineRunner(Host host) => _host = host;
    public int Count => _active.Count;

    public Routine? Start(Component owner, IEnumerator body) => Start(owner, body, reusable: false);

    /// <summary>
    /// Starts a routine whose record the caller does not keep: it goes back to a spare list when
    /// the routine has ended, so a routine started again and again allocates no record.
    /// </summary>
    public void Run(Component owner, IEnumerator body) => Start(owner, body, reusable: true);

    private Routine? Start(Component owner, IEnumerator body, bool reusable)
    {
        if (owner.owner == null || !owner.owner.ActiveInHierarchy || owner.Destroyed)
        {
            _host.Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive.");
            return null;
        }
        var r = reusable && _spare.Count > 0 ? _spare.Pop() : new Routine();
        r.Owner = owner;
        r.Body = body;
        r.StartedFrame = _host.Clock.FrameCount;
        r.Reusable = reusable;
        owner.routines.Add(r);
        _active.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.Finished) return;
        r.Finished = true;
        r.Owner?.routines.Remove(r);
    }

    public void StopAll(Component owner)
    {
        if (owner.routines.Count == 0) return;
        foreach (var r in owner.routines) r.Finished = true;
        owner.routines.Clear();
    }

    /// <summary>Resumes every routine whose wait is over (routines started this frame wait for the next).</summary>
    private bool _inPass;

    public void RunDue()
    {
        _inPass = true;
        _pass.Clear();
        _pass.AddRange(_active);
        long frame = _host.Clock.FrameCount;
        for (int i = 0; i < _pass.Count; i++)
        {
            var r = _pass[i];
            if (r.Finished) continue;
            if (!IsDue(r, frame)) continue;
            Advance(r);
        }
        _pass.Clear();
        _inPass = false;
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.Finished) { _active[w++] = r; continue; }
            if (r.Reusable) Recycle(r);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    // Off every list by now: its owner's (Stop), the pass (cleared) and the active list (being compacted).
    private void Recycle(Routine r)
    {
        r.Owner = null;
        r.Body = null;
        r.Waiting = null;
        r.Parent = null;
        r.WaitUntilTime = 0;
        r.WaitUnscaled = false;
        r.Reusable = false;
        r.Finished = false;
        _spare.Push(r);
    }

    private bool IsDue(Routine r, long frame)
    {
        switch (r.Waiting)
        {
            case null: return r.StartedFrame < frame;
            case WaitSeconds: return _host.Clock.TimeScale > 0f && _host.Clock.ScaledTime >= r.WaitUntilTime - 1e-9;
            case WaitUnscaledSeconds: return _host.Clock.UnscaledTime >= r.WaitUntilTime - 1e-9;
            case WaitUntil w: return w.Predicate();
            case Routine inner: return inner.Finished;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        var owner = r.Owner!;
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception ex)
        {
            _host.ReportHookException(owner, "routine", ex);
            more = false;
        }
        if (!more || r.Finished)
        {
            Stop(r);
            // A waiting parent resumes in the same frame its inner routine ends.
            var p = r.Parent;
            if (_inPass && p != null && !p.Finished && p.Waiting == r) Advance(p);
            return;
        }
        object? y = r.Body!.Current;
        r.StartedFrame = _host.Clock.FrameCount;
        switch (y)
        {
            case WaitSeconds ws: r.WaitUntilTime = _host.Clock.ScaledTime + ws.Seconds; break;
            case WaitUnscaledSeconds wu: r.WaitUntilTime = _host.Clock.UnscaledTime + wu.Seconds; break;
            case IEnumerator nested:
                var inner = Start(owner, nested);
                if (inner != null) inner.Parent = r;
                y = inner;
                break;
        }
        r.Waiting = y;
    }
}
