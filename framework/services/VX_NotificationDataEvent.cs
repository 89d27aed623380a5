namespace Vellix.Notifications;

/// <summary>A request to schedule the notification its payload describes.</summary>
public class VX_NotificationDataEvent : EventChannel<VX_NotificationData> { }
