using Tessel.Storage;

namespace Vellix.Vibration;

/// <summary>
/// Forwards haptic requests to the device's haptics facility behind the player's vibration switch.
/// The switch is read from the preference store ("vibrationON", absent means on, anything but 1
/// reads as off; a stored value other than 0 or 1 is damage, dropped with a warning) each time the manager is enabled and stored on every change. The continuous
/// haptic does not consult the switch. The facility is the host's desktop layer unless
/// <see cref="Haptics"/> is given another.
/// </summary>
public class VX_VibrationManager : Component
{
    public const string vibrationKey = "vibrationON";
    public bool showLogs;
    public SharedVariable<bool>? vibrationStatus;
    public float loopInstensity = 0.2f;
    public float loopSharpness = 0.75f;
    public float loopDuration = 1f;
    public EventChannel<bool>? onVibrationStatusChange;
    public VX_HapticTypeEvent? vibrationRequest;
    /// <summary>Writes the desktop layer's debug lines.</summary>
    public bool debugHaptics;

    [RuntimeOnly] private IVX_Haptics? _haptics;

    public IVX_Haptics Haptics
    {
        get => _haptics ??= new VX_DesktopHaptics(Host) { Debug = debugHaptics };
        set => _haptics = value;
    }

    public bool VibrationOn => vibrationStatus != null && vibrationStatus.Value;

    protected override void OnEnable()
    {
        Prefs.RejectOutOfRange(vibrationKey, 0, 1);   // a switch stores 0 or 1: anything else is damage and reads as on
        if (vibrationStatus != null) vibrationStatus.Value = Prefs.GetInt(vibrationKey, 1) == 1;
        else Host.Log.Warning($"<color=#ffb8e0>Vibration: no vibration switch assigned on '{Name}'; nothing vibrates.</color>");
        Listen(onVibrationStatusChange, Save);
        Listen<VX_HapticType>(vibrationRequest, Custom);
    }

    protected override void OnStart() => Haptics.Enable();

    public void Save()
    {
        if (vibrationStatus != null) Prefs.SetInt(vibrationKey, vibrationStatus.Value ? 1 : 0);
    }

    public void Selection() => Custom(VX_HapticType.Selection);
    public void Success() => Custom(VX_HapticType.Success);
    public void Warning() => Custom(VX_HapticType.Warning);
    public void Failure() => Custom(VX_HapticType.Failure);
    public void Light() => Custom(VX_HapticType.LightImpact);
    public void Medium() => Custom(VX_HapticType.MediumImpact);
    public void Heavy() => Custom(VX_HapticType.HeavyImpact);
    public void Rigid() => Custom(VX_HapticType.RigidImpact);
    public void Soft() => Custom(VX_HapticType.SoftImpact);

    public void Custom(VX_HapticType type)
    {
        if (!VibrationOn) return;
        Haptics.Play(type);
        if (showLogs) Host.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=#ffb8e0>Vibration {0}</color>", type));
    }

    public void StartLoop() => Haptics.StartContinuous(loopInstensity, loopSharpness, loopDuration);
    public void CustomLoop(float intensity, float sharpness, float duration) => Haptics.StartContinuous(intensity, sharpness, duration);
    public void StopLoop() => Haptics.StopContinuous();
}
