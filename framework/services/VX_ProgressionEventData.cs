/*
 * Sends a progression event through the inherited Client and builds the matching log line. Both
 * resolve the three level fields to text at the moment of the call, so nothing is cached between
 * them. Level fields of type Timer are registered in the dictionary handed to the register hook,
 * and the unregister hook undoes that.
 */
using Tessel.Services;

namespace Vellix.Analytics;

/// <summary>A level start, completion or failure; up to three level texts ("Level 007") and an optional score.</summary>
[Serializable]
public class VX_ProgressionEventData : VX_GAEventData
{
    public ProgressionStatus status;
    public VX_AnalyticsField progression01 = new();
    public VX_AnalyticsField progression02 = new();
    public VX_AnalyticsField progression03 = new();
    public bool useScore;
    public IntVariable? score;

    public string GetProgression01() => progression01.ToString();
    public string GetProgression02() => progression02.ToString();
    public string GetProgression03() => progression03.ToString();

    /// <summary>
    /// An unassigned variable counts as 0, so with useScore on the event still carries a score;
    /// only useScore off sends null.
    /// </summary>
    private int Score => score != null ? score.Value : 0;

    public override void SendEvent()
    {
        string p1 = GetProgression01(), p2 = GetProgression02(), p3 = GetProgression03();
        Client.ProgressionEvent(status, p1, p2, p3, useScore ? Score : null, GetCustomFieldStrings(), false);
        LogEvent();
    }

    public override string ContentLog()
    {
        string s = "GA_ProgressionEvent " + status;
        string p1 = GetProgression01(), p2 = GetProgression02(), p3 = GetProgression03();
        // Empty levels are skipped: with only the first and third filled, the line reads status,
        // first, third.
        if (p1.Length > 0) s += " - " + p1;
        if (p2.Length > 0) s += " - " + p2;
        if (p3.Length > 0) s += " - " + p3;
        if (useScore) s += " - Score: " + Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    // A level text may be a timer too; it shares the asset's timers like any custom field.
    protected override void RegisterOwnTimers(Dictionary<string, Timer> timers)
    {
        if (progression01.type == VX_AnalyticsField.FieldType.Timer) progression01.RegisterTimer(timers);
        if (progression02.type == VX_AnalyticsField.FieldType.Timer) progression02.RegisterTimer(timers);
        if (progression03.type == VX_AnalyticsField.FieldType.Timer) progression03.RegisterTimer(timers);
    }

    protected override void UnregisterOwnTimers()
    {
        // No type test here: the call also reaches fields that registered no timer.
        progression01.UnregisterTimer();
        progression02.UnregisterTimer();
        progression03.UnregisterTimer();
    }
}
