namespace Tessel.Core;

/// <summary>
/// Runs components' hooks in the contract's order and keeps the per-step hook lists. Lists hold
/// only started, enabled components of active objects; removal during iteration leaves a hole
/// that is compacted after the pass.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Host _host;
    internal readonly HookList Fixed = new(0), Update = new(1), Late = new(2);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<GameObject> _destroyObjectsBatch = new();
    private readonly List<Component> _destroyComponentsBatch = new();

    public Lifecycle(Host host) => _host = host;

    // ---- activation ----

    /// <summary>Creation then enable hooks of every component in a newly active subtree, in hierarchy order.</summary>
    public void Activate(GameObject root)
    {
        var batch = Rent();
        CollectActive(root, batch);
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.Destroyed || c.owner == null || !c.owner.ActiveInHierarchy) continue;
            ActivateComponent(c);
        }
        Return(batch);
    }

    // Activation can nest (a hook activates another object), so each pass gets its own list.
    private readonly Stack<List<Component>> _lists = new();
    private List<Component> Rent() => _lists.Count > 0 ? _lists.Pop() : new List<Component>(16);
    private void Return(List<Component> l) { l.Clear(); _lists.Push(l); }

    // The root is taken whatever its own flag (it may just have been switched off); below it, inactive subtrees are skipped.
    private static void CollectActive(GameObject go, List<Component> into, bool root = true)
    {
        if (!root && !go.ActiveSelf) return;
        into.AddRange(go.components);
        foreach (var t in go.Transform.children) CollectActive(t.GameObject, into, false);
    }

    public void ActivateComponent(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            CountCreated(c, +1);
            _host.RunHook(c, HookKind.Create);
            if (c.Destroyed || c.owner == null || !c.owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled) EnableComponent(c);
    }

    public void EnableComponent(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        _host.RunHook(c, HookKind.Enable);
        if (!c.EnabledCalled) return; // disabled from inside its own enable hook
        if (c.Started) AddToLists(c);
        else if (!c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
    }

    public void Deactivate(GameObject root)
    {
        var batch = Rent();
        CollectActive(root, batch);
        for (int i = 0; i < batch.Count; i++) DisableComponent(batch[i], stopRoutines: true);
        Return(batch);
    }

    public void DisableComponent(Component c, bool stopRoutines)
    {
        if (stopRoutines) _host.Routines.StopAll(c);
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        RemoveFromLists(c);
        _host.RunHook(c, HookKind.Disable);
        c.ReleaseEnabledListeners();
    }

    /// <summary>
    /// Contact hooks cost the physics step nothing until some created component listens for them.
    /// The per-step hook lists count the created components with their hook too: pooled copies,
    /// created at the load and switched off, come on in play and find the room made.
    /// </summary>
    private void CountCreated(Component c, int delta)
    {
        var mask = HookCache.Mask(c.GetType());
        if ((mask & HookMask.Fixed) != 0) Fixed.Know(delta);
        if ((mask & HookMask.Update) != 0) Update.Know(delta);
        if ((mask & HookMask.Late) != 0) Late.Know(delta);
        if ((mask & HookMask.Contact) == 0 || c.owner == null) return;
        c.owner.contactListeners += delta;
        _host.ContactListeners += delta;
    }

    private void AddToLists(Component c)
    {
        var mask = HookCache.Mask(c.GetType());
        if ((mask & HookMask.Fixed) != 0) Fixed.Add(c);
        if ((mask & HookMask.Update) != 0) Update.Add(c);
        if ((mask & HookMask.Late) != 0) Late.Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        Fixed.Remove(c);
        Update.Remove(c);
        Late.Remove(c);
    }

    // ---- first-frame hooks ----

    public void FlushStarts()
    {
        // Starts may enable more components; loop until nothing new is pending.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                if (c.Started || c.Destroyed || !c.EnabledCalled) continue;
                c.Started = true;
                _host.RunHook(c, HookKind.Start);
                if (c.EnabledCalled && !c.Destroyed) AddToLists(c);
            }
        }
        _startBatch.Clear();
    }

    // ---- destruction ----

    public void Destroy(GameObject go, float delay)
    {
        if (delay > 0f) { _host.Scheduler.AddDestroy(go, delay); return; }
        if (go.DestroyPending) return;
        MarkDestroy(go);
        _destroyObjects.Add(go);
    }

    private static void MarkDestroy(GameObject go)
    {
        go.DestroyPending = true;
        foreach (var c in go.components) c.DestroyPending = true;
        foreach (var t in go.Transform.children) MarkDestroy(t.GameObject);
    }

    public void Destroy(Component c, float delay)
    {
        if (delay > 0f) { _host.Scheduler.AddDestroy(c, delay); return; }
        if (c.DestroyPending) return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Step 8: disable hooks, then destruction hooks, then removal.</summary>
    public void FlushDestroys()
    {
        // Destruction hooks may destroy more; repeat until settled.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            _destroyObjectsBatch.Clear(); _destroyObjectsBatch.AddRange(_destroyObjects); _destroyObjects.Clear();
            _destroyComponentsBatch.Clear(); _destroyComponentsBatch.AddRange(_destroyComponents); _destroyComponents.Clear();

            var all = Rent();
            foreach (var go in _destroyObjectsBatch) if (!go.Destroyed) CollectAll(go, all);
            foreach (var c in _destroyComponentsBatch) if (!c.Destroyed) all.Add(c);
            foreach (var c in all) DisableComponent(c, stopRoutines: true);
            foreach (var c in all)
                if (c.Created && !c.Destroyed) { c.Destroyed = true; CountCreated(c, -1); _host.RunHook(c, HookKind.Destroy); c.ReleaseAllListeners(); }
            foreach (var c in all)
            {
                c.Destroyed = true;
                _host.Scheduler.Cancel(c, null);
                c.Removed();
                c.owner?.components.Remove(c);
            }
            foreach (var go in _destroyObjectsBatch) RemoveObject(go);
            Return(all);
        }
    }

    /// <summary>Immediate teardown of everything in a scene (scene unload and quit): disable, destroy hooks, removal.</summary>
    public void TearDown(List<GameObject> roots)
    {
        var all = new List<Component>();
        foreach (var go in roots) CollectAll(go, all);
        foreach (var c in all) DisableComponent(c, stopRoutines: true);
        foreach (var c in all)
            if (c.Created && !c.Destroyed) { c.Destroyed = true; CountCreated(c, -1); _host.RunHook(c, HookKind.Destroy); c.ReleaseAllListeners(); }
        foreach (var c in all) { c.Destroyed = true; _host.Scheduler.Cancel(c, null); c.Removed(); }
        foreach (var go in roots.ToArray()) MarkGone(go);
        roots.Clear();
    }

    private static void CollectAll(GameObject go, List<Component> into)
    {
        into.AddRange(go.components);
        foreach (var t in go.Transform.children) CollectAll(t.GameObject, into);
    }

    private void RemoveObject(GameObject go)
    {
        if (go.Destroyed) return;
        var parent = go.Transform.Parent;
        if (parent != null) parent.children.Remove(go.Transform);
        else go.DetachFromSceneRoot();
        MarkGone(go);
    }

    private static void MarkGone(GameObject go)
    {
        go.Destroyed = true;
        foreach (var c in go.components) c.Destroyed = true;
        foreach (var t in go.Transform.children) MarkGone(t.GameObject);
    }

    public void ClearPending()
    {
        _startQueue.Clear();
    }
}

/// <summary>A per-step hook list in enable order, safe against changes during its own pass.</summary>
internal sealed class HookList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _known;
    private readonly int _slot;
    private bool _iterating;

    public HookList(int slot) => _slot = slot;
    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c.hookSlots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.hookSlots[_slot] = _count;
        _items[_count++] = c;
    }

    /// <summary>Room, in powers of two, for every created component with this hook to be in the list at once.</summary>
    public void Know(int delta)
    {
        _known += delta;
        if (_known <= _items.Length) return;
        int n = _items.Length;
        while (n < _known) n *= 2;
        Array.Resize(ref _items, n);
    }

    public void Remove(Component c)
    {
        int i = c.hookSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.hookSlots[_slot] = -1;
        _holes++;
        if (!_iterating) Compact();
    }

    public void Run(Host host, HookKind kind)
    {
        _iterating = true;
        int n = _count;   // components added during the pass wait for the next one
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c != null) host.RunHook(c, kind);
            }
        }
        finally
        {
            _iterating = false;
            if (_holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.hookSlots[_slot] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

internal enum HookKind { Create, Enable, Start, Fixed, Update, Late, Disable, Destroy }
