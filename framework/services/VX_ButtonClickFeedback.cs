using Vellix.Vibration;
using Tessel.UI;

namespace Vellix.Audio;

/// <summary>
/// A click sound (and haptic) for every push-button of an interface: at its first frame it listens
/// to the clicks of each button under <see cref="root"/> (this object's topmost ancestor when
/// unassigned), inactive ones included. Buttons made later are not heard.
/// </summary>
public class VX_ButtonClickFeedback : Component
{
    public Transform? root;
    public VX_SoundSet? soundSet;
    public VX_Audio_SoundSetEvent? playSoundRequest;
    public VX_HapticType haptic = VX_HapticType.None;
    public VX_HapticTypeEvent? vibrationRequest;

    [RuntimeOnly] private readonly List<Button> _buttons = new();
    [RuntimeOnly] private Action? _click;

    public int ButtonCount => _buttons.Count;

    protected override void OnStart()
    {
        _click ??= Click;
        var from = root ?? Transform.Root;
        from.GameObject.GetComponentsInChildren(_buttons, includeInactive: true);
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].onClick.AddListener(_click);
    }

    protected override void OnDestroyed()
    {
        if (_click == null) return;
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].onClick.RemoveListener(_click);
        _buttons.Clear();
    }

    public void Click()
    {
        if (soundSet != null) playSoundRequest?.Raise(soundSet);
        if (haptic != VX_HapticType.None) vibrationRequest?.Raise(haptic);
    }
}
