namespace Vellix.Analytics;

/// <summary>
/// An asset of analytics records. While live (between <see cref="Enable"/> and <see cref="Disable"/>,
/// called by the loader) each record with a trigger sends itself when the trigger is raised, and
/// its timer fields share the asset's timers. Records can also be sent by index from callback lists.
/// </summary>
public class VX_AnalyticsManager : DataAsset
{
    public bool showLogs = true;
    public VX_ProgressionEventData[] progressionEvents = Array.Empty<VX_ProgressionEventData>();
    public VX_ResourceEventData[] resourceEvents = Array.Empty<VX_ResourceEventData>();
    public VX_DesignEventData[] designEvents = Array.Empty<VX_DesignEventData>();
    public VX_ADEventData[] adEvents = Array.Empty<VX_ADEventData>();
    [RuntimeOnly] public Dictionary<string, Timer>? timers;
    [RuntimeOnly] public Dictionary<string, ResourceValue>? resources;

    private sealed class Switches { public bool showLogs; }

    /// <summary>Per running game: event logs are written only while this is true.</summary>
    public static bool ShowLogs
    {
        get => Host.Current.Local<Switches>().showLogs;
        set => Host.Current.Local<Switches>().showLogs = value;
    }

    public bool IsLive => timers != null;

    public void Enable()
    {
        // Enabling twice would register every trigger twice and send each event twice.
        if (IsLive)
        {
            Log.Warning($"<color={VX_AnalyticsUtility.color}>GA_Manager: {Name} is already enabled.</color>");
            return;
        }
        // No editor copies the asset's switch at validation here, so enabling does.
        ShowLogs = showLogs;
        timers = new Dictionary<string, Timer>(StringComparer.Ordinal);
        resources = new Dictionary<string, ResourceValue>(StringComparer.Ordinal);
        foreach (var e in progressionEvents ?? Array.Empty<VX_ProgressionEventData>()) { if (e == null) continue; e.Register(); e.RegisterTimers(timers); }
        foreach (var e in resourceEvents ?? Array.Empty<VX_ResourceEventData>()) { if (e == null) continue; e.Register(); e.RegisterTimers(timers); e.Init(resources); }
        foreach (var e in designEvents ?? Array.Empty<VX_DesignEventData>()) { if (e == null) continue; e.Register(); e.RegisterTimers(timers); }
        foreach (var e in adEvents ?? Array.Empty<VX_ADEventData>()) { if (e == null) continue; e.Register(); e.RegisterTimers(timers); }
    }

    public void Disable()
    {
        if (!IsLive) return;
        foreach (var e in progressionEvents ?? Array.Empty<VX_ProgressionEventData>()) { if (e == null) continue; e.Unregister(); e.UnregisterTimers(); }
        foreach (var e in resourceEvents ?? Array.Empty<VX_ResourceEventData>()) { if (e == null) continue; e.Unregister(); e.UnregisterTimers(); }
        foreach (var e in designEvents ?? Array.Empty<VX_DesignEventData>()) { if (e == null) continue; e.Unregister(); e.UnregisterTimers(); }
        foreach (var e in adEvents ?? Array.Empty<VX_ADEventData>()) { if (e == null) continue; e.Unregister(); e.UnregisterTimers(); }
        timers!.Clear();
        resources!.Clear();
        timers = null;
        resources = null;
    }

    // ---- sending a given record ----

    public static void SendEvent(VX_GAEventData? eventData) => eventData?.SendEvent();
    public static void SendProgressionEvent(VX_ProgressionEventData? eventData) => eventData?.SendEvent();
    public static void SendResourceEvent(VX_ResourceEventData? eventData) => eventData?.SendEvent();
    public static void SendDesignEvent(VX_DesignEventData? eventData) => eventData?.SendEvent();
    public static void SendADEvent(VX_ADEventData? eventData) => eventData?.SendEvent();

    // ---- sending by index (authored callback lists) ----

    public void SendProgressionEvent(int eventDataIndex) => SendAt(progressionEvents, eventDataIndex, "Progression");
    public void SendResourceEvent(int eventDataIndex) => SendAt(resourceEvents, eventDataIndex, "Resource");
    public void SendDesignEvent(int eventDataIndex) => SendAt(designEvents, eventDataIndex, "Design");
    public void SendADEvent(int eventDataIndex) => SendAt(adEvents, eventDataIndex, "AD");

    private static void SendAt<T>(T[]? list, int index, string kind) where T : VX_GAEventData
    {
        if (list == null || index < 0 || index >= list.Length)
        {
            Log.Warning("<color=" + VX_AnalyticsUtility.color + ">GA_Manager: " + kind + " Event index out of range: </color>" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        list[index]?.SendEvent();
    }

    protected override void OnDisable() => Disable();
}
