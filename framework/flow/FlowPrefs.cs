using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Wormfeed.Framework.Tests")]

namespace Vellix.LevelManagement;

/// <summary>
/// The flow's access to the preference store, in one place so the store behind it can change
/// without touching the managers.
/// </summary>
internal static class FlowPrefs
{
    private sealed class Store
    {
        public readonly Dictionary<string, int> ints = new();
        public int saves;
    }

    private static Store S => Host.Current.Local<Store>();

    public static bool HasKey(string key) => S.ints.ContainsKey(key);
    public static int GetInt(string key, int fallback = 0) => S.ints.TryGetValue(key, out int v) ? v : fallback;
    public static void SetInt(string key, int value) => S.ints[key] = value;
    public static void DeleteKey(string key) => S.ints.Remove(key);
    public static void Save() => S.saves++;
    public static int SaveCount => S.saves;
}
