using Tessel.Tweening;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.UI;

/// <summary>
/// A button hidden until the progression goal is announced; pressing it hides it again and asks
/// for the end-of-level panel. Its attention animation runs only while it is shown.
/// </summary>
public class EndLevelButtonUI : UIButton
{
    public const float ShowDuration = 0.15f;

    internal EventChannel? _onProgressionGoalReached;
    internal PanelUIEvent? _onOpenEndLevelPanel;
    /// <summary>Authored animation (any component that animates while enabled); only switched on and off here.</summary>
    internal Component? _tweenAnimation;

    [RuntimeOnly] private Action? _onClickEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_tweenAnimation != null) _tweenAnimation.Enabled = false;
    }

    protected override void OnStart()
    {
        base.OnStart();
        Transform.LocalScale = Vector3.Zero;
        ListenUntilDestroyed(_onProgressionGoalReached, OnProgressionGoalReached);
        _onClickEvent ??= OnClickEvent;
        _event.AddListener(_onClickEvent);
    }

    private void OnProgressionGoalReached() => ShowButton(true);

    public void ShowButton(bool show)
    {
        // The click punch would otherwise write the full scale back over the hiding tween.
        Transform.KillTweens(false);
        Transform.TweenScale(show ? Vector3.One : Vector3.Zero, ShowDuration);
        if (_tweenAnimation != null) _tweenAnimation.Enabled = show;
    }

    private void OnClickEvent()
    {
        ShowButton(false);
        _onOpenEndLevelPanel?.Raise(UIPanelID.endLevelPanel);
    }
}
