using System.Buffers;
using System.Text;
using System.Text.Json;
using Wormfeed.Engine.Core;

namespace Wormfeed.Engine.Services;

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
        host.Quitting += Flush;
        host.Paused += _ => Flush();
    }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _lastFlush = _host.Clock.UnscaledTime;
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
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > MaxFileBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
            var sb = new StringBuilder();
            if (_dropped > 0)
                sb.Append("{\"event\":\"dropped\",\"count\":").Append(_dropped).Append("}\n");
            foreach (var line in _pending) sb.Append(line).Append('\n');
            File.AppendAllText(FilePath, sb.ToString());
            _pending.Clear();
            _dropped = 0;
            if (_writeFailed) { _writeFailed = false; _host.Log.Info($"Analytics: writing {FilePath} works again."); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed) _host.Log.Error($"Analytics: could not write {FilePath} ({ex.Message}); the events are kept for the next try.");
            _writeFailed = true;
        }
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) _host.Log.Warning(message);
    }
}
