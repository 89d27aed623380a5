using System.Reflection;
using Tessel.Core;

namespace Tessel.Assets;

/// <summary>
/// Finds component, asset and record types by the simple class name content writes. Looks through
/// the engine and every loaded assembly that references it, loading the assemblies of the
/// application folder that reference the engine on a miss, so a game assembly loaded after the
/// loader still resolves. Indexing an assembly runs its module initializer, where it registers
/// its art and content schemes.
/// </summary>
public static class ContentTypes
{
    private static readonly object Sync = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;
    private static bool _folderLoaded;
    private static volatile bool _domainChanged = true;

    static ContentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += static (_, _) => _domainChanged = true;
    }

    /// <summary>Makes an assembly's types known to content (plugins, test assemblies loaded unusually).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Sync) Index(assembly);
    }

    /// <summary>
    /// Indexes and initialises every loaded assembly built on the engine and those of the
    /// application folder (cheap once done: it only looks again after an assembly loads).
    /// </summary>
    public static void LoadAll()
    {
        if (!_domainChanged && _folderLoaded) return;
        lock (Sync)
        {
            ScanDomain();
            LoadApplicationFolder();
        }
    }

    /// <summary>Every concrete type deriving from <paramref name="baseType"/> that content can name, after <see cref="LoadAll"/>.</summary>
    public static List<Type> AllOf(Type baseType)
    {
        LoadAll();
        var found = new List<Type>();
        lock (Sync)
            foreach (var t in ByFullName.Values)
                if (Fits(t, baseType) && t.IsPublic) found.Add(t);
        found.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return found;
    }

    /// <summary>The one concrete type named <paramref name="name"/> (simple or full name) deriving from <paramref name="baseType"/>; null with an error text otherwise.</summary>
    public static Type? Find(string name, Type baseType, out string? error)
    {
        lock (Sync)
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
        _domainChanged = false;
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
            if (!ReferencesEngine(file)) continue;
            try { Index(Assembly.Load(AssemblyName.GetAssemblyName(file))); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    // Reads the file's references without loading it, so only assemblies built on the engine load.
    private static bool ReferencesEngine(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            if (!pe.HasMetadata) return false;
            var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            if (md.IsAssembly && md.GetString(md.GetAssemblyDefinition().Name) == EngineName) return false;
            foreach (var h in md.AssemblyReferences)
                if (md.GetString(md.GetAssemblyReference(h).Name) == EngineName) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException) { }
        return false;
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
            // Its module initializer registers what it adds to content (makers, schemes).
            System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(a.ManifestModule.ModuleHandle);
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
