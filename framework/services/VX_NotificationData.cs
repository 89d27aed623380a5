using Tessel.Services;

namespace Vellix.Notifications;

/// <summary>One local notification as authored: channel, delay, texts, icons and badge.</summary>
public class VX_NotificationData : DataAsset
{
    public enum IconType { Small = 0, Large = 1 }

    public int badgeNumber = -1;
    public bool reschedule;
    public SharedConstant<string>? notificationChannel;
    public double delayInSeconds;
    public string title = "";
    public string body = "";
    public string smallIconName = "icon_0";
    public string largeIconName = "icon_1";

    public int BadgeNumber => badgeNumber;
    public bool Reschedule => reschedule;
    public string Channel => notificationChannel?.Value ?? "";
    /// <summary>The title, or the application's product name when none is authored.</summary>
    public string Title => string.IsNullOrEmpty(title) ? Host.Current.Services.ProductName : title;
    public string Body => body;

    public string GetIcon(IconType type) => type == IconType.Large ? largeIconName : smallIconName;

    /// <summary>Now on the device's clock (UTC) plus the delay.</summary>
    public DateTime GetDate() => GetDate(Host.Current.Device.Notifications.UtcNow);

    public DateTime GetDate(DateTime nowUtc)
    {
        double delay = double.IsFinite(delayInSeconds) ? Math.Clamp(delayInSeconds, 0, TimeSpan.MaxValue.TotalSeconds / 2) : 0;
        var max = DateTime.MaxValue - nowUtc;
        return delay >= max.TotalSeconds ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : nowUtc.AddSeconds(delay);
    }
}
