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
    // The owner's other running routines.
    internal Routine? OwnerPrev, OwnerNext;

    public bool IsRunning => !Finished;
}

/// <summary>Runs routines in the order they were started. A routine belongs to the component that started it.</summary>
internal sealed class RoutineRunner
{
    private readonly Host _host;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _pass = new();
    private readonly Stack<Routine> _spare = new();
    private int _made;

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
        var r = reusable ? Rent() : new Routine();
        r.Owner = owner;
        r.Body = body;
        r.StartedFrame = _host.Clock.FrameCount;
        r.Reusable = reusable;
        Link(owner, r);
        _active.Add(r);
        Advance(r);
        return r;
    }

    // Records for reused routines are made in doublings, and the pass's lists get room for all of
    // them to run at once.
    private Routine Rent()
    {
        int more = Spares.Refill(_spare, ref _made);
        if (more > 0)
        {
            _active.EnsureCapacity(_active.Count + more);
            _pass.EnsureCapacity(_active.Capacity);
        }
        return _spare.Pop();
    }

    private static void Link(Component owner, Routine r)
    {
        r.OwnerPrev = null;
        r.OwnerNext = owner.firstRoutine;
        if (owner.firstRoutine != null) owner.firstRoutine.OwnerPrev = r;
        owner.firstRoutine = r;
    }

    private static void Unlink(Component owner, Routine r)
    {
        if (r.OwnerPrev != null) r.OwnerPrev.OwnerNext = r.OwnerNext;
        else if (owner.firstRoutine == r) owner.firstRoutine = r.OwnerNext;
        if (r.OwnerNext != null) r.OwnerNext.OwnerPrev = r.OwnerPrev;
        r.OwnerPrev = r.OwnerNext = null;
    }

    public void Stop(Routine r)
    {
        if (r.Finished) return;
        r.Finished = true;
        if (r.Owner != null) Unlink(r.Owner, r);
    }

    public void StopAll(Component owner)
    {
        var r = owner.firstRoutine;
        owner.firstRoutine = null;
        while (r != null)
        {
            var next = r.OwnerNext;
            r.Finished = true;
            r.OwnerPrev = r.OwnerNext = null;
            r = next;
        }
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
        r.OwnerPrev = r.OwnerNext = null;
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
