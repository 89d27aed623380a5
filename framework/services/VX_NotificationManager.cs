using Tessel.Services;

namespace Vellix.Notifications;

/// <summary>
/// Registers the game's three notification channels with the device's service at the first frame
/// and schedules each notification asked for on <see cref="notificationRequest"/>. Requests made
/// before the service is initialised are dropped.
/// </summary>
public class VX_NotificationManager : Component
{
    public SharedConstant<string>? ChannelGame;
    public SharedConstant<string>? ChannelReminder;
    public SharedConstant<string>? ChannelNews;
    public VX_NotificationDataEvent? notificationRequest;

    /// <summary>The device's notification service (the host's desktop layer unless replaced there).</summary>
    public ILocalNotifications manager => Host.Device.Notifications;

    protected override void OnEnable()
    {
        Listen<VX_NotificationData>(notificationRequest, Send);
    }

    protected override void OnStart()
    {
        manager.Initialize(new[]
        {
            Channel(ChannelGame, "Game Alerts", "Game notifications"),
            Channel(ChannelNews, "News", "News and Events"),
            Channel(ChannelReminder, "Reminders", "Reminders"),
        });
    }

    private static NotificationChannel Channel(SharedConstant<string>? id, string name, string description) => new()
    {
        Id = id?.Value ?? "",
        Name = name,
        Description = description,
        ShowsBadge = true,
        Vibrates = true,
        Lights = false,
        HighPriority = false,
        Style = NotificationStyle.Popup,
        LockScreen = LockScreenVisibility.Public,
        VibrationPattern = null,
    };

    public void Send(VX_NotificationData d)
    {
        if (d == null) return;
        var service = manager;
        var n = service.CreateNotification();
        if (n == null) return;
        n.Title = d.Title;
        n.Body = d.body;
        string channel = d.Channel;
        n.Group = !string.IsNullOrEmpty(channel) ? channel : ChannelGame?.Value ?? "";
        n.DeliveryTime = d.GetDate(service.UtcNow);
        n.SmallIcon = d.smallIconName;
        n.LargeIcon = d.largeIconName;
        if (d.badgeNumber != -1) n.BadgeNumber = d.badgeNumber;
        var pending = service.Schedule(n);
        pending.Reschedule = d.reschedule;
    }
}
