/*
 * Stands in for the analytics client and the remote configuration, so a test can compare whole
 * lists of calls as text. Sends append one line each to Calls, declared names go to their own
 * lists, and NewHost installs one recorder in both roles before handing it out with its host. The
 * line formats are part of many expected values, so changing one breaks those tests.
 */
using Tessel.Services;

namespace Wormfeed.Framework.Tests.services;

/// <summary>An analytics client that keeps every call as one line of text, for exact assertions.</summary>
public sealed class AnalyticsRecorder : IAnalyticsClient, IRemoteConfig
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<string, string> Config = new();
    public readonly List<string> Currencies = new(), ItemTypes = new();
    public bool IsInitialized { get; private set; }
    public bool IsReady { get; set; }

    public void Initialize() => IsInitialized = true;
    public void AddResourceCurrency(string name) { if (!Currencies.Contains(name)) Currencies.Add(name); }
    public void AddResourceItemType(string name) { if (!ItemTypes.Contains(name)) ItemTypes.Add(name); }

    /// <summary>
    /// A null map becomes "none" and an empty one "{}", so tests can tell them apart. Entries keep
    /// the order in which the map enumerates them.
    /// </summary>
    private static string Map(IReadOnlyDictionary<string, string>? f)
        => f == null ? "none" : "{" + string.Join(",", f.Select(kv => kv.Key + "=" + kv.Value)) + "}";

    public void ProgressionEvent(ProgressionStatus s, string p1, string p2, string p3, int? score, IReadOnlyDictionary<string, string>? f, bool merge)
        => Calls.Add($"progression {s} [{p1}] [{p2}] [{p3}] score={score?.ToString() ?? "-"} {Map(f)} {merge}");
    public void ResourceEvent(ResourceFlowType flow, string currency, float amount, string itemType, string itemId, IReadOnlyDictionary<string, string>? f, bool merge)
        => Calls.Add($"resource {flow} {currency} {amount} {itemType} {itemId} {Map(f)} {merge}");
    public void DesignEvent(string name, float value, IReadOnlyDictionary<string, string>? f, bool merge)
        => Calls.Add($"design {name} {value} {Map(f)} {merge}");
    public void AdEvent(AdAction a, AdType t, string sdk, string placement, IReadOnlyDictionary<string, string>? f, bool merge)
        => Calls.Add($"ad {a} {t} {sdk} {placement} {Map(f)} {merge}");
    public void Flush() { }

    /// <summary>
    /// Implemented explicitly so that starting the remote configuration does not mark the analytics
    /// as initialised.
    /// </summary>
    void IRemoteConfig.Initialize() { }
    /// <summary>
    /// Stored values stay hidden until a test sets IsReady; before that, the caller's default is
    /// returned even for a known key.
    /// </summary>
    public string GetValueAsString(string key, string defaultValue) => IsReady && Config.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>A host whose analytics and remote configuration are this recorder.</summary>
    public static (Host, AnalyticsRecorder) NewHost()
    {
        var host = new Host(dataFolder: TestHost.NewFolder("wf")) { RethrowHookExceptions = true };
        var r = new AnalyticsRecorder();
        host.Services.Analytics = r;
        host.Services.RemoteConfig = r;
        return (host, r);
    }
}
