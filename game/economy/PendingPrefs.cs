// TEMPORARY: a stand-in for the preference store until its owner lands it on main. Delete this
// file then; it must never be merged.
namespace Wormfeed.Engine.Storage
{
    public sealed class PendingPrefsStore { public readonly Dictionary<string, object> Values = new(); }

    public static class Prefs
    {
        private static Dictionary<string, object> V => Host.Current.Local<PendingPrefsStore>().Values;
        public static int GetInt(string key, int defaultValue = 0) => V.TryGetValue(key, out var o) && o is int i ? i : defaultValue;
        public static void SetInt(string key, int value) => V[key] = value;
        public static float GetFloat(string key, float defaultValue = 0f) => V.TryGetValue(key, out var o) && o is float f ? f : defaultValue;
        public static void SetFloat(string key, float value) => V[key] = value;
        public static bool HasKey(string key) => V.ContainsKey(key);
        public static void DeleteKey(string key) => V.Remove(key);
        public static void Save() { }
    }
}
