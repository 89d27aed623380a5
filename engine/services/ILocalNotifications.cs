namespace Tessel.Services;

public enum NotificationStyle { None = 0, Popup = 1, Banner = 2 }
public enum LockScreenVisibility { Public = 0, Private = 1, Secret = 2 }

/// <summary>A channel the player can switch on and off in the device's settings.</summary>
public sealed class NotificationChannel
{
    public string Id = "";
    public string Name = "";
    public string Description = "";
    public bool ShowsBadge = true;
    public bool Vibrates = true;
    public bool Lights;
    public bool HighPriority;
    public NotificationStyle Style = NotificationStyle.Popup;
    public LockScreenVisibility LockScreen = LockScreenVisibility.Public;
    public long[]? VibrationPattern;
}

/// <summary>A notification being written before it is scheduled.</summary>
public sealed class LocalNotification
{
    public string Title = "";
    public string Body = "";
    /// <summary>The channel id it is delivered on.</summary>
    public string Group = "";
    public DateTime DeliveryTime;
    public string SmallIcon = "";
    public string LargeIcon = "";
    /// <summary>Null leaves the badge alone.</summary>
    public int? BadgeNumber;
}

/// <summary>A scheduled notification.</summary>
public sealed class PendingNotification
{
    public PendingNotification(int id, LocalNotification notification) { Id = id; Notification = notification; }
    public int Id { get; }
    public LocalNotification Notification { get; }
    private bool _reschedule;

    /// <summary>Schedule it again after the device restarts.</summary>
    public bool Reschedule
    {
        get => _reschedule;
        set
        {
            if (_reschedule == value) return;
            _reschedule = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The service's own hook: the record changed after scheduling.</summary>
    internal Action? Changed;
}

/// <summary>The device's local-notification service.</summary>
public interface ILocalNotifications
{
    bool IsInitialized { get; }
    /// <summary>The device's clock, in UTC.</summary>
    DateTime UtcNow { get; }
    IReadOnlyList<NotificationChannel> Channels { get; }
    IReadOnlyList<PendingNotification> Pending { get; }
    /// <summary>Raised when a pending notification falls due while the game runs.</summary>
    event Action<PendingNotification>? Delivered;

    void Initialize(IReadOnlyList<NotificationChannel> channels);
    /// <summary>A new notification to fill in, or null before <see cref="Initialize"/>.</summary>
    LocalNotification? CreateNotification();
    PendingNotification Schedule(LocalNotification notification);
}
