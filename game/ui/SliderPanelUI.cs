using Tessel.Tweening;

namespace Wormfeed.Game.UI;

/// <summary>A panel whose body slides vertically between a closed and an open height.</summary>
public class SliderPanelUI : PanelUI
{
    internal float _openHeight;
    internal float _closedHeight = -1400f;

    /// <summary>The body's local height when slid in.</summary>
    public float OpenHeight => _openHeight;

    protected override void InitPanel()
    {
        if (_mainPanel != null) _mainPanel.Transform.LocalPosition = new Vector3(0, _closedHeight, 0);
    }

    protected override void OpenAnimation()
    {
        StopBody()?.TweenLocalMoveY(_openHeight, _openPanelDuration.Value);
    }

    protected override void CloseAnimation()
    {
        var body = StopBody();
        if (body == null) { ClearOpenFlag(); return; }
        body.TweenLocalMoveY(_closedHeight, _closePanelDuration.Value).OnComplete(ClearOpenFlag);
    }
}
