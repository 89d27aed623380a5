using System.Buffers;
using System.Text.Json;
using Tessel.Core;

namespace Tessel.Storage;

/// <summary>
/// The player's key-value store: ints, floats and strings by key, kept in memory and written to
/// &lt;data folder&gt;/prefs.json on <see cref="Save"/> and at quit. A value keeps its kind: GetFloat
/// of an int key gives the int as a float; any other mismatch gives the caller's default. Writes are
/// atomic (a temp file in the same folder, flushed, then renamed over); a damaged file is moved
/// aside as prefs.json.damaged-N with a warning, and the store starts empty. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    private enum Kind : byte { Int, Float, String }
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly Host _host;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _writeBlocked;   // the file on disk could not be read or set aside; never overwrite it

    /// <summary>Where the store lives (fixed when the store is made).</summary>
    public string FilePath { get; }
    public int Count => _values.Count;
    /// <summary>True when there are changes not yet on disk.</summary>
    public bool HasUnsavedChanges => _dirty;

    internal PreferenceStore(Host host)
    {
        _host = host;
        FilePath = Path.Combine(host.DataFolder, FileName);
        Load();
        host.Quitting += () => Save();
    }

    // ---- reading and writing values ----

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(Check(key), out var e)) return defaultValue;
        return e.Kind switch { Kind.Float => e.Float, Kind.Int => e.Int, _ => defaultValue };
    }

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    public void DeleteKey(string key)
    {
        if (_values.Remove(Check(key))) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count > 0) _dirty = true;
        _values.Clear();
    }

    /// <summary>The --reset flag: forgets every key and writes the empty store at once.</summary>
    public bool ResetAll()
    {
        DeleteAll();
        _dirty = true;
        return Save();
    }

    private void Put(string key, Entry e)
    {
        if (_values.TryGetValue(Check(key), out var old) && old.Equals(e)) return;
        _values[key] = e;
        _dirty = true;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---- disk ----

    /// <summary>Writes pending changes; false (and an error in the log) when the file could not be written, with the old file intact.</summary>
    public bool Save()
    {
        if (!_dirty) return true;
        if (_writeBlocked)
        {
            _host.Log.Error($"Preferences not saved: {FilePath} could not be read earlier and is kept as it is.");
            return false;
        }
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialize());
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _host.Log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "ints", Kind.Int);
            WriteSection(w, "floats", Kind.Float);
            WriteSection(w, "strings", Kind.String);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan;
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        var keys = new List<string>();
        foreach (var (k, e) in _values) if (e.Kind == kind) keys.Add(k);
        keys.Sort(StringComparer.Ordinal);
        w.WriteStartObject(name);
        foreach (var k in keys)
        {
            var e = _values[k];
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(k, e.Int); break;
                case Kind.String: w.WriteString(k, e.Text); break;
                // JSON has no NaN or infinities; they go as text.
                default:
                    if (float.IsFinite(e.Float)) w.WriteNumber(k, e.Float);
                    else w.WriteString(k, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    break;
            }
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            _host.Log.Error($"Preferences could not be read from {FilePath} ({ex.Message}); starting from defaults and leaving the file alone.");
            return;
        }
        if (TryParse(bytes, out string? problem)) return;
        _values.Clear();
        SetAside(problem!);
    }

    private bool TryParse(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "version":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v) || v != FormatVersion) { problem = $"unknown version {p.Value}"; return false; }
                        break;
                    case "ints": case "floats": case "strings":
                        if (p.Value.ValueKind != JsonValueKind.Object) { problem = $"\"{p.Name}\" is not an object"; return false; }
                        foreach (var item in p.Value.EnumerateObject())
                        {
                            if (!TryRead(p.Name, item.Value, out var e)) { problem = $"\"{p.Name}\".\"{item.Name}\" holds {item.Value.ValueKind}"; return false; }
                            if (!_values.TryAdd(item.Name, e)) { problem = $"key \"{item.Name}\" appears twice"; return false; }
                        }
                        break;
                    default:
                        problem = $"unexpected \"{p.Name}\"";
                        return false;
                }
            }
            return true;
        }
        catch (JsonException ex)
        {
            problem = "not JSON: " + ex.Message;
            return false;
        }
    }

    private static bool TryRead(string section, JsonElement v, out Entry e)
    {
        e = default;
        switch (section)
        {
            case "ints":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
                e = new Entry(Kind.Int, i, 0, null);
                return true;
            case "strings":
                if (v.ValueKind != JsonValueKind.String) return false;
                e = new Entry(Kind.String, 0, 0, v.GetString());
                return true;
            default:
                float f;
                if (v.ValueKind == JsonValueKind.Number) f = (float)v.GetDouble();
                else if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity" && float.TryParse(v.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out f)) { }
                else return false;
                e = new Entry(Kind.Float, 0, f, null);
                return true;
        }
    }

    /// <summary>Keeps the damaged file for a person to look at; the game goes on from defaults.</summary>
    private void SetAside(string problem)
    {
        for (int n = 1; ; n++)
        {
            string aside = $"{FilePath}.damaged-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(FilePath, aside);
                _host.Log.Warning($"Preferences file {FilePath} was damaged ({problem}); moved it to {aside} and started from defaults.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _writeBlocked = true;
                _host.Log.Error($"Preferences file {FilePath} was damaged ({problem}) and could not be moved to {aside} ({ex.Message}); starting from defaults and leaving it alone.");
            }
            return;
        }
    }
}
