using Tessel.Services;

namespace Vellix.Analytics;

/// <summary>
/// An authored analytics record: custom fields and an optional trigger. Once registered, any raise
/// of the trigger, whatever its payload, sends the record. The derived kinds compose and send.
/// </summary>
[Serializable]
public class VX_GAEventData
{
    public VX_AnalyticsField[] customFields = Array.Empty<VX_AnalyticsField>();
    public EventChannelBase? trigger;
    [RuntimeOnly] private ChannelBindings? _listening;

    public virtual void SendEvent() { }

    public virtual string ContentLog() => "";

    public void Register() => (_listening ??= new()).Listen(trigger, SendEvent);

    public void Unregister() => _listening?.ReleaseAll();

    public void RegisterTimers(Dictionary<string, Timer> timers)
    {
        var fields = customFields;
        if (fields == null) return;
        for (int i = 0; i < fields.Length; i++)
            if (fields[i].type == VX_AnalyticsField.FieldType.Timer) fields[i].RegisterTimer(timers);
        RegisterOwnTimers(timers);
    }

    public void UnregisterTimers()
    {
        var fields = customFields;
        if (fields != null)
            for (int i = 0; i < fields.Length; i++)
                if (fields[i].type == VX_AnalyticsField.FieldType.Timer) fields[i].UnregisterTimer();
        UnregisterOwnTimers();
    }

    /// <summary>Timer fields a kind holds outside <see cref="customFields"/> (a progression's levels).</summary>
    protected virtual void RegisterOwnTimers(Dictionary<string, Timer> timers) { }
    protected virtual void UnregisterOwnTimers() { }

    /// <summary>Field name to field text, in order. A repeated name is an authoring error: the first one counts.</summary>
    public Dictionary<string, string> GetCustomFieldStrings()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        AddCustomFields(map);
        return map;
    }

    protected void AddCustomFields(Dictionary<string, string> map)
    {
        var fields = customFields;
        if (fields == null) return;
        for (int i = 0; i < fields.Length; i++)
        {
            string key = fields[i].name ?? "";
            if (!map.TryAdd(key, fields[i].ValueToString))
                Log.Warning($"<color={VX_AnalyticsUtility.color}>{GetType().Name}: custom field '{key}' is named twice; the first one is sent.</color>");
        }
    }

    public void LogEvent()
    {
        if (!VX_AnalyticsManager.ShowLogs) return;
        string text = ContentLog();
        var fields = customFields;
        if (fields != null && fields.Length > 0)
        {
            var parts = new string[fields.Length];
            for (int i = 0; i < fields.Length; i++) parts[i] = fields[i].name + "=" + fields[i].ValueToString;
            text += " - " + string.Join(", ", parts);
        }
        Log.Info("<color=" + VX_AnalyticsUtility.color + ">" + text + "</color>");
    }

    protected static IAnalyticsClient Client => Host.Current.Services.Analytics;
}
