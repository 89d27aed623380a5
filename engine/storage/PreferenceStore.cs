using System.Buffers;
using System.Text.Json;
using Tessel.Core;

namespace Tessel.Storage;

/// <summary>
/// The player's key-value store: ints, floats and strings by key, kept in memory and written to
/// &lt;data folder&gt;/prefs.json. A value keeps its kind: GetFloat of an int key gives the int as a
/// float; any other mismatch gives the caller's default. Changes reach the disk on <see cref="Save"/>,
/// at the end of a frame that asked for it (<see cref="FlushSoon"/>), at most
/// <see cref="AutoSaveSeconds"/> after any change, and at quit. Writes are atomic (a temp file in the
/// same folder, flushed, then renamed over). Reading goes key by key: a bad value is dropped with a
/// warning naming it and the original file is copied aside (so is a value its owner later finds out
/// of range, <see cref="RejectOutOfRange"/>); a file that is not a store at all is
/// moved aside and the store starts empty. A folder that cannot hold the file is reported once and
/// the game plays on without saving. Main thread only.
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
    private bool _savingDisabled; // the folder cannot hold the file (said once at start)
    private bool _failureReported;
    private bool _flushRequested;
    private double _lastSaveTime;
    private string? _tempPath;
    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _writer;
    private AtomicWrite? _atomic;
    private readonly List<string> _keys = new();
    // Texts set from a span (a value written again and again in play): kept in a buffer per key,
    // which grows only past its longest text; the entry's Text is null then.
    private readonly Dictionary<string, TextBuffer> _texts = new(StringComparer.Ordinal);

    private sealed class TextBuffer
    {
        public char[] Chars = Array.Empty<char>();
        public int Length;
        public string? Made;
        public ReadOnlySpan<char> Span => Chars.AsSpan(0, Length);

        public void Set(ReadOnlySpan<char> value)
        {
            if (Chars.Length < value.Length) Chars = new char[Math.Max(value.Length, Chars.Length * 2)];
            value.CopyTo(Chars);
            Length = value.Length;
            Made = null;
        }
    }
    // Keys as the file gave them (not set since), the file's bytes and where this run copied them:
    // an owner that finds a stored value out of its range drops it the way a bad value is dropped.
    private readonly HashSet<string> _fromFile = new(StringComparer.Ordinal);
    private byte[]? _original;
    private string? _asideCopy;

    /// <summary>Longest text read from the file, in bytes as written (a saved crowd is a few kilobytes): a longer one is damage, and might not be written back.</summary>
    public const int MaxTextBytes = 1 << 20;

    // A real store is a few KB (a level's crowd is the longest text): a larger one grows the buffer as it needs.
    private const int MaxBufferStart = 1 << 20;

    // Deeper than any damage met so far; the parser keeps its own stack, so depth costs no call stack.
    private const int MaxFileDepth = 1 << 16;

    /// <summary>Longest time a change waits in memory before the frame's end writes it.</summary>
    public const double AutoSaveSeconds = 2.0;

    /// <summary>
    /// The first failed write of a run of failures, with its reason (the same moment as the one
    /// error line): a player in a window is told that progress is not being kept.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>Where the store lives (fixed when the store is made).</summary>
    public string FilePath { get; }
    public int Count => _values.Count;
    /// <summary>True when there are changes not yet on disk.</summary>
    public bool HasUnsavedChanges => _dirty;
    /// <summary>False when the data folder cannot hold the store: the game plays, nothing is kept.</summary>
    public bool CanSave => !_writeBlocked && !_savingDisabled;

    internal PreferenceStore(Host host)
    {
        _host = host;
        FilePath = Path.Combine(host.DataFolder, FileName);
        Load();
        // What a write needs is made now: the first auto-save comes a couple of seconds into play.
        _tempPath = FilePath + ".tmp";
        // Room for twice the file as read, but a damaged file of hundreds of MB (its long texts dropped)
        // must not make a buffer of twice that.
        _buffer = new ArrayBufferWriter<byte>((int)Math.Clamp(2L * (_original?.Length ?? 0), 4096, MaxBufferStart));
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        if (AtomicWrite.Available) _atomic = new AtomicWrite(_tempPath, FilePath);
        RoomForKeys();
        Serialize();   // the JSON writer's first use sets up its encoder (tens of KB) 
        _lastSaveTime = host.Clock.UnscaledTime;
        host.Quitting += () => Save();
        host.GetSystem<PreferenceFlushSystem>().Store = this;
    }

    /// <summary>Asks for the pending changes to be written at the end of this frame (a win, a purchase, an unlock).</summary>
    public void FlushSoon() => _flushRequested = true;

    /// <summary>End of a frame: writes when asked to, or when changes have waited long enough.</summary>
    internal void FlushIfDue()
    {
        if (!_dirty) { _flushRequested = false; return; }
        double now = _host.Clock.UnscaledTime;
        if (!_flushRequested && now - _lastSaveTime < AutoSaveSeconds) return;
        // The routine write skips the wait for the disk (1-6 ms): the renamed file survives a killed
        // process without it. Wins, purchases and unlocks wait for the disk.
        bool durable = _flushRequested;
        _flushRequested = false;
        _lastSaveTime = now;   // a failed write is retried a whole interval later, not every frame
        Write(durable);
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
    {
        if (!_values.TryGetValue(Check(key), out var e) || e.Kind != Kind.String) return defaultValue;
        if (e.Text != null) return e.Text;
        var t = _texts[key];
        return t.Made ??= new string(t.Span);
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? throw new ArgumentNullException(nameof(value))));

    /// <summary>
    /// As <see cref="SetString(string, string)"/> from characters the caller keeps: the store copies
    /// them into a buffer of its own for the key, so a text written again and again (a level's
    /// crowd as it changes) allocates nothing once the buffer has grown to its longest.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        if (_values.TryGetValue(Check(key), out var old) && old.Kind == Kind.String
            && value.SequenceEqual(old.Text != null ? old.Text.AsSpan() : _texts[key].Span)) return;
        if (!_texts.TryGetValue(key, out var buffer)) _texts[key] = buffer = new TextBuffer();
        buffer.Set(value);
        _values[key] = new Entry(Kind.String, 0, 0, null);
        RoomForKeys();
        _fromFile.Remove(key);
        _dirty = true;
    }

    /// <summary>
    /// Makes room now for a text of up to <paramref name="length"/> characters to be set under
    /// <paramref name="key"/> from characters later (the level's crowd, first stored at its first
    /// death in play): its buffer, the key's entry and the write buffer's share. Sets nothing.
    /// </summary>
    public void ReserveText(string key, int length)
    {
        if (length <= 0) return;
        if (!_texts.TryGetValue(Check(key), out var buffer)) _texts[key] = buffer = new TextBuffer();
        if (buffer.Chars.Length < length) buffer.Chars = new char[length];
        RoomForKeys();
        // The JSON writer asks for the worst case of a string's escaping: six bytes a character.
        int need = (_buffer?.WrittenCount ?? 0) + 6 * length + 1024;
        if (_buffer != null && _buffer.Capacity < need)
        {
            _buffer.ResetWrittenCount();
            _buffer.GetSpan(need);
        }
        // It escapes a long text in scratch from the shared array pools, whose first hand-out of
        // a size class on a thread makes it (32 - 64 KB for a level's crowd): handed out once now,
        // for the text as long as reserved and for one that has shrunk into the class below.
        for (int n = 6 * length; n >= 3 * length; n -= 3 * length)
        {
            ArrayPool<char>.Shared.Return(ArrayPool<char>.Shared.Rent(n));
            ArrayPool<byte>.Shared.Return(ArrayPool<byte>.Shared.Rent(n));
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(Check(key));

    public void DeleteKey(string key)
    {
        _fromFile.Remove(Check(key));
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count > 0) _dirty = true;
        _values.Clear();
        _fromFile.Clear();
    }

    /// <summary>
    /// The owner of an int key says which values the game can have stored there. An int read from
    /// the file outside <paramref name="min"/>..<paramref name="max"/> (and not set since) is damage:
    /// it is dropped as a value of the wrong kind is, with a warning naming the key and the original
    /// file copied aside, and the key then reads as its default. True when it was dropped.
    /// </summary>
    public bool RejectOutOfRange(string key, int min, int max)
    {
        if (!_fromFile.Contains(Check(key)) || !_values.TryGetValue(key, out var e) || e.Kind != Kind.Int) return false;
        if (e.Int >= min && e.Int <= max) return false;
        _values.Remove(key);
        _fromFile.Remove(key);
        string range = max == int.MaxValue ? $"below {min}" : min == int.MinValue ? $"above {max}" : $"outside {min} to {max}";
        var dropped = new List<string>(1);
        Drop(dropped, $"key \"{key}\" in \"ints\" holds the number {e.Int}, {range}; it reads as its default");
        KeepCopy(dropped);
        return true;
    }

    /// <summary>
    /// The owner of a text key found the text read from the file unusable (a saved crowd that does
    /// not parse): the key is dropped, the original file copied aside as for any bad value, and one
    /// warning names the key, <paramref name="problem"/>, <paramref name="outcome"/> and the copy.
    /// False (nothing done) when the text was set in this run rather than read from the file.
    /// </summary>
    public bool RejectDamaged(string key, string problem, string outcome)
    {
        if (!ReportDamaged(key, problem, outcome)) return false;
        _values.Remove(key);
        _fromFile.Remove(key);
        _dirty = true;
        return true;
    }

    /// <summary>
    /// The owner of a text key read from the file found damage it mends (a saved crowd larger than
    /// its level): the original file is copied aside as for any bad value, and one warning names
    /// the key, <paramref name="problem"/>, <paramref name="outcome"/> and the copy. The owner stores
    /// the mended value itself. False (nothing said) when the text was set in this run.
    /// </summary>
    public bool ReportDamaged(string key, string problem, string outcome)
    {
        if (!_fromFile.Contains(Check(key)) || !_values.TryGetValue(key, out var e) || e.Kind != Kind.String) return false;
        string what = $"Preferences file {FilePath}: key \"{key}\" in \"strings\" is damaged ({problem}); {outcome}";
        _host.Log.Warning(CopyAside() is var (aside, failure) && failure == null ? $"{what}; the original is copied to {aside}." : $"{what}; the original could not be copied aside ({failure}).");
        return true;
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
        RoomForKeys();
        _fromFile.Remove(key);
        _dirty = true;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---- disk ----

    /// <summary>Writes pending changes; false when the file could not be written, with the old file intact and the changes still pending.</summary>
    public bool Save() => Write(durable: true);

    private bool Write(bool durable)
    {
        if (!_dirty) return true;
        if (_savingDisabled) return false;
        if (_writeBlocked)
        {
            ReportFailure($"Preferences not saved: {FilePath} could not be read earlier and is kept as it is.", "the saved file could not be read at the start");
            return false;
        }
        string temp = _tempPath ??= FilePath + ".tmp";
        // The quick path first; on any trouble the managed one below makes the folder, or fails
        // with a reason to give.
        ReadOnlySpan<byte> data;
        try { data = Serialize(); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // A value the writer refuses (a text set far beyond any the game keeps): the old file stands.
            ReportFailure($"Preferences could not be saved to {FilePath}: {ex.Message}", ex.Message);
            return false;
        }
        if ((_atomic ??= new AtomicWrite(temp, FilePath)).TryWrite(data, durable))
            return Saved();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            FileLinks.Drop(temp);
            // One span is written: no stream buffer.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: durable);
            }
            File.Move(temp, FilePath, overwrite: true);
            return Saved();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportFailure($"Preferences could not be saved to {FilePath}: {ex.Message}", ex.Message);
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private bool Saved()
    {
        _dirty = false;
        _lastSaveTime = _host.Clock.UnscaledTime;
        if (_failureReported) _host.Log.Info($"Preferences saved to {FilePath} again.");
        _failureReported = false;
        return true;
    }

    // Saves are retried every couple of seconds; one error per run of failures is enough.
    private void ReportFailure(string message, string reason)
    {
        if (_failureReported) return;
        _failureReported = true;
        _host.Log.Error(message);
        SaveFailed?.Invoke(reason);
    }

    // The sorted key list of a save holds up to every key: room is made as keys arrive, counting
    // the keys reserved for a text and not set yet, so that other keys arriving meanwhile do not
    // take the room their first setting, in play, finds.
    private void RoomForKeys()
    {
        int count = _values.Count;
        foreach (var t in _texts) if (!_values.ContainsKey(t.Key)) count++;
        RoomForKeys(count);
    }

    private void RoomForKeys(int count)
    {
        if (_keys.Capacity < count) _keys.Capacity = Math.Max(16, 2 * count);
        _values.EnsureCapacity(count);
    }

    private ReadOnlySpan<byte> Serialize()
    {
        // The auto-save runs every couple of seconds in play: the buffer and writer are kept.
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        w.Reset(buffer);
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        WriteSection(w, "ints", Kind.Int);
        WriteSection(w, "floats", Kind.Float);
        WriteSection(w, "strings", Kind.String);
        w.WriteEndObject();
        w.Flush();
        return buffer.WrittenSpan;
    }

    // A comparer would be wrapped in a new delegate by every sort; made with the store, as a static
    // would be at the first save.
    private readonly Comparison<string> _ordinalOrder = string.CompareOrdinal;

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        var keys = _keys;
        keys.Clear();
        foreach (var (k, e) in _values) if (e.Kind == kind) keys.Add(k);
        keys.Sort(_ordinalOrder);
        w.WriteStartObject(name);
        foreach (var k in keys)
        {
            var e = _values[k];
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(k, e.Int); break;
                case Kind.String:
                    if (e.Text != null) w.WriteString(k, e.Text);
                    else w.WriteString(k, _texts[k].Span);
                    break;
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
        if (Directory.Exists(FilePath))
        {
            DisableSaving($"{FilePath} is a folder, not a file");
            return;
        }
        if (!File.Exists(FilePath))
        {
            ProbeFolder();
            return;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            _host.Log.Error($"Preferences could not be read from {FilePath} ({ex.Message}); starting from defaults and leaving the file alone.");
            return;
        }
        var dropped = new List<string>();
        if (TryParse(bytes, dropped, out string? problem))
        {
            _original = bytes;
            if (dropped.Count > 0) KeepCopy(dropped);
            ProbeFolder();
            return;
        }
        _values.Clear();
        SetAside(problem!);
        ProbeFolder();
    }

    // A folder that cannot take the store is said once, at start, instead of at every save.
    private void ProbeFolder()
    {
        if (_writeBlocked || _savingDisabled) return;
        string probe = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            FileLinks.Drop(probe);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DisableSaving(FileInTheWay(Path.GetDirectoryName(FilePath)!) is { } file ? $"{file} is a file, not a folder" : ex.Message);
        }
    }

    // The system's own words for a file where a folder should be are "could not find a part of the path".
    private static string? FileInTheWay(string folder)
    {
        for (string? d = Path.GetFullPath(folder); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            if (File.Exists(d)) return d;
        return null;
    }

    private void DisableSaving(string reason)
    {
        _savingDisabled = true;
        _host.DataFolderProblem = reason;
        _host.Log.Warning($"Progress will not be saved: the data folder {Path.GetDirectoryName(FilePath)} cannot hold {FileName} ({reason}). The game plays on.");
    }

    /// <summary>
    /// Reads the file key by key: a value of the wrong kind, out of its kind's range or a second
    /// copy of a key is dropped (named in <paramref name="dropped"/>), an unknown top-level member
    /// is ignored, and everything else is kept. False only when the file as a whole is unusable.
    /// </summary>
    private bool TryParse(byte[] bytes, List<string> dropped, out string? problem)
    {
        problem = null;
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        try
        {
            // A hand edit that left a trailing comma or a comment still holds the player's progress.
            // A deep value (damage: the store writes three levels) costs only its key, as any bad value
            // does; the parser's depth limit would otherwise set the whole file aside.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxFileDepth });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "version":
                        // A newer format is not ours to pick apart.
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v) || v != FormatVersion) { problem = $"unknown version {p.Value}"; return false; }
                        break;
                    case "ints": case "floats": case "strings":
                        if (p.Value.ValueKind != JsonValueKind.Object)
                        {
                            Drop(dropped, $"\"{p.Name}\" is {p.Value.ValueKind}, not an object; its keys are lost");
                            break;
                        }
                        foreach (var item in p.Value.EnumerateObject())
                        {
                            if (item.Value.ValueKind == JsonValueKind.String && System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(item.Value).Length - 2 is var size && size > MaxTextBytes)
                                Drop(dropped, $"key \"{item.Name}\" in \"{p.Name}\" holds a text of {size} bytes, longer than any kept here; it reads as its default");
                            else if (!TryRead(p.Name, item.Value, out var e))
                                Drop(dropped, $"key \"{item.Name}\" in \"{p.Name}\" holds {Describe(item.Value)}; it reads as its default");
                            else if (!_values.TryAdd(item.Name, e))
                                Drop(dropped, $"key \"{item.Name}\" appears again in \"{p.Name}\"; the first one is kept");
                            else _fromFile.Add(item.Name);
                        }
                        break;
                    default:
                        Drop(dropped, $"unknown member \"{p.Name}\" is ignored");
                        break;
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

    private void Drop(List<string> dropped, string what)
    {
        dropped.Add(what);
        _host.Log.Warning($"Preferences file {FilePath}: {what}.");
    }

    private static string Describe(JsonElement v)
    {
        string raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return v.ValueKind switch
        {
            JsonValueKind.Number => "the number " + raw,
            JsonValueKind.String => "the text " + raw,
            _ => raw,
        };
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
                if (v.ValueKind == JsonValueKind.Number)
                {
                    // A number beyond float's range would come back as an infinity nobody stored.
                    double d = v.GetDouble();
                    if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
                    f = (float)d;
                }
                else if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity" && float.TryParse(v.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out f)) { }
                else return false;
                e = new Entry(Kind.Float, 0, f, null);
                return true;
        }
    }

    /// <summary>Some keys were dropped: the original stays beside the store (one copy a run), and the cleaned store is written at the next save.</summary>
    private void KeepCopy(List<string> dropped)
    {
        _dirty = true;
        bool before = _asideCopy != null;
        var (aside, failure) = CopyAside();
        if (before)
            _host.Log.Warning($"Preferences file {FilePath}: {dropped.Count} more problem(s), every other key kept; the original was copied to {aside}.");
        else if (failure == null)
            _host.Log.Warning($"Preferences file {FilePath}: {dropped.Count} problem(s), every other key kept; the original is copied to {aside}.");
        else if (aside != null)
            _host.Log.Warning($"Preferences file {FilePath}: {dropped.Count} problem(s), every other key kept; the original could not be copied to {aside} ({failure}).");
    }

    /// <summary>The bytes as first read, copied beside the store once a run; the copy's name, or why there is none.</summary>
    private (string? Aside, string? Failure) CopyAside()
    {
        if (_asideCopy != null) return (_asideCopy, null);
        string? aside = FreeAsideName();
        if (aside == null) return (null, "no free name");
        if (_original == null) return (null, "nothing was read");
        try
        {
            // The bytes as read: a save since may have replaced the file.
            using (var fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write)) fs.Write(_original);
            _asideCopy = aside;
            return (aside, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (aside, ex.Message);
        }
    }

    private string? FreeAsideName()
    {
        for (int n = 1; n < 10_000; n++)
        {
            string aside = $"{FilePath}.damaged-{n}";
            if (!File.Exists(aside) && !Directory.Exists(aside)) return aside;
        }
        return null;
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

/// <summary>Runs the store's end-of-frame write (made with the store).</summary>
internal sealed class PreferenceFlushSystem : EngineSystem
{
    public PreferenceStore? Store;
    public override int Order => int.MaxValue;
    protected internal override void OnFrameEnd() => Store?.FlushIfDue();
}
