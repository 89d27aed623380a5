namespace Vellix.Utility.Pools;

/// <summary>
/// A pool with a hard capacity. It creates objects on demand up to the capacity, hands out the most
/// recently returned one first and, when full, takes over the object in use the longest instead of
/// failing (unless <see cref="AllowRecyclingActiveObjectsWhenFull"/> is off). The owner's four
/// functions make, dispose of, show and hide the objects, so the pool knows nothing about scenes.
/// </summary>
public class VX_DynamicPool<T> where T : class
{
    public enum GetResult { NewObjectCreated = 0, InactiveRecycled = 1, ActiveRecycled = 2, Failed = 3 }

    private readonly int capacity;
    private readonly Func<T> createFunction;
    private readonly Action<T> destroyFunction;
    private readonly Action<T>? onGet;
    private readonly Action<T>? onRecycle;
    private List<T>? actives;
    private List<T>? inactives;

    public bool AllowRecyclingActiveObjectsWhenFull { get; set; }

    public VX_DynamicPool(int capacity, int backlog, Func<T> createFunction, Action<T> destroyFunction, Action<T>? onGet = null, Action<T>? onRecycle = null)
    {
        AllowRecyclingActiveObjectsWhenFull = true;
        this.createFunction = createFunction ?? throw new ArgumentNullException(nameof(createFunction));
        this.destroyFunction = destroyFunction ?? throw new ArgumentNullException(nameof(destroyFunction));
        this.onGet = onGet;
        this.onRecycle = onRecycle;
        if (capacity < 0) return;   // no storage: every Get fails
        this.capacity = capacity;
        actives = new List<T>(capacity);
        inactives = new List<T>(capacity);
        int n = Math.Min(capacity, backlog);
        for (int i = 0; i < n; i++)
        {
            var o = createFunction();
            inactives.Add(o);
            onRecycle?.Invoke(o);
        }
    }

    public int Count => ActivesCount + InactivesCount;
    public int ActivesCount => actives?.Count ?? 0;
    public int InactivesCount => inactives?.Count ?? 0;
    public int Capacity => capacity;
    public bool IsFull => Count == capacity;

    /// <summary>A new array of the objects in use, oldest first.</summary>
    public T[] Actives => actives?.ToArray() ?? Array.Empty<T>();

    /// <summary>Fills <paramref name="results"/> with the objects in use, oldest first, without allocating.</summary>
    public void CopyActives(List<T> results)
    {
        results.Clear();
        if (actives != null) results.AddRange(actives);
    }

    /// <summary>The object in use the longest, which a full pool would take over next; null when none.</summary>
    public T? OldestActive => actives != null && actives.Count > 0 ? actives[0] : null;

    public bool IsActive(T o) => actives != null && actives.Contains(o);

    public T? Get() => Get(out _);

    public T? Get(out GetResult result)
    {
        if (actives == null || inactives == null) { result = GetResult.Failed; return null; }
        T o;
        if (inactives.Count > 0)
        {
            o = inactives[^1];
            inactives.RemoveAt(inactives.Count - 1);
            result = GetResult.InactiveRecycled;
        }
        else if (Count < capacity)
        {
            o = createFunction();
            result = GetResult.NewObjectCreated;
        }
        else if (AllowRecyclingActiveObjectsWhenFull && actives.Count > 0)
        {
            o = actives[0];
            actives.RemoveAt(0);
            result = GetResult.ActiveRecycled;
        }
        else
        {
            result = GetResult.Failed;
            return null;
        }
        actives.Add(o);
        onGet?.Invoke(o);
        return o;
    }

    public void Recycle(T o)
    {
        if (actives == null || inactives == null || !actives.Remove(o)) return;
        inactives.Add(o);
        onRecycle?.Invoke(o);
    }

    /// <summary>Returns every object in use, newest first.</summary>
    public void RecycleAll()
    {
        if (actives == null) return;
        while (actives.Count > 0) Recycle(actives[^1]);
    }

    /// <summary>Disposes of one object, free or in use.</summary>
    public void Remove(T o)
    {
        if (inactives != null && inactives.Contains(o))
        {
            destroyFunction(o);
            inactives.Remove(o);
        }
        else if (actives != null && actives.Contains(o))
        {
            destroyFunction(o);
            actives.Remove(o);
        }
    }

    /// <summary>Disposes of every object, in use first; the pool is not used again afterwards.</summary>
    public void Clear()
    {
        var a = actives;
        var f = inactives;
        actives = null;
        inactives = null;
        if (a != null) foreach (var o in a) destroyFunction(o);
        if (f != null) foreach (var o in f) destroyFunction(o);
    }
}
