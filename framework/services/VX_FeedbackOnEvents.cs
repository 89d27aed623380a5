using Vellix.Vibration;

namespace Vellix.Audio;

/// <summary>
/// Authored wiring from game channels to feedback: every raise of any of <see cref="channels"/>
/// (whatever its payload) asks for <see cref="soundSet"/> and, unless <see cref="haptic"/> is
/// None, for that haptic. The managers decide whether the player's switches let them through.
/// </summary>
public class VX_FeedbackOnEvents : Component
{
    public EventChannelBase?[] channels = Array.Empty<EventChannelBase?>();
    public VX_SoundSet? soundSet;
    public VX_Audio_SoundSetEvent? playSoundRequest;
    public VX_HapticType haptic = VX_HapticType.None;
    public VX_HapticTypeEvent? vibrationRequest;

    [RuntimeOnly] private Action? _raise;

    protected override void OnEnable()
    {
        _raise ??= Request;
        foreach (var channel in channels ?? Array.Empty<EventChannelBase?>()) Listen(channel, _raise);
    }

    public void Request()
    {
        if (soundSet != null) playSoundRequest?.Raise(soundSet);
        if (haptic != VX_HapticType.None) vibrationRequest?.Raise(haptic);
    }
}
