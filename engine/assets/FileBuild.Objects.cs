/*
 * Turns the parsed nodes of one content file into live objects and components, or into one data
 * asset. BuildNode walks the object tree: it creates or places each GameObject, attaches its
 * components, records ids in Ids and queues the field work in _pending, which FinishFields then
 * runs. The whole tree must be built before FinishFields is called, or a "ref:" to an object
 * further down the file finds no id. Assets skip the queue: CreateAsset makes the instance and
 * FillAsset fills it at once. Whether _scene is null decides if objects go through the scene
 * builder or are made directly on the host.
 */
using System.Numerics;
using Tessel.Core;
using Tessel.Data;

namespace Tessel.Assets;

/// <summary>
/// Builds one content file. Objects and components are made first (pass one), so that field
/// values, set afterwards (pass two), can refer to any id of the file.
/// </summary>
internal sealed partial class FileBuild
{
    private readonly ContentLoader _loader;
    private readonly SceneBuilder? _scene;   // null: building a template
    public readonly string Display;
    /// <summary>Ids of the file: objects and components, and "placedId/innerId" for ids inside placed templates.</summary>
    public readonly Dictionary<string, object> Ids;
    /// <summary>
    /// Work put off until FinishFields, in the order BuildNode met it: for one object its
    /// components' fields come first, then its "set", then whatever its children queue.
    /// </summary>
    private readonly List<Action> _pending = new();

    /// <summary>
    /// BuildNode refuses a key that is not listed here before it reads anything else, so a new key
    /// must be added both here and where it is read. The order is the one shown in the error text.
    /// </summary>
    private static readonly string[] NodeKeys = { "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set" };
    /// <summary>
    /// Keys that AddComponent handles itself. ApplyFields skips them, so a component field with one
    /// of these names is not filled from content.
    /// </summary>
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "id" };
    /// <summary>
    /// Shorter than ComponentKeys: inside "set" the component already exists, so "type" and "id"
    /// get no special treatment and are looked up as fields.
    /// </summary>
    private static readonly HashSet<string> SetKeys = new(StringComparer.Ordinal) { "enabled" };
    private static readonly HashSet<string> AssetKeys = new(StringComparer.Ordinal) { "type" };

    /// <summary><paramref name="scene"/> is null for templates and asset files.</summary>
    public FileBuild(ContentLoader loader, string display, SceneBuilder? scene)
    {
        _loader = loader;
        _scene = scene;
        Display = display;
        // Ids compare ordinally, so "Door" and "door" are two different ids.
        Ids = new Dictionary<string, object>(StringComparer.Ordinal);
    }

    private Host Host => _loader.Host;

    /// <summary>
    /// For problems that belong to no single field; the Field helpers also name an owner and a
    /// field path.
    /// </summary>
    private ContentException Error(int line, string problem) => new(Display, line, null, problem);

    // ---- assets ----

    public DataAsset CreateAsset(ContentNode node)
    {
        // Only makes the instance, so that it exists before FillAsset follows the references
        // written in the same node.
        if (node.Kind != NodeKind.Object) throw Error(node.Line, $"an asset file holds one object with a \"type\", found {node.Describe()}");
        var type = ResolveType(node, typeof(DataAsset), "an asset");
        return (DataAsset)Construct(type, node.Line);
    }

    public void FillAsset(DataAsset asset, ContentNode node)
    {
        // Set before the fields are read, because FindRef looks at it to refuse "ref:" values in
        // an asset.
        _inAsset = true;
        ApplyFields(asset, node, asset.GetType().Name, AssetKeys);
    }

    private bool _inAsset;

    /// <summary>
    /// Finds the concrete type a node names. ContentTypes.Find sets an error text whenever it
    /// returns null, which is why the error can be used here without a check. The what argument is
    /// the start of the message, article included.
    /// </summary>
    private Type ResolveType(ContentNode node, Type baseType, string what)
    {
        var t = node.Get("type") ?? throw Error(node.Line, $"{what} needs a \"type\"");
        if (t.Kind != NodeKind.String || t.Text!.Length == 0) throw Error(t.Line, $"\"type\" must be a type name, found {t.Describe()}");
        return ContentTypes.Find(t.Text, baseType, out string? error) ?? throw Error(t.Line, error!);
    }

    /// <summary>
    /// Accepts a non-public parameterless constructor, so a type can hide it from code and still be
    /// made by content. Reflection wraps an exception thrown inside the constructor, hence the
    /// message is taken from the inner one.
    /// </summary>
    private object Construct(Type type, int line)
    {
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw Error(line, $"{type.Name} has no constructor without parameters"); }
        catch (System.Reflection.TargetInvocationException ex) { throw Error(line, $"the constructor of {type.Name} failed: {ex.InnerException?.Message}"); }
    }

    // ---- objects ----

    /// <summary>Pass one for a node and its subtree; <paramref name="created"/> sees the object as soon as it exists.</summary>
    public GameObject BuildNode(ContentNode n, Transform? parent, string defaultName, Action<GameObject>? created)
    {
        if (n.Kind != NodeKind.Object) throw Error(n.Line, $"expected an object (a scene object), found {n.Describe()}");
        // Checked before anything is created, so a mistyped key fails before this node has made an
        // object.
        foreach (var p in n.Props!)
            if (Array.IndexOf(NodeKeys, p.Key) < 0)
                throw Error(p.Line, $"unknown key '{p.Key}' in an object (known: {string.Join(", ", NodeKeys)})");

        string name = defaultName;
        if (n.Get("name") is { } nameNode)
        {
            if (nameNode.Kind != NodeKind.String) throw Field(nameNode, "object", "name", "expected a string");
            name = nameNode.Text!;
        }

        GameObject go;
        // Maps the placed template's ids to the matching parts of this copy. It stays null when
        // the node places no template, and the "set" branch below relies on that.
        Dictionary<string, object>? inner = null;
        var templateNode = n.Get("template");
        if (templateNode != null)
        {
            string path = TemplatePathOf(templateNode);
            var entry = _loader.LoadTemplateEntry(path) ?? throw Field(templateNode, "object", "template", $"no template file {ContentLoader.TemplateDisplay(path)}");
            // An entry that is still being built, or has no root yet, is taken as a template that
            // contains itself; cloning it would copy a half-made tree.
            if (entry.Building || entry.Root == null) throw Field(templateNode, "object", "template", $"template '{path}' would be placed inside itself");
            go = Place(entry.Root, parent);
            // A template file whose root places another template is a variant: it keeps its own file name.
            if (n.Get("name") != null || (parent == null && _scene == null)) go.Name = name;
            inner = new Dictionary<string, object>(StringComparer.Ordinal);
            // Each stored location is looked up in the new copy, so the ids lead to the copy's
            // parts and not to the template's own.
            foreach (var (id, where) in entry.Ids) inner[id] = where.Find(go);
        }
        else go = Create(name, parent);
        // Runs before the tag, id, components and children are read, so the caller can hold on to
        // the object while the rest of its subtree is still to be built.
        created?.Invoke(go);
        string owner = $"object '{go.Name}'";

        if (n.Get("tag") is { } tag)
        {
            if (tag.Kind != NodeKind.String || tag.Text!.Length == 0) throw Field(tag, owner, "tag", $"expected a tag name, found {tag.Describe()}");
            go.Tag = tag.Text;
        }
        if (n.Get("layer") is { } layer) go.Layer = ReadLayer(layer, owner);
        // Needs no ids, so it is written in pass one. Keys left out keep what the template or a
        // new object already has.
        ApplyPlacement(go, n, owner);

        if (n.Get("id") is { } idNode)
        {
            string id = ReadId(idNode, owner);
            AddId(id, go, idNode.Line);
            // With id "car" on this node, the template's "wheel" becomes "car/wheel" in this file.
            // Without an id on the placing node the inner ids are not added to Ids, though "set"
            // still reaches them through inner.
            if (inner != null) foreach (var (k, v) in inner) AddId(id + "/" + k, v, idNode.Line);
        }

        if (n.Get("components") is { } comps)
        {
            if (comps.Kind != NodeKind.Array) throw Field(comps, owner, "components", $"expected an array of components, found {comps.Describe()}");
            foreach (var c in comps.Items!) AddComponent(go, c);
        }

        if (n.Get("set") is { } set)
        {
            if (inner == null) throw Field(set, owner, "set", "\"set\" changes the components of a placed template; this object places none");
            if (set.Kind != NodeKind.Object) throw Field(set, owner, "set", $"expected {{ \"ComponentType\": {{ field: value }} }}, found {set.Describe()}");
            var copy = go;
            var copyIds = inner;
            // Waits for pass two because the values in "set" may refer to ids of objects that are
            // built later.
            _pending.Add(() => ApplySet(copy, copyIds, set));
        }

        if (n.Get("children") is { } kids)
        {
            if (kids.Kind != NodeKind.Array) throw Field(kids, owner, "children", $"expected an array of objects, found {kids.Describe()}");
            // Children written here join those a placed template brought along. They get no
            // callback: only the top node is announced to the caller.
            foreach (var k in kids.Items!) BuildNode(k, go.Transform, "GameObject", null);
        }
        return go;
    }

    /// <summary>Pass two: every field value of the file, in file order.</summary>
    public void FinishFields()
    {
        // Count is read again on each turn, so an action may queue more work, which a foreach
        // would not survive. Once the queue is cleared, a second call does nothing.
        for (int i = 0; i < _pending.Count; i++) _pending[i]();
        _pending.Clear();
    }

    private string TemplatePathOf(ContentNode node)
    {
        if (node.Kind != NodeKind.String) throw Field(node, "object", "template", $"expected a template path, found {node.Describe()}");
        // The prefix is optional: "template:props/crate" and "props/crate" both give
        // "props/crate", and the path check sees only the part after the prefix.
        string path = node.Text!.StartsWith("template:", StringComparison.Ordinal) ? node.Text["template:".Length..] : node.Text;
        if (ContentLoader.PathProblem(path) is { } problem) throw Field(node, "object", "template", problem);
        return path;
    }

    /// <summary>
    /// With a scene, the scene builder creates the object. Without one, a template's root and its
    /// inner objects are constructed differently, and an inner object is linked to its parent after
    /// construction.
    /// </summary>
    private GameObject Create(string name, Transform? parent)
    {
        if (_scene != null) return _scene.CreateObject(name, parent);
        if (parent == null) return new GameObject(Host, name, null, true);
        var go = new GameObject(Host, name, null, false);
        go.Transform.SetParentQuiet(parent);
        return go;
    }

    /// <summary>
    /// Clones a template for use in this file. In a template file a copy without a parent is the
    /// new template's own root, so it is detached from any scene and listed among the host's
    /// template roots; a copy with a parent simply hangs below it.
    /// </summary>
    private GameObject Place(GameObject template, Transform? parent)
    {
        if (_scene != null) return _scene.Place(template, parent);
        var copy = Host.Cloner.Clone(template, parent, null);
        if (parent == null)
        {
            copy.AdoptScene(null, true);
            Host.Templates.roots.Add(copy);
        }
        return copy;
    }

    private void AddComponent(GameObject go, ContentNode c)
    {
        if (c.Kind != NodeKind.Object) throw Error(c.Line, $"expected a component object with a \"type\", found {c.Describe()}");
        var type = ResolveType(c, typeof(Component), "a component");
        var comp = (Component)Construct(type, c.Line);
        if (c.Get("enabled") is { } en)
        {
            if (en.Kind != NodeKind.Bool) throw Field(en, type.Name, "enabled", $"expected true or false, found {en.Describe()}");
            // Set before attaching, so the component joins the object already in its authored
            // state.
            comp.SetEnabledQuietly(en.Bool);
        }
        go.AttachQuietly(comp);
        if (c.Get("id") is { } idNode) AddId(ReadId(idNode, type.Name), comp, idNode.Line);
        // The id above is registered in pass one while the fields wait, so two components can
        // refer to each other whichever comes first in the file.
        _pending.Add(() => ApplyFields(comp, c, type.Name, ComponentKeys));
    }

    /// <summary>
    /// Changes parts of a placed copy. A key takes one of three forms: "Light" is the first Light
    /// found from the copy's root down, "#lamp" places the inner object with that id, and
    /// "#lamp/Light" is a component searched from that object.
    /// </summary>
    private void ApplySet(GameObject copy, Dictionary<string, object> copyIds, ContentNode set)
    {
        foreach (var p in set.Props!)
        {
            string key = p.Key;
            GameObject on = copy;
            string typeName = key;
            if (key.StartsWith('#'))
            {
                // The last slash separates the type, because inner ids can contain slashes
                // themselves: "#car/wheel/Light" means id "car/wheel" and type "Light".
                int slash = key.LastIndexOf('/');
                if (slash < 0) { SetPlacement(copyIds, key[1..], p.Value, p.Line); continue; }
                string id = key[1..slash];
                typeName = key[(slash + 1)..];
                if (!copyIds.TryGetValue(id, out var found)) throw Error(p.Line, $"the placed template has no id '#{id}'{IdList(copyIds)}");
                // An id may name a component as well; the search then starts at the object that
                // carries it.
                on = found as GameObject ?? ((Component)found).GameObject;
            }
            var type = ContentTypes.Find(typeName, typeof(Component), out string? error) ?? throw Error(p.Line, error!);
            var target = FindComponent(on, type) ?? throw Error(p.Line, $"the placed template has no {type.Name} component{(on == copy ? "" : $" on '{on.Name}'")}");
            if (p.Value.Kind != NodeKind.Object) throw Error(p.Value.Line, $"\"set\" of {type.Name} takes {{ field: value }}, found {p.Value.Describe()}");
            if (p.Value.Get("enabled") is { } en)
            {
                if (en.Kind != NodeKind.Bool) throw Field(en, type.Name, "enabled", $"expected true or false, found {en.Describe()}");
                target.SetEnabledQuietly(en.Bool);
            }
            ApplyFields(target, p.Value, type.Name, SetKeys);
        }
    }

    /// <summary>
    /// Shared by BuildNode and SetPlacement. Position, rotation and scale are local to the parent,
    /// and a key that is absent leaves its value alone.
    /// </summary>
    private void ApplyPlacement(GameObject go, ContentNode n, string owner)
    {
        if (n.Get("active") is { } active)
        {
            if (active.Kind != NodeKind.Bool) throw Field(active, owner, "active", $"expected true or false, found {active.Describe()}");
            go.SetActiveQuiet(active.Bool);
        }
        var tr = go.Transform;
        if (n.Get("position") is { } pos) tr.LocalPosition = (Vector3)Read(pos, typeof(Vector3), null, new Where(owner, "position"))!;
        if (n.Get("rotation") is { } rot) tr.LocalRotation = (Quaternion)Read(rot, typeof(Quaternion), null, new Where(owner, "rotation"))!;
        // A single number scales evenly: 2 becomes (2, 2, 2).
        if (n.Get("scale") is { } scale)
            tr.LocalScale = scale.Kind == NodeKind.Number
                ? new Vector3(ReadFloat(scale, new Where(owner, "scale")))
                : (Vector3)Read(scale, typeof(Vector3), null, new Where(owner, "scale"))!;
    }

    /// <summary>
    /// The keys ApplyPlacement reads; the two must stay in step.
    /// </summary>
    private static readonly string[] PlacementKeys = { "position", "rotation", "scale", "active" };

    /// <summary>"#innerId": { "position", "rotation", "scale", "active" } moves or switches an inner object of the placed template.</summary>
    private void SetPlacement(Dictionary<string, object> copyIds, string id, ContentNode n, int line)
    {
        if (!copyIds.TryGetValue(id, out var found)) throw Error(line, $"the placed template has no id '#{id}'{IdList(copyIds)}");
        var go = found as GameObject ?? ((Component)found).GameObject;
        string owner = $"object '{go.Name}'";
        if (n.Kind != NodeKind.Object) throw Error(n.Line, $"\"set\" of '#{id}' takes {{ \"position\": .., \"rotation\": .., \"scale\": .., \"active\": .. }} (or \"#{id}/TypeName\" for a component), found {n.Describe()}");
        // ApplyPlacement ignores keys it does not know, so a typo has to be caught here.
        foreach (var p in n.Props!)
            if (Array.IndexOf(PlacementKeys, p.Key) < 0)
                throw Error(p.Line, $"unknown key '{p.Key}' for '#{id}' (known: {string.Join(", ", PlacementKeys)}; a component's fields go under \"#{id}/TypeName\")");
        ApplyPlacement(go, n, owner);
    }

    /// <summary>Root first, then depth-first in sibling order, inactive objects included.</summary>
    private static Component? FindComponent(GameObject go, Type type)
    {
        // A component of a derived type matches too, and the first match wins. To reach a later
        // one, "set" has to start from an inner id.
        foreach (var c in go.components) if (type.IsInstanceOfType(c)) return c;
        foreach (var t in go.Transform.children) if (FindComponent(t.GameObject, type) is { } f) return f;
        return null;
    }

    /// <summary>
    /// A slash joins a placing id to an inner one and '#' marks an id in keys and references, so
    /// neither may appear where it would blur that reading.
    /// </summary>
    private string ReadId(ContentNode idNode, string owner)
    {
        if (idNode.Kind != NodeKind.String || idNode.Text!.Length == 0 || idNode.Text.Contains('/') || idNode.Text.StartsWith('#'))
            throw Field(idNode, owner, "id", $"expected an id (a name without '/' or '#'), found {idNode.Describe()}");
        return idNode.Text;
    }

    private void AddId(string id, object target, int line)
    {
        // Objects, components and prefixed inner ids share one set of names, so a component cannot
        // reuse an object's id.
        if (!Ids.TryAdd(id, target)) throw Error(line, $"id '{id}' is used twice in this file");
    }

    private int ReadLayer(ContentNode layer, string owner)
    {
        if (layer.Kind == NodeKind.Number)
        {
            // ReadNumber already refuses fractions and values beyond int, so the cast holds and
            // only the layer range is left to check.
            int v = (int)ReadNumber(layer, typeof(int), new Where(owner, "layer"));
            if (v is < 0 or > 31) throw Field(layer, owner, "layer", $"layers are 0 to 31, found {v}");
            return v;
        }
        if (layer.Kind == NodeKind.String)
            return ContentLoader.ResolveLayer(layer.Text!) ?? throw Field(layer, owner, "layer", $"unknown layer name '{layer.Text}'");
        throw Field(layer, owner, "layer", $"expected a layer number or name, found {layer.Describe()}");
    }

    private static string IdList(Dictionary<string, object> ids)
    {
        if (ids.Count == 0) return " (it has no ids)";
        var names = new List<string>();
        // Stops after 12 names: 12 ids are listed in full, 13 give 12 names and an ellipsis.
        foreach (var k in ids.Keys) { if (names.Count == 12) { names.Add("…"); break; } names.Add("#" + k); }
        return $" (ids: {string.Join(", ", names)})";
    }
}
