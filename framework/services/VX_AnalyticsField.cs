using System.Globalization;
using Vellix.Atoms;

namespace Vellix.Analytics;

/// <summary>
/// One custom field of an analytics record: a name and a value read, when the event is sent, from
/// the source its type selects. A timer field reads whole seconds of unscaled time since its
/// shared timer was last started (0 when stopped or not linked).
/// </summary>
[Serializable]
public struct VX_AnalyticsField
{
    public enum FieldType { Int = 0, IntFormat = 1, Float = 2, String = 3, Bool = 4, Vector2 = 5, Vector3 = 6, Timer = 7 }

    public FieldType type;
    public string name;
    public IntReference intValue;
    public FloatReference floatValue;
    public VX_AtomStringReference stringValue;
    public BoolReference boolValue;
    public Vector2Reference vector2Value;
    public Vector3Reference vector3Value;
    public string timerKey;
    public bool useEvents;
    public EventChannelBase? startEvent;
    public EventChannelBase? resetEvent;
    [RuntimeOnly] public Timer? timerRef;
    // The callbacks registered on the timer channels, kept to unregister the same ones.
    [RuntimeOnly] private Action? _start, _reset;

    public VX_AnalyticsField()
    {
        type = FieldType.Int;
        name = "";
        intValue = new IntReference();
        floatValue = new FloatReference();
        stringValue = new VX_AtomStringReference("");
        boolValue = new BoolReference();
        vector2Value = new Vector2Reference();
        vector3Value = new Vector3Reference();
        timerKey = "";
        useEvents = false;
        startEvent = null;
        resetEvent = null;
        timerRef = null;
        _start = null;
        _reset = null;
    }

    /// <summary>Links the shared timer under <see cref="timerKey"/> (made when new) and, with <see cref="useEvents"/>, its channels.</summary>
    public void RegisterTimer(Dictionary<string, Timer> timers)
    {
        string key = timerKey ?? "";
        if (!timers.TryGetValue(key, out var timer))
        {
            timer = new Timer();
            timers.Add(key, timer);
        }
        timerRef = timer;
        if (!useEvents) return;
        // The callbacks close over the shared timer, not over this (copied) value.
        var t = timer;
        _start = () => { t.started = true; t.startValue = Time.UnscaledNow; };
        _reset = () => t.started = false;
        startEvent?.Register(_start);
        resetEvent?.Register(_reset);
    }

    public void UnregisterTimer()
    {
        timerRef = null;
        if (_start != null) startEvent?.Unregister(_start);
        if (_reset != null) resetEvent?.Unregister(_reset);
        _start = _reset = null;
    }

    public void StartTimer()
    {
        if (timerRef == null) return;
        timerRef.started = true;
        timerRef.startValue = Time.UnscaledNow;
    }

    public void ResetTimer()
    {
        if (timerRef != null) timerRef.started = false;
    }

    /// <summary>The field's value as sent.</summary>
    public readonly string ValueToString
    {
        get
        {
            var inv = CultureInfo.InvariantCulture;
            switch (type)
            {
                case FieldType.Int: return (intValue?.Value ?? 0).ToString(inv);
                case FieldType.IntFormat: return (intValue?.Value ?? 0).ToString("000", inv);
                case FieldType.Float: return VX_AnalyticsUtility.GetFloatString(floatValue?.Value ?? 0f);
                case FieldType.String: return stringValue?.Value ?? "";
                case FieldType.Bool: return (boolValue?.Value ?? false) ? "True" : "False";
                case FieldType.Vector2:
                {
                    var v = vector2Value?.Value ?? default;
                    return "x" + VX_AnalyticsUtility.GetFloatString(v.X) + " y" + VX_AnalyticsUtility.GetFloatString(v.Y);
                }
                case FieldType.Vector3:
                {
                    var v = vector3Value?.Value ?? default;
                    return "x" + VX_AnalyticsUtility.GetFloatString(v.X) + " y" + VX_AnalyticsUtility.GetFloatString(v.Y) + " z" + VX_AnalyticsUtility.GetFloatString(v.Z);
                }
                case FieldType.Timer:
                    if (timerRef is not { started: true } t) return "0";
                    return ((int)(Time.UnscaledNow - t.startValue)).ToString(inv);
                default: return "";
            }
        }
    }

    /// <summary>Empty without a name, else the name, a blank and the value.</summary>
    public override readonly string ToString() => string.IsNullOrEmpty(name) ? "" : name + " " + ValueToString;
}
