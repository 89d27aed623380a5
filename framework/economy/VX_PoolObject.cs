namespace Vellix.Utility.Pools;

/// <summary>
/// A pool packaged as a data asset: copies of one template live under a container object of their
/// own that survives scene changes, and each carries a <see cref="VX_Pooled"/>, so deactivating a
/// copy anywhere returns it to the pool and destroying it removes it.
/// </summary>
public class VX_PoolObject : DataAsset
{
    public const string ContainerPrefix = "POOL: ";

    public GameObject? poolTemplate;
    public int capacity = 100;
    public int backlog;
    public bool useCustomScene;
    public string sceneName = "";
    [RuntimeOnly] private VX_DynamicPool<VX_Pooled>? pool;
    [RuntimeOnly] private GameObject? scene;
    [RuntimeOnly] private readonly List<VX_Pooled> snapshot = new();

    /// <summary>Called for each new copy.</summary>
    public Action<GameObject>? OnCreate;
    /// <summary>Called before the pool destroys a copy.</summary>
    public Action<GameObject>? BeforeDestroy;

    public int Capacity => capacity;
    public int Count => pool?.ActivesCount ?? 0;

    /// <summary>The copies in use, oldest first (a new array).</summary>
    public GameObject[] ActiveObjects
    {
        get
        {
            if (pool == null) return Array.Empty<GameObject>();
            var a = pool.Actives;
            var r = new GameObject[a.Length];
            for (int i = 0; i < a.Length; i++) r[i] = a[i].GameObject;
            return r;
        }
    }

    /// <summary>The container that holds the copies, or null before the first use.</summary>
    public GameObject? Container => scene;

    public void Init()
    {
        var host = Host.CurrentOrNull;
        if (host == null || host.IsQuitting || pool != null || poolTemplate == null) return;
        string name = ContainerPrefix + (useCustomScene ? (string.IsNullOrEmpty(sceneName) ? Name : sceneName) : "General");
        scene = FindContainer(host, name);
        if (scene == null)
        {
            scene = new GameObject(name);
            scene.KeepAcrossScenes();
        }
        pool = new VX_DynamicPool<VX_Pooled>(capacity, backlog, CreateNewElement, DestroyElement, ActivateElement, DeactivateElement);
    }

    private static GameObject? FindContainer(Host host, string name)
    {
        foreach (var root in host.Scenes.Persistent.Roots)
            if (root.IsAlive && root.Name == name) return root;
        foreach (var root in host.Scenes.Active.Roots)
            if (root.IsAlive && root.Name == name) return root;
        return null;
    }

    internal VX_Pooled CreateNewElement()
    {
        var copy = GameObject.Instantiate(poolTemplate!, scene!.Transform);
        var pooled = copy.GetComponent<VX_Pooled>() ?? copy.AddComponent<VX_Pooled>();
        pooled.Pooler = this;
        OnCreate?.Invoke(copy);
        return pooled;
    }

    internal void DestroyElement(VX_Pooled o)
    {
        if (o.IsBeeingDestroyed) return;
        BeforeDestroy?.Invoke(o.GameObject);
        GameObject.Destroy(o.GameObject);
    }

    internal static void ActivateElement(VX_Pooled o) => o.GameObject.SetActive(true);
    internal static void DeactivateElement(VX_Pooled o) => o.GameObject.SetActive(false);

    public GameObject? Get()
    {
        if (pool == null) Init();
        if (pool == null) return null;
        return pool.Get()?.GameObject;
    }

    public GameObject? Get(Vector3 position, Quaternion rotation)
    {
        var go = Get();
        if (go != null)
        {
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        }
        return go;
    }

    public void Recycle(GameObject? o)
    {
        var p = Mine(o);
        if (p != null) pool!.Recycle(p);
    }

    public void Remove(GameObject? o)
    {
        var p = Mine(o);
        if (p != null) pool!.Remove(p);
    }

    // A copy reports itself: while it is being destroyed its object no longer lists it.
    internal void Recycle(VX_Pooled p) { if (pool != null && ReferenceEquals(p.Pooler, this)) pool.Recycle(p); }
    internal void Remove(VX_Pooled p) { if (pool != null && ReferenceEquals(p.Pooler, this)) pool.Remove(p); }

    public void RecycleAll() => pool?.RecycleAll();

    public void RecycleAllBut(GameObject[]? toSpare)
    {
        if (pool == null) return;
        pool.CopyActives(snapshot);
        foreach (var p in snapshot)
            if (toSpare == null || Array.IndexOf(toSpare, p.GameObject) < 0) pool.Recycle(p);
        snapshot.Clear();
    }

    public void Clear()
    {
        var p = pool;
        pool = null;
        p?.Clear();
    }

    protected override void OnDisable() => Clear();

    private VX_Pooled? Mine(GameObject? o)
    {
        if (o is null || pool == null) return null;
        var p = o.GetComponent<VX_Pooled>();
        return p != null && ReferenceEquals(p.Pooler, this) ? p : null;
    }
}
