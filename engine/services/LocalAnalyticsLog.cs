using System.Buffers;
using System.Text;
using System.Text.Json;
using Tessel.Core;

namespace Tessel.Services;

/// <summary>
/// The desktop analytics client: each event becomes one JSON line in &lt;data folder&gt;/analytics.jsonl.
/// Lines are buffered and appended at most every <see cref="FlushInterval"/> seconds of unscaled
/// time, when the application is paused and at quit, so sending never touches the disk. A file
/// above <see cref="MaxFileBytes"/> is moved to analytics.jsonl.1 (replacing the older one) before
/// the next write. A failed write keeps the lines for the next try (at most <see cref="MaxBuffered"/>,
/// the oldest dropped first) and is reported once. Nothing identifying the player or any key is written.
/// </summary>
public sealed class LocalAnalyticsLog : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    public const float FlushInterval = 3f;
    public const long MaxFileBytes = 8L * 1024 * 1024;
    public const int MaxBuffered = 5000;

    private readonly Host _host;
    private readonly List<string> _pending = new();
    private readonly HashSet<string> _currencies = new(StringComparer.Ordinal);
    private readonly HashSet<string> _itemTypes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private double _lastFlush;
    private long _sequence;
    private int _dropped;
    private bool _writeFailed;
    private FileStream? _stream;
    private byte[] _bytes = new byte[4096];
    private int _used;

    public string FilePath { get; }
    public bool IsInitialized { get; private set; }
    /// <summary>Lines waiting to be written.</summary>
    public int PendingCount => _pending.Count;
    public IReadOnlyCollection<string> ResourceCurrencies => _currencies;
    public IReadOnlyCollection<string> ResourceItemTypes => _itemTypes;

    public LocalAnalyticsLog(Host host)
    {
        _host = host;
        FilePath = Path.Combine(host.DataFolder, FileName);
        host.Quitting += Close;
        host.Paused += _ => Flush();
    }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _lastFlush = _host.Clock.UnscaledTime;
        // Opened now, so the first periodic write during play does not open the file.
        try { Open(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { CloseStream(); }
        Append("session_start", w => w.WriteString("product", _host.Services.ProductName));
    }

    public void AddResourceCurrency(string name) { if (!string.IsNullOrEmpty(name)) _currencies.Add(name); }
    public void AddResourceItemType(string name) { if (!string.IsNullOrEmpty(name)) _itemTypes.Add(name); }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int? score, IReadOnlyDictionary<string, string>? fields, bool mergeFields)
        => Append("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", progression01 ?? "");
            w.WriteString("progression02", progression02 ?? "");
            w.WriteString("progression03", progression03 ?? "");
            if (score is int s) w.WriteNumber("score", s);
            WriteFields(w, fields);
        });

    public void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId, IReadOnlyDictionary<string, string>? fields, bool mergeFields)
    {
        // What a collecting service refuses, refused here too, so the log holds only events it would keep.
        if (!(amount > 0f) || float.IsInfinity(amount)) { WarnOnce("amount", $"Analytics: a resource event of '{currency}' with amount {amount} is not recorded (amounts are finite and above 0)."); return; }
        if (!_currencies.Contains(currency ?? "")) { WarnOnce("currency:" + currency, $"Analytics: resource currency '{currency}' was never declared; its events are not recorded."); return; }
        if (!string.IsNullOrEmpty(itemType) && !_itemTypes.Contains(itemType)) { WarnOnce("item:" + itemType, $"Analytics: resource item type '{itemType}' was never declared; its events are not recorded."); return; }
        Append("resource", w =>
        {
            w.WriteString("flow", flowType.ToString());
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType ?? "");
            w.WriteString("itemId", itemId ?? "");
            WriteFields(w, fields);
        });
    }

    public void DesignEvent(string eventName, float value, IReadOnlyDictionary<string, string>? fields, bool mergeFields)
    {
        if (string.IsNullOrEmpty(eventName)) { WarnOnce("design", "Analytics: a design event without a name is not recorded."); return; }
        Append("design", w =>
        {
            w.WriteString("name", eventName);
            if (float.IsFinite(value)) w.WriteNumber("value", value); else w.WriteNull("value");
            WriteFields(w, fields);
        });
    }

    public void AdEvent(AdAction action, AdType adType, string sdkName, string placement, IReadOnlyDictionary<string, string>? fields, bool mergeFields)
        => Append("ad", w =>
        {
            w.WriteString("action", action.ToString());
            w.WriteString("adType", adType.ToString());
            w.WriteString("sdkName", sdkName ?? "");
            w.WriteString("placement", placement ?? "");
            WriteFields(w, fields);
        });

    private static void WriteFields(Utf8JsonWriter w, IReadOnlyDictionary<string, string>? fields)
    {
        if (fields == null) return;
        w.WriteStartObject("fields");
        foreach (var kv in fields) w.WriteString(kv.Key, kv.Value ?? "");
        w.WriteEndObject();
    }

    private void Append(string kind, Action<Utf8JsonWriter> body)
    {
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", ++_sequence);
            w.WriteNumber("t", Math.Round(_host.Clock.UnscaledTime, 3));
            w.WriteNumber("frame", _host.Clock.FrameCount);
            w.WriteString("event", kind);
            body(w);
            w.WriteEndObject();
        }
        if (_pending.Count >= MaxBuffered) { _pending.RemoveAt(0); _dropped++; }
        _pending.Add(Encoding.UTF8.GetString(_buffer.WrittenSpan));
    }

    /// <summary>Called at the end of each frame: writes the buffer once the interval has passed.</summary>
    internal void Tick()
    {
        if (_pending.Count == 0) return;
        if (_host.Clock.UnscaledTime - _lastFlush < FlushInterval) return;
        Flush();
    }

    public void Flush()
    {
        _lastFlush = _host.Clock.UnscaledTime;
        if (_pending.Count == 0) return;
        try
        {
            var stream = Open();
            if (stream.Length > MaxFileBytes)
            {
                CloseStream();
                File.Move(FilePath, FilePath + ".1", overwrite: true);
                stream = Open();
            }
            // One write per batch from a buffer kept between batches: nothing allocated once it has grown.
            _used = 0;
            if (_dropped > 0) AddLine("{\"event\":\"dropped\",\"count\":" + _dropped + "}");
            for (int i = 0; i < _pending.Count; i++) AddLine(_pending[i]);
            stream.Write(_bytes, 0, _used);
            _dropped = 0;
            _pending.Clear();
            if (_writeFailed) { _writeFailed = false; _host.Log.Info($"Analytics: writing {FilePath} works again."); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CloseStream();
            if (!_writeFailed && _host.DataFolderProblem == null) _host.Log.Error($"Analytics: could not write {FilePath} ({ex.Message}); the events are kept for the next try.");
            _writeFailed = true;
        }
    }

    // Kept open between writes, so a periodic write allocates nothing once the buffer has grown.
    private FileStream Open()
    {
        if (_stream != null) return _stream;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Appending through a link planted in the data folder would write into whatever it points to.
        if (Tessel.Storage.FileLinks.IsLink(FilePath)) throw new IOException("it is a link, not the game's own file");
        _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        return _stream;
    }

    private void AddLine(string line)
    {
        int max = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_bytes.Length - _used < max) Array.Resize(ref _bytes, Math.Max(_used + max, _bytes.Length * 2));
        _used += Encoding.UTF8.GetBytes(line, 0, line.Length, _bytes, _used);
        _bytes[_used++] = (byte)'\n';
    }

    private void CloseStream()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }

    /// <summary>Writes what is left and closes the file (quit).</summary>
    public void Close()
    {
        Flush();
        CloseStream();
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) _host.Log.Warning(message);
    }
}
