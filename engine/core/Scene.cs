namespace Tessel.Core;

/// <summary>A named set of root objects. The host keeps one active scene plus the persistent one for survivors.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    internal Scene(string name) => Name = name;
    public override string ToString() => $"Scene({Name})";
}

/// <summary>Builds a scene's objects by name. Content scenes come from the asset loader; code can register its own.</summary>
public interface ISceneSource
{
    /// <summary>Fills <paramref name="scene"/> with inactive-hook objects (created through <see cref="SceneBuilder"/>); false when the name is unknown.</summary>
    bool TryBuild(string name, SceneBuilder builder);
}

/// <summary>Creates objects in a scene under construction without running their hooks yet.</summary>
public sealed class SceneBuilder
{
    internal readonly Host Host;
    internal readonly Scene Scene;
    internal SceneBuilder(Host host, Scene scene) { Host = host; Scene = scene; }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(Host, name, Scene, false);
        if (parent != null)
        {
            Scene.roots.Remove(go);
            go.Transform.SetParentQuiet(parent);
        }
        return go;
    }

    /// <summary>Adds a component whose hooks run when the scene starts.</summary>
    public T Add<T>(GameObject go) where T : Component, new()
    {
        var c = new T();
        go.AttachQuietly(c);
        return c;
    }

    public void Add(GameObject go, Component c) => go.AttachQuietly(c);

    /// <summary>Instantiates a template into the scene without running hooks (they run when the scene starts).</summary>
    public GameObject Place(GameObject template, Transform? parent = null) => Host.Cloner.Clone(template, parent, Scene);
}

/// <summary>Scene loading by name and look-ups across loaded scenes.</summary>
public sealed class SceneManager
{
    private readonly Host _host;
    private readonly List<ISceneSource> _sources = new();
    private readonly Dictionary<string, Action<SceneBuilder>> _builders = new();
    private string? _pending;

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public string? PendingLoad => _pending;

    internal SceneManager(Host host)
    {
        _host = host;
        Active = new Scene("Untitled");
        Persistent = new Scene("Persistent");
    }

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>Registers a scene built by code (tests, benchmarks, showcase).</summary>
    public void Register(string name, Action<SceneBuilder> build) => _builders[name] = build;

    public bool Exists(string name)
    {
        if (_builders.ContainsKey(name)) return true;
        foreach (var s in _sources) if (s is ISceneCatalog cat && cat.HasScene(name)) return true;
        return false;
    }

    /// <summary>Replaces the current scene at the start of the next frame.</summary>
    public void Load(string name) => _pending = name;

    /// <summary>Replaces the current scene now (used before the first frame).</summary>
    public void LoadNow(string name)
    {
        _pending = null;
        // Build first, so a broken scene leaves the old one running and reports the error.
        var scene = new Scene(name);
        var builder = new SceneBuilder(_host, scene);
        bool built = false;
        if (_builders.TryGetValue(name, out var b)) { b(builder); built = true; }
        else
            foreach (var s in _sources)
                if (s.TryBuild(name, builder)) { built = true; break; }
        if (!built) throw new ArgumentException($"No scene named '{name}'.");

        var old = Active;
        _host.Lifecycle.TearDown(old.roots);
        Active = scene;
        // Creation and enable hooks of the whole scene, root by root in hierarchy order.
        foreach (var root in scene.roots.ToArray())
            if (root.IsAlive && root.ActiveInHierarchy) _host.Lifecycle.Activate(root);
        _host.Log.Info($"Scene '{name}' loaded.");
    }

    internal void ApplyPending()
    {
        if (_pending == null) return;
        string name = _pending;
        try { LoadNow(name); }
        catch (Exception ex) when (!_host.RethrowHookExceptions)
        {
            _host.Log.Error($"Scene '{name}' could not be loaded: {ex.Message}");
        }
    }

    public GameObject? FindByName(string name)
    {
        foreach (var root in Active.roots) { var f = FindName(root, name); if (f != null) return f; }
        foreach (var root in Persistent.roots) { var f = FindName(root, name); if (f != null) return f; }
        return null;
    }

    private static GameObject? FindName(GameObject go, string name)
    {
        if (!go.ActiveSelf || go.DestroyPending) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.children) { var f = FindName(c.GameObject, name); if (f != null) return f; }
        return null;
    }

    /// <summary>First component of type T on an active object of the loaded scenes, in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in Active.roots) { var f = root.ActiveSelf ? root.GetComponentInChildren<T>() : null; if (f != null) return f; }
        foreach (var root in Persistent.roots) { var f = root.ActiveSelf ? root.GetComponentInChildren<T>() : null; if (f != null) return f; }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var tmp = new List<T>();
        foreach (var root in Active.roots) { root.GetComponentsInChildren(tmp, includeInactive); results.AddRange(tmp); }
        foreach (var root in Persistent.roots) { root.GetComponentsInChildren(tmp, includeInactive); results.AddRange(tmp); }
    }

    internal void TearDownAll()
    {
        _host.Lifecycle.TearDown(Active.roots);
        _host.Lifecycle.TearDown(Persistent.roots);
    }
}

/// <summary>A scene source that can say which names it has.</summary>
public interface ISceneCatalog : ISceneSource
{
    bool HasScene(string name);
}
