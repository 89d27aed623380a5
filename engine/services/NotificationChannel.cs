namespace Tessel.Services;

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
