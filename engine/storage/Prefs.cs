using Tessel.Core;

namespace Tessel.Storage;

/// <summary>The current host's preference store (see <see cref="PreferenceStore"/>).</summary>
public static class Prefs
{
    private static PreferenceStore Store => Host.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    /// <summary>Sets a text from characters the caller keeps, without making a string (see <see cref="PreferenceStore.SetString(string, ReadOnlySpan{char})"/>).</summary>
    public static void SetString(string key, ReadOnlySpan<char> value) => Store.SetString(key, value);
    /// <summary>Room for a text set from characters later (see <see cref="PreferenceStore.ReserveText"/>).</summary>
    public static void ReserveText(string key, int length) => Store.ReserveText(key, length);
    public static bool HasKey(string key) => Store.HasKey(key);
    /// <summary>Drops a stored int outside min..max as damage (see <see cref="PreferenceStore.RejectOutOfRange"/>).</summary>
    public static bool RejectOutOfRange(string key, int min, int max) => Store.RejectOutOfRange(key, min, max);
    /// <summary>Drops a stored text its owner cannot use as damage (see <see cref="PreferenceStore.RejectDamaged"/>).</summary>
    public static bool RejectDamaged(string key, string problem, string outcome) => Store.RejectDamaged(key, problem, outcome);
    /// <summary>Says a stored text its owner mends is damaged, the original copied aside (see <see cref="PreferenceStore.ReportDamaged"/>).</summary>
    public static bool ReportDamaged(string key, string problem, string outcome) => Store.ReportDamaged(key, problem, outcome);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
    /// <summary>Writes the pending changes at the end of this frame.</summary>
    public static void FlushSoon() => Store.FlushSoon();
}
