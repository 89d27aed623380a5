using System.Reflection;
using Tessel.Core;

namespace Tessel.Services;

/// <summary>
/// One host's platform services. Each is made on first use with its desktop implementation and
/// may be replaced before that (tests, other platforms). Main thread only.
/// </summary>
public sealed class PlatformServices
{
    private readonly Host _host;
    private IAnalyticsClient? _analytics;
    private IRemoteConfig? _remoteConfig;
    private IReachability? _reachability;
    private string? _productName;

    internal PlatformServices(Host host)
    {
        _host = host;
        // Buffered analytics lines are written every few seconds from here.
        host.GetSystem<ServicesSystem>();
    }

    /// <summary>Events appended as JSON lines to &lt;data folder&gt;/analytics.jsonl by default.</summary>
    public IAnalyticsClient Analytics
    {
        get => _analytics ??= new LocalAnalyticsLog(_host);
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Read from &lt;data folder&gt;/remote-config.json by default (optional).</summary>
    public IRemoteConfig RemoteConfig
    {
        get => _remoteConfig ??= new FileRemoteConfig(_host);
        set => _remoteConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReachability Reachability
    {
        get => _reachability ??= new DesktopReachability(_host);
        set => _reachability = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The application's name as players see it: the entry assembly's product name unless set.</summary>
    public string ProductName
    {
        get => _productName ??= DefaultProductName();
        set => _productName = string.IsNullOrWhiteSpace(value) ? null : value;
    }

    internal LocalAnalyticsLog? LocalLog => _analytics as LocalAnalyticsLog;

    private static string DefaultProductName()
    {
        var entry = Assembly.GetEntryAssembly();
        string? product = entry?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        if (!string.IsNullOrWhiteSpace(product)) return product;
        string? name = entry?.GetName().Name;
        return string.IsNullOrWhiteSpace(name) ? "Tessel" : name;
    }
}
