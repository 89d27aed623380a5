/*
 * Turns each attribution event into one line of JSON and appends it through ServiceFiles to a file
 * in the host's data folder. Nothing is buffered here, and the result of the append is not passed
 * on to the caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessel.Core;

namespace Tessel.Services;

/// <summary>Attribution events as JSON lines in &lt;data folder&gt;/attribution.jsonl: {"t", "event", "values"}.</summary>
public sealed class LocalAttributionLog : IAttribution
{
    public const string FileName = "attribution.jsonl";
    private readonly Host _host;

    public LocalAttributionLog(Host host)
    {
        _host = host;
        FilePath = Path.Combine(host.DataFolder, FileName);
    }

    public string FilePath { get; }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (string.IsNullOrEmpty(name)) { _host.Log.Warning("Attribution: an event without a name is not sent."); return; }
        var sb = new StringBuilder(96);
        // The invariant culture keeps the decimal separator a dot, so a time of 12.3456 is written
        // as 12.346.
        sb.Append(CultureInfo.InvariantCulture, $"{{\"t\":{_host.Clock.UnscaledTime:0.###},\"event\":{JsonSerializer.Serialize(name)},\"values\":{{");
        bool first = true;
        if (values != null)
            foreach (var kv in values)
            {
                if (!first) sb.Append(',');
                first = false;
                sb.Append(JsonSerializer.Serialize(kv.Key)).Append(':').Append(JsonSerializer.Serialize(kv.Value ?? ""));
            }
        // Not an interpolated string, so both braces are written: one closes values, one the
        // event.
        sb.Append("}}");
        ServiceFiles.AppendLine(_host, FilePath, sb.ToString());
    }
}
