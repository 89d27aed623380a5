using System.Diagnostics.Tracing;

namespace Wormfeed.Bench.Harness;

/// <summary>
/// Samples what is allocated, by type: the runtime reports one allocation after about every
/// 100 KB, naming its type, so over a long run the counts show where the bytes go (a diagnostic
/// for steady-state frames; it sees every thread).
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> _counts = new();
    private volatile bool _on;

    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (_counts) _counts[type] = _counts.GetValueOrDefault(type) + 1;
    }

    /// <summary>The most sampled types, most first, as "type ×count".</summary>
    public string Top(int n)
    {
        lock (_counts)
            return string.Join("; ", _counts.OrderByDescending(kv => kv.Value).Take(n).Select(kv => $"{kv.Key} x{kv.Value}"));
    }
}
