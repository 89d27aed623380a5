namespace Tessel.Services;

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
