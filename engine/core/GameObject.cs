namespace Tessel.Core;

/// <summary>
/// A node of the scene hierarchy: a name, a tag, a layer, an active flag, a transform and
/// components. Objects created by code join the host's active scene as roots.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;
    private int _layer;
    internal Scene? SceneRef;
    internal bool IsTemplate;
    internal bool DestroyPending;
    internal bool Destroyed;
    internal readonly Host HostRef;
    /// <summary>Created, not destroyed components here that override a contact hook.</summary>
    internal int contactListeners;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Host Host => HostRef;
    public Scene? Scene => SceneRef;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (_layer != value) HostRef.LayerChanges++;
            _layer = value;
        }
    }

    /// <summary>Creates an object at the root of the host's active scene.</summary>
    public GameObject(string name = "GameObject") : this(Host.Current, name, Host.Current.Scenes.Active, false) { }

    internal GameObject(Host host, string name, Scene? scene, bool template)
    {
        HostRef = host;
        Name = name;
        Transform = new Transform(this);
        SceneRef = scene;
        IsTemplate = template;
        if (scene != null) scene.roots.Add(this);
        else if (template) host.Templates.roots.Add(this);
    }

    /// <summary>Creates a template object: it never runs hooks; it is a source for <see cref="Instantiate"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(Host.Current, name, null, true);

    /// <summary>False from the end of the frame in which the object was destroyed.</summary>
    public bool IsAlive => !Destroyed;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate || Destroyed || SceneRef == null) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void SetActiveQuiet(bool value) => _activeSelf = value;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) HostRef.Lifecycle.Activate(this);
        else HostRef.Lifecycle.Deactivate(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a constructed component; its hooks run now when the object is active.</summary>
    public Component AddComponent(Component c)
    {
        if (c.owner != null) throw new InvalidOperationException("A component belongs to one object.");
        c.owner = this;
        components.Add(c);
        // Which hooks the type has is found by reflection once per type: now, not when an object
        // kept switched off (a pooled copy) first comes on in play.
        HookCache.Mask(c.GetType());
        if (ActiveInHierarchy) HostRef.Lifecycle.ActivateComponent(c);
        return c;
    }

    /// <summary>Attaches a component without running hooks (content loading and instantiation run them afterwards).</summary>
    internal void AttachQuietly(Component c)
    {
        c.owner = this;
        components.Add(c);
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components) if (c is T t && !c.Destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object first, then descendants depth-first in sibling order; inactive subtrees skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var kids = go.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        AppendComponentsInChildren(results, includeInactive);
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(List{T}, bool)"/>, adding to what the list holds.</summary>
    internal void AppendComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        CollectInChildren(this, results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    private static void CollectInChildren<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        foreach (var c in go.components) if (c is T t && !c.Destroyed) results.Add(t);
        foreach (var child in go.Transform.children)
            if (includeInactive || child.GameObject._activeSelf) CollectInChildren(child.GameObject, results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject._activeSelf && !IsTemplate) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- scene bookkeeping ----

    internal int SceneRootIndex() => SceneRef?.roots.IndexOf(this) ?? (IsTemplate ? HostRef.Templates.roots.IndexOf(this) : -1);

    internal void SetSceneRootIndex(int index)
    {
        var list = RootList();
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    private List<GameObject>? RootList() => SceneRef?.roots ?? (IsTemplate ? HostRef.Templates.roots : null);

    internal void DetachFromSceneRoot() => RootList()?.Remove(this);

    internal void AttachToSceneRoot()
    {
        var list = RootList();
        if (list != null && !list.Contains(this)) list.Add(this);
    }

    internal void AdoptScene(Scene? scene, bool template)
    {
        SceneRef = scene;
        IsTemplate = template;
        foreach (var c in Transform.children) c.GameObject.AdoptScene(scene, template);
    }

    /// <summary>Keeps this root object when the scene is replaced.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Parent != null) { HostRef.Log.Warning($"Only root objects can survive scene changes ('{Name}' has a parent)."); return; }
        if (SceneRef == HostRef.Scenes.Persistent) return;
        DetachFromSceneRoot();
        SetSceneRecursive(HostRef.Scenes.Persistent);
        HostRef.Scenes.Persistent.roots.Add(this);
    }

    private void SetSceneRecursive(Scene s)
    {
        SceneRef = s;
        foreach (var c in Transform.children) c.GameObject.SetSceneRecursive(s);
    }

    // ---- static helpers ----

    /// <summary>Copies a template or object (with its subtree) under <paramref name="parent"/> or at the scene's top.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => Host.Current.Instantiate(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Host.Current.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Host.Current.Instantiate(original.GameObject, parent, false);
        return (T)copy.components[original.GameObject.components.IndexOf(original)];
    }

    /// <summary>Marks the object and its subtree for removal at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go is null || go.Destroyed) return;
        go.HostRef.Lifecycle.Destroy(go, delay);
    }

    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c is null || c.Destroyed || c.owner == null) return;
        c.owner.HostRef.Lifecycle.Destroy(c, delay);
    }

    public static GameObject? Find(string name) => Host.Current.Scenes.FindByName(name);

    public static T? FindFirst<T>() where T : class => Host.Current.Scenes.FindFirst<T>();

    public static void FindAll<T>(List<T> results) where T : class => Host.Current.Scenes.FindAll(results);

    public static bool operator ==(GameObject? a, GameObject? b)
    {
        bool aNull = a is null || a.Destroyed, bNull = b is null || b.Destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(GameObject? a, GameObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is GameObject g ? this == g : obj is null && Destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => Name;
}
