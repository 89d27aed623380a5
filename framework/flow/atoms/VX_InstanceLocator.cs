namespace Vellix.Atoms;

/// <summary>
/// A registry of one object per type. The map belongs to the current host, so two games running
/// side by side never see each other's entries. Missing entries never fail.
/// </summary>
public static class VX_InstanceLocator
{
    private sealed class Map
    {
        public readonly Dictionary<Type, object?> objects = new();
    }

    private static Dictionary<Type, object?> Objects => Host.Current.Local<Map>().objects;

    public static void Register<T>(T thing) => Register(typeof(T), thing);

    /// <summary>Maps <paramref name="type"/> to <paramref name="thing"/>; a missing thing is ignored, an existing entry is replaced with a warning.</summary>
    public static void Register(Type type, object? thing)
    {
        if (IsMissing(thing)) return;
        var objects = Objects;
        if (objects.ContainsKey(type)) Log.Warning("Instance Locator: Object reference has been overridden.");
        objects[type] = thing;
    }

    public static bool IsRegistered<T>() => IsRegistered(typeof(T));
    public static bool IsRegistered(Type type) => Objects.ContainsKey(type);

    /// <summary>The object mapped to T, or the default when T is not registered.</summary>
    public static T? GetRegistered<T>()
    {
        if (!Objects.TryGetValue(typeof(T), out var o) || IsMissing(o)) return default;
        return (T)o!;
    }

    public static void Unregister<T>() => Unregister(typeof(T));
    public static void Unregister(Type type) => Objects.Remove(type);
    public static void Clear() => Objects.Clear();

    // Destroyed components and objects count as missing, as they compare equal to null.
    private static bool IsMissing(object? o) => o is null || (o is Component c && !c.IsAlive) || (o is GameObject g && !g.IsAlive);
}
