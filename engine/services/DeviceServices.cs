using Tessel.Core;

namespace Tessel.Services;

/// <summary>
/// One host's stand-ins for the phone's device services: in-app review, local notifications,
/// rewarded video and attribution. Each is made on first use with its desktop implementation and
/// may be replaced before that (tests). Main thread only.
/// </summary>
public sealed class DeviceServices
{
    private readonly Host _host;
    private IInAppReview? _review;
    private ILocalNotifications? _notifications;
    private IRewardedVideo? _rewardedVideo;
    private IAttribution? _attribution;

    internal DeviceServices(Host host)
    {
        _host = host;
        // Notifications fall due and videos count down from here.
        host.GetSystem<DeviceServicesSystem>();
    }

    /// <summary>Review flows recorded in &lt;data folder&gt;/review-requests.jsonl by default.</summary>
    public IInAppReview Review
    {
        get => _review ??= new DesktopInAppReview(_host);
        set => _review = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A schedule in &lt;data folder&gt;/notifications.json by default, delivered while the game runs.</summary>
    public ILocalNotifications Notifications
    {
        get => _notifications ??= new DesktopNotifications(_host);
        set => _notifications = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A countdown that answers rewarded, or failed when cancelled, by default.</summary>
    public IRewardedVideo RewardedVideo
    {
        get => _rewardedVideo ??= new DesktopRewardedVideo(_host);
        set => _rewardedVideo = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Events appended to &lt;data folder&gt;/attribution.jsonl by default.</summary>
    public IAttribution Attribution
    {
        get => _attribution ??= new LocalAttributionLog(_host);
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal void Tick()
    {
        (_notifications as DesktopNotifications)?.Tick();
        (_rewardedVideo as DesktopRewardedVideo)?.Tick();
    }
}
