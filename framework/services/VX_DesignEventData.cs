/*
 * Sends a named number and its custom fields to the analytics client, then logs it.
 */
namespace Vellix.Analytics;

/// <summary>A named design event with a number.</summary>
[Serializable]
public class VX_DesignEventData : VX_GAEventData
{
    public string eventName = "";
    public FloatReference eventValue = new();

    /// <summary>
    /// Read afresh at each use; a missing reference counts as 0.
    /// </summary>
    private float Value => eventValue?.Value ?? 0f;

    public override void SendEvent()
    {
        Client.DesignEvent(eventName, Value, GetCustomFieldStrings(), false);
        LogEvent();
    }

    public override string ContentLog() => "GA_DesignEvent " + eventName + " - " + VX_AnalyticsUtility.GetFloatString(Value);
}
