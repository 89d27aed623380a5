namespace Vellix.Analytics;

/// <summary>Initialises the analytics client once per running game and keeps its assets live while it exists.</summary>
public class VX_AnalyticsLoader : Component
{
    public VX_AnalyticsManager?[] managers = Array.Empty<VX_AnalyticsManager?>();

    private sealed class Flag { public bool initialized; }

    /// <summary>Whether this running game has initialised the client.</summary>
    public static bool initialized
    {
        get => Host.Current.Local<Flag>().initialized;
        private set => Host.Current.Local<Flag>().initialized = value;
    }

    protected override void OnCreate()
    {
        if (!initialized)
        {
            var services = Host.Services;
            services.Analytics.Initialize();
            // The same service fetches the remote configuration.
            services.RemoteConfig.Initialize();
            initialized = true;
        }
        foreach (var m in managers ?? Array.Empty<VX_AnalyticsManager?>()) m?.Enable();
    }

    protected override void OnDestroyed()
    {
        foreach (var m in managers ?? Array.Empty<VX_AnalyticsManager?>()) m?.Disable();
    }
}
