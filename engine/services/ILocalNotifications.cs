namespace Tessel.Services;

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
