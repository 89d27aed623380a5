using System.Collections.Concurrent;
using Tessel.Core;
using Tessel.Data;

namespace Tessel.Assets;

/// <summary>
/// Reads a host's content folder: data assets (content/assets/&lt;path&gt;.json, loaded once per host
/// on first reference, enable hook after their fields), templates (content/templates/&lt;path&gt;.json,
/// built once, never hooked) and scenes (content/scenes/&lt;Name&gt;.json, built on each load). Strict:
/// the first problem stops the load with one <see cref="ContentException"/>. Main thread only.
/// </summary>
public sealed class ContentLoader : ISceneCatalog
{
    private static readonly ConcurrentDictionary<string, Func<string, Type, object?>> GlobalSchemes = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> LayerNames = new(StringComparer.Ordinal) { ["Default"] = 0 };
    private static readonly List<Func<string, int?>> LayerResolvers = new();

    private readonly Dictionary<string, Func<string, Type, object?>> _schemes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentNode> _parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);

    public Host Host { get; }
    /// <summary>Full path of the content folder.</summary>
    public string Root { get; }

    public ContentLoader(Host host, string root)
    {
        Host = host;
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root)) throw new ContentException($"content folder '{Root}' does not exist");
        CheckMarker();
    }

    // ---- extension points ----

    /// <summary>
    /// Adds a reference scheme for every host, e.g. "sprite" for "sprite:star": the resolver gets the
    /// text after the colon and the field's type, returns the object (null: not found) or throws with a
    /// message; the loader adds the file, line and field. Built-in schemes (asset, template, ref) cannot be replaced.
    /// </summary>
    public static void RegisterScheme(string scheme, Func<string, Type, object?> resolve)
    {
        CheckSchemeName(scheme);
        GlobalSchemes[scheme] = resolve;
    }

    /// <summary>Adds or replaces a reference scheme for this loader only (tests, per-host resources).</summary>
    public void AddScheme(string scheme, Func<string, Type, object?> resolve)
    {
        CheckSchemeName(scheme);
        _schemes[scheme] = resolve;
    }

    private static void CheckSchemeName(string scheme)
    {
        if (scheme is "asset" or "template" or "ref") throw new ArgumentException($"'{scheme}' is a built-in reference scheme.");
        if (scheme.Length == 0 || !IsSchemeText(scheme)) throw new ArgumentException($"'{scheme}' is not a scheme name (lower-case letters and digits).");
    }

    internal static bool IsSchemeText(ReadOnlySpan<char> s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s) if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9')) return false;
        return true;
    }

    internal Func<string, Type, object?>? FindScheme(string scheme)
        => _schemes.TryGetValue(scheme, out var s) ? s : GlobalSchemes.TryGetValue(scheme, out var g) ? g : null;

    internal IEnumerable<string> SchemeNames()
    {
        yield return "asset"; yield return "template"; yield return "ref";
        foreach (var k in GlobalSchemes.Keys) yield return k;
        foreach (var k in _schemes.Keys) yield return k;
    }

    /// <summary>Names a layer so content may write "layer": "Name" (physics registers its layer names).</summary>
    public static void RegisterLayer(string name, int index)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index), "Layers are 0 to 31.");
        LayerNames[name] = index;
    }

    /// <summary>Adds a layer-name resolver asked when a name is not registered; it returns null for names it does not know.</summary>
    public static void RegisterLayerResolver(Func<string, int?> resolver)
    {
        lock (LayerResolvers) LayerResolvers.Add(resolver);
    }

    internal static int? ResolveLayer(string name)
    {
        if (FindLayer(name) is int i) return i;
        // The game may name its layers from an assembly not yet initialised.
        ContentTypes.LoadAll();
        return FindLayer(name);
    }

    private static int? FindLayer(string name)
    {
        if (LayerNames.TryGetValue(name, out int i)) return i;
        lock (LayerResolvers)
            foreach (var r in LayerResolvers)
                if (r(name) is int found) return found;
        return null;
    }

    // ---- data assets ----

    /// <summary>The asset at content/assets/&lt;path&gt;.json, loading it (and what it references) on first use.</summary>
    public DataAsset Asset(string path)
    {
        Host.MakeCurrent();   // scheme resolvers read Host.Current
        CheckPath(path, "asset");
        return LoadAsset(path) ?? throw new ContentException(AssetDisplay(path), 0, null, "no such asset file");
    }

    public T Asset<T>(string path) where T : DataAsset
    {
        var a = Asset(path);
        return a as T ?? throw new ContentException(AssetDisplay(path), 0, null, $"the asset is a {a.GetType().Name}, not a {typeof(T).Name}");
    }

    public bool HasAsset(string path) => IsValidPath(path) && File.Exists(FullPath("assets", path));

    internal static string AssetDisplay(string path) => $"content/assets/{path}.json";
    internal static string TemplateDisplay(string path) => $"content/templates/{path}.json";
    internal static string SceneDisplay(string name) => $"content/scenes/{name}.json";

    /// <summary>Null when the file does not exist.</summary>
    internal DataAsset? LoadAsset(string path)
    {
        if (_assets.TryGetValue(path, out var done)) return done;
        string file = FullPath("assets", path);
        if (!File.Exists(file)) return null;
        string display = AssetDisplay(path);
        var node = Parse(file, display);
        var build = new FileBuild(this, display, null);
        var asset = build.CreateAsset(node);
        asset.Name = LastSegment(path);
        asset.AssetPath = path;
        // Registered before its fields so assets may refer to each other in a cycle.
        _assets[path] = asset;
        try { build.FillAsset(asset, node); }
        catch { _assets.Remove(path); throw; }
        Host.AddLoadedAsset(asset);
        return asset;
    }

    // ---- templates ----

    /// <summary>The template root built from content/templates/&lt;path&gt;.json: never active, never hooked; instantiate it to use it.</summary>
    public GameObject LoadTemplate(string path)
    {
        Host.MakeCurrent();
        CheckPath(path, "template");
        var e = LoadTemplateEntry(path) ?? throw new ContentException(TemplateDisplay(path), 0, null, "no such template file");
        return e.Root!;
    }

    public bool HasTemplate(string path) => IsValidPath(path) && File.Exists(FullPath("templates", path));

    internal sealed class TemplateEntry
    {
        public GameObject? Root;
        /// <summary>True while its objects are being made: placing it then would place it inside itself.</summary>
        public bool Building = true;
        /// <summary>Where each id of the file sits, so a placed copy's inner objects can be named.</summary>
        public Dictionary<string, IdPath> Ids = new(StringComparer.Ordinal);
    }

    /// <summary>Null when the file does not exist. An entry still building is returned as it is (references to it are fine; placing it is not).</summary>
    internal TemplateEntry? LoadTemplateEntry(string path)
    {
        if (_templates.TryGetValue(path, out var known)) return known;
        string file = FullPath("templates", path);
        if (!File.Exists(file)) return null;
        string display = TemplateDisplay(path);
        var node = Parse(file, display);
        var e = new TemplateEntry();
        _templates[path] = e;
        var build = new FileBuild(this, display, null);
        try
        {
            build.BuildNode(node, null, LastSegment(path), root => e.Root = root);
            e.Building = false;
            build.FinishFields();
            foreach (var (id, target) in build.Ids) e.Ids[id] = IdPath.Of(target, e.Root!);
        }
        catch
        {
            _templates.Remove(path);
            if (e.Root != null) Host.Templates.roots.Remove(e.Root);
            throw;
        }
        return e;
    }

    // ---- scenes ----

    public bool HasScene(string name) => IsValidSceneName(name) && File.Exists(FullPath("scenes", name));

    /// <summary>Builds content/scenes/&lt;name&gt;.json into a scene under construction (the scene manager runs the hooks afterwards).</summary>
    public bool TryBuild(string name, SceneBuilder builder)
    {
        if (!HasScene(name)) return false;
        Host.MakeCurrent();
        string display = SceneDisplay(name);
        var node = Parse(FullPath("scenes", name), display);
        var build = new FileBuild(this, display, builder);
        var roots = node;
        if (node.Kind == NodeKind.Object)
        {
            foreach (var p in node.Props!)
                if (p.Key != "objects") throw new ContentException(display, p.Line, null, $"unknown key '{p.Key}' in a scene (a scene is an array of objects, or {{ \"objects\": [ ... ] }})");
            roots = node.Get("objects") ?? throw new ContentException(display, node.Line, null, "a scene needs \"objects\": [ ... ]");
        }
        if (roots.Kind != NodeKind.Array)
            throw new ContentException(display, roots.Line, null, $"a scene is an array of objects, found {roots.Describe()}");
        foreach (var item in roots.Items!) build.BuildNode(item, null, "GameObject", null);
        build.FinishFields();
        return true;
    }

    /// <summary>Builds a scene into a throw-away scene without running any hook (content checks).</summary>
    public void CheckScene(string name)
    {
        if (!TryBuild(name, new SceneBuilder(Host, new Scene(name))))
            throw new ContentException(SceneDisplay(name), 0, null, "no such scene file");
    }

    // ---- listing and bulk loading ----

    public IReadOnlyList<string> AssetPaths() => List("assets");
    public IReadOnlyList<string> TemplatePaths() => List("templates");
    public IReadOnlyList<string> SceneNames() => List("scenes");

    /// <summary>Loads every asset and template and builds every scene (without hooks): the whole folder is checked.</summary>
    public void LoadAll()
    {
        foreach (var p in AssetPaths()) Asset(p);
        foreach (var p in TemplatePaths()) LoadTemplate(p);
        foreach (var s in SceneNames()) CheckScene(s);
    }

    private IReadOnlyList<string> List(string folder)
    {
        string dir = Path.Combine(Root, folder);
        var list = new List<string>();
        if (!Directory.Exists(dir)) return list;
        foreach (var f in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(dir, f).Replace('\\', '/');
            list.Add(rel[..^".json".Length]);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    // ---- files and paths ----

    private ContentNode Parse(string file, string display)
    {
        if (_parsed.TryGetValue(display, out var n)) return n;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, 0, null, "cannot be read: " + ex.Message);
        }
        n = ContentNode.Parse(bytes, display);
        _parsed[display] = n;
        return n;
    }

    private string FullPath(string folder, string path) => Path.Combine(Root, folder, path + ".json");

    internal static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>Content paths are relative, forward-slashed, without ".json", and never leave the folder.</summary>
    internal static string? PathProblem(string path)
    {
        if (path.Length == 0) return "the path is empty";
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return $"write the path without \".json\" ('{path[..^5]}')";
        if (path.Contains('\\')) return "paths use '/', not '\\'";
        if (path.StartsWith('/') || path.EndsWith('/')) return $"'{path}' is not a relative path of a file";
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return $"'{path}' is not a plain path inside the content folder";
        return null;
    }

    private static bool IsValidPath(string path) => PathProblem(path) == null;
    private static bool IsValidSceneName(string name) => IsValidPath(name) && !name.Contains('/');

    private static void CheckPath(string path, string kind)
    {
        if (PathProblem(path) is { } p) throw new ContentException($"{kind} path '{path}': {p}");
    }

    private void CheckMarker()
    {
        string marker = Path.Combine(Root, ContentLocator.MarkerFile);
        if (!File.Exists(marker)) return;
        var node = Parse(marker, "content/" + ContentLocator.MarkerFile);
        if (node.Get("format") is { Kind: NodeKind.Number } f && f.Text != "1")
            throw new ContentException("content/" + ContentLocator.MarkerFile, f.Line, "format", $"this build reads content format 1, the folder is format {f.Text}");
    }
}
