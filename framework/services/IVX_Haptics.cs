namespace Vellix.Vibration;

/// <summary>The device's haptics facility as the vibration manager uses it.</summary>
public interface IVX_Haptics
{
    /// <summary>Switches haptics on (once, before the first haptic).</summary>
    void Enable();
    /// <summary>One haptic of a type: no fallback to a plain vibration, no game-controller rumble.</summary>
    void Play(VX_HapticType type);
    /// <summary>A continuous haptic: fallback type None, no controller rumble, full intensity.</summary>
    void StartContinuous(float intensity, float sharpness, float duration);
    void StopContinuous();
}
