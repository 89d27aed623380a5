using System.Diagnostics.CodeAnalysis;

namespace Tessel.Assets;

/// <summary>
/// Named factories of <typeparamref name="T"/> (models, sprites, clips, animator rules) that code
/// above the engine registers, usually from a module initializer, so content can name its own art
/// ("model:hero") while the engine ships only generic pieces. A miss first makes sure every
/// assembly built on the engine has been loaded and initialised, then asks again.
/// </summary>
public static class Makers<T> where T : class
{
    private static readonly object Sync = new();
    private static readonly Dictionary<string, Func<string, T>> ByName = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the factory for <paramref name="name"/>; it gets the name asked for.</summary>
    public static void Register(string name, Func<string, T> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (Sync) ByName[name] = make;
    }

    /// <summary>A new <typeparamref name="T"/> from the factory registered under <paramref name="name"/>.</summary>
    public static bool TryMake(string name, [NotNullWhen(true)] out T? made)
    {
        var make = Find(name);
        if (make == null)
        {
            ContentTypes.LoadAll();
            make = Find(name);
        }
        made = make?.Invoke(name);
        return made != null;
    }

    public static bool Has(string name)
    {
        if (Find(name) != null) return true;
        ContentTypes.LoadAll();
        return Find(name) != null;
    }

    /// <summary>Every registered name, sorted (for messages and preloading).</summary>
    public static string[] Names()
    {
        ContentTypes.LoadAll();
        string[] names;
        lock (Sync) names = ByName.Keys.ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    private static Func<string, T>? Find(string name)
    {
        lock (Sync) return ByName.TryGetValue(name, out var f) ? f : null;
    }
}
