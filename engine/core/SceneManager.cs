namespace Tessel.Core;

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

    /// <summary>Puts <paramref name="replacement"/> where <paramref name="source"/> was (appended when it was not there).</summary>
    public void ReplaceSource(ISceneSource source, ISceneSource replacement)
    {
        int i = _sources.IndexOf(source);
        if (i >= 0) _sources[i] = replacement;
        else _sources.Add(replacement);
    }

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
            if (_host.FailOnContent(ex)) return;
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
        // Straight into the caller's list: a search at a level's goal made a list of its own.
        results.Clear();
        foreach (var root in Active.roots) root.AppendComponentsInChildren(results, includeInactive);
        foreach (var root in Persistent.roots) root.AppendComponentsInChildren(results, includeInactive);
    }

    internal void TearDownAll()
    {
        _host.Lifecycle.TearDown(Active.roots);
        _host.Lifecycle.TearDown(Persistent.roots);
    }
}
