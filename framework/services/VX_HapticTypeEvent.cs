namespace Vellix.Vibration;

/// <summary>Requests for one haptic of a type.</summary>
public class VX_HapticTypeEvent : EventChannel<VX_HapticType> { }
