using Tessel.Tweening;
using Tessel.UI;

namespace Wormfeed.Game.UI;

/// <summary>
/// Base of every game button: a click punches the button's scale and, after a short delay (or after
/// the whole punch), invokes the authored callbacks. Every click schedules its own call.
/// </summary>
public class UIButton : Component
{
    // The delayed call's delegate, made with the component: a named call's is made by reflection
    // at its first scheduling, in the middle of play.
    [RuntimeOnly] private readonly Action _callEvent;

    public UIButton() => _callEvent = CallEvent;

    /// <summary>Delay of the callback when it does not wait for the punch.</summary>
    public const float QuickCallDelay = 0.1f;
    public const int PunchVibrato = 10;
    public const float PunchElasticity = 1f;

    internal CallbackList _event = new();
    internal Button? _button;
    internal bool _callEventAfterAnimation;
    internal float _punchScale = 0.15f;
    internal float _punchDuration = 0.3f;

    [RuntimeOnly] private Action? _onClick;

    public CallbackList Event => _event;
    public Button? PushButton => _button;

    protected override void OnCreate()
    {
        if (_button == null) _button = GetComponent<Button>() ?? GameObject.AddComponent<Button>();
    }

    protected override void OnStart()
    {
        if (_button == null) return;
        _onClick ??= OnButtonClick;
        _button.onClick.AddListener(_onClick);
    }

    protected override void OnDestroyed()
    {
        if (_button != null && _onClick != null) _button.onClick.RemoveListener(_onClick);
    }

    public virtual void OnButtonClick()
    {
        var t = Transform;
        t.KillTweens(false);
        t.LocalScale = Vector3.One;
        t.TweenPunchScale(new Vector3(_punchScale), _punchDuration, PunchVibrato, PunchElasticity);
        Schedule(nameof(CallEvent), _callEvent, _callEventAfterAnimation ? _punchDuration : QuickCallDelay);
    }

    protected virtual void CallEvent() => _event.Invoke();
}
