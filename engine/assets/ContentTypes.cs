using System.Reflection;
using Tessel.Core;

namespace Tessel.Assets;

/// <summary>
/// Finds component, asset and record types by the simple class name content writes. Looks through
/// the engine and every loaded assembly that references it, loading the game's assemblies from the
/// application folder on a miss, so a game assembly loaded after the loader still resolves.
/// </summary>
public static class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;
    private static bool _folderLoaded;

    /// <summary>Makes an assembly's types known to content (plugins, test assemblies loaded unusually).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate) Index(assembly);
    }

    /// <summary>The one concrete type named <paramref name="name"/> (simple or full name) deriving from <paramref name="baseType"/>; null with an error text otherwise.</summary>
    public static Type? Find(string name, Type baseType, out string? error)
    {
        lock (Gate)
        {
            var found = Lookup(name, baseType, out error);
            if (found != null || error != null) return found;
            ScanDomain();
            found = Lookup(name, baseType, out error);
            if (found != null || error != null) return found;
            LoadApplicationFolder();
            found = Lookup(name, baseType, out error);
            if (found != null || error != null) return found;
            if (!ByName.TryGetValue(name, out var other) || other.Count == 0) error = $"unknown {KindNoun(baseType)} '{name}'";
            else if (baseType.IsAssignableFrom(other[0])) error = $"'{name}' is abstract: name one of its concrete kinds";
            else error = $"'{name}' is not {Kind(baseType)} (it is {other[0].FullName})";
            return null;
        }
    }

    private static Type? Lookup(string name, Type baseType, out string? error)
    {
        error = null;
        if (name.Contains('.'))
            return ByFullName.TryGetValue(name, out var full) && Fits(full, baseType) ? full : null;
        if (!ByName.TryGetValue(name, out var list)) return null;
        Type? hit = null;
        foreach (var t in list)
        {
            if (!Fits(t, baseType)) continue;
            if (hit != null && hit != t)
            {
                var names = new List<string>();
                foreach (var x in list) if (Fits(x, baseType)) names.Add(x.FullName!);
                names.Sort(StringComparer.Ordinal);
                error = $"type name '{name}' is ambiguous ({string.Join(", ", names)}); write the full name";
                return null;
            }
            hit = t;
        }
        return hit;
    }

    private static bool Fits(Type t, Type baseType) => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface;

    private static string Kind(Type b) =>
        b == typeof(Component) ? "a component type" : b == typeof(Data.DataAsset) ? "a data asset type" : $"a kind of {b.Name}";

    private static string KindNoun(Type b) =>
        b == typeof(Component) ? "component type" : b == typeof(Data.DataAsset) ? "asset type" : $"type (a kind of {b.Name})";

    private static void ScanDomain()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!Scanned.Contains(a)) Index(a);
    }

    // Assemblies are loaded lazily, so the game's own may not be loaded when content first names its types.
    private static void LoadApplicationFolder()
    {
        if (_folderLoaded) return;
        _folderLoaded = true;
        string dir = AppContext.BaseDirectory;
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.dll"))
        {
            string n = Path.GetFileNameWithoutExtension(file);
            if (!n.StartsWith("Wormfeed", StringComparison.Ordinal) && !n.StartsWith("Vellix", StringComparison.Ordinal)) continue;
            try { Index(Assembly.Load(new AssemblyName(n))); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    private static void Index(Assembly a)
    {
        if (!Scanned.Add(a)) return;
        if (a.IsDynamic) return;
        if (a.GetName().Name != EngineName)
        {
            bool refs = false;
            foreach (var r in a.GetReferencedAssemblies()) if (r.Name == EngineName) { refs = true; break; }
            if (!refs) return;
        }
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsGenericTypeDefinition || t.Name.Contains('<') || t.Name.Contains('`')) continue;
            if (!ByName.TryGetValue(t.Name, out var list)) ByName[t.Name] = list = new List<Type>(1);
            list.Add(t);
            if (t.FullName != null) ByFullName[t.FullName] = t;
        }
    }
}
