namespace Vellix.Vibration;

/// <summary>The kinds of single haptic the vibration manager passes to the device.</summary>
public enum VX_HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}
