namespace Tessel.Core;

/// <summary>
/// Named delayed calls on scaled time. They keep running while their component is disabled or
/// its object inactive, end when it is destroyed, and never run at time scale 0.
/// </summary>
internal sealed class Scheduler
{
    private sealed class Entry
    {
        public Component? Owner;
        public string Name = "";
        public Action<Component>? Method;
        public Action? Action;
        public GameObject? DestroyObject;
        public Component? DestroyComponent;
        public double Due;
        public float Rate;   // < 0: once
        public bool Cancelled;
        public long Order;
    }

    private readonly Host _host;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private readonly Stack<Entry> _free = new();
    private int _made;
    private long _order;
    // Made with the scheduler: a static would be made at the first sort, in play.
    private readonly Comparison<Entry> _dueOrder = DueOrder;
    private static int DueOrder(Entry a, Entry b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    public Scheduler(Host host) => _host = host;

    public int Count => _entries.Count;

    // Entries are made in doublings and the pass's lists follow the entry list's room, so a crowd
    // that schedules more at once than ever before grows them in a few steps, not call by call.
    private Entry Rent()
    {
        Spares.Refill(_free, ref _made);
        var e = _free.Pop();
        e.Cancelled = false;
        e.Order = _order++;
        return e;
    }

    private void Enlist(Entry e)
    {
        _entries.Add(e);
        if (_due.Capacity < _entries.Capacity) _due.Capacity = _entries.Capacity;
    }

    public void Add(Component owner, string name, Action<Component> method, float delay, float rate)
    {
        var e = Rent();
        e.Owner = owner; e.Name = name; e.Method = method; e.Action = null;
        e.Due = _host.Clock.ScaledTime + Math.Max(0f, delay); e.Rate = rate;
        Enlist(e);
    }

    public void Add(Component owner, string name, Action action, float delay, float rate)
    {
        var e = Rent();
        e.Owner = owner; e.Name = name; e.Method = null; e.Action = action;
        e.Due = _host.Clock.ScaledTime + Math.Max(0f, delay); e.Rate = rate;
        Enlist(e);
    }

    public void AddDestroy(GameObject go, float delay)
    {
        var e = Rent();
        e.Owner = null; e.Name = "destroy"; e.DestroyObject = go; e.DestroyComponent = null;
        e.Due = _host.Clock.ScaledTime + delay; e.Rate = -1;
        Enlist(e);
    }

    public void AddDestroy(Component c, float delay)
    {
        var e = Rent();
        e.Owner = null; e.Name = "destroy"; e.DestroyObject = null; e.DestroyComponent = c;
        e.Due = _host.Clock.ScaledTime + delay; e.Rate = -1;
        Enlist(e);
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == (object)owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == (object)owner && (name == null || e.Name == name)) return true;
        return false;
    }

    /// <summary>Runs every call due by now, earliest first; a call scheduled now for 0 s waits for the next frame.</summary>
    public void RunDue(long frame)
    {
        if (_host.Clock.TimeScale <= 0f) { Sweep(); return; }
        double now = _host.Clock.ScaledTime;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.Due <= now + 1e-9 && e.Order < _orderAtFrameStart) _due.Add(e);
        if (_due.Count > 1) _due.Sort(_dueOrder);
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner != null && (e.Owner.Destroyed || e.Owner.owner == null)) { e.Cancelled = true; continue; }
            if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
            if (e.DestroyObject != null) { GameObject.Destroy(e.DestroyObject); continue; }
            if (e.DestroyComponent != null) { GameObject.Destroy(e.DestroyComponent); continue; }
            var owner = e.Owner!;
            try
            {
                if (e.Action != null) e.Action();
                else e.Method!(owner);
            }
            catch (Exception ex)
            {
                _host.ReportHookException(owner, e.Name, ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex);
            }
        }
        _due.Clear();
        Sweep();
    }

    private long _orderAtFrameStart;

    /// <summary>Calls made from now on wait at least until the next frame's pass.</summary>
    public void MarkFrameStart() => _orderAtFrameStart = _order;

    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled || (e.Owner != null && e.Owner.Destroyed))
            {
                e.Owner = null; e.Action = null; e.Method = null; e.DestroyObject = null; e.DestroyComponent = null;
                _free.Push(e);
                continue;
            }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
