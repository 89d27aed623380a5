using Tessel.Tweening;

namespace Wormfeed.Game.UI;

/// <summary>A panel whose body grows from nothing when it opens and shrinks back when it closes.</summary>
public class PopupPanelUI : PanelUI
{
    protected override void InitPanel()
    {
        if (_mainPanel != null) _mainPanel.Transform.LocalScale = Vector3.Zero;
    }

    protected override void OpenAnimation()
    {
        StopBody()?.TweenScale(Vector3.One, _openPanelDuration.Value);
    }

    protected override void CloseAnimation()
    {
        var body = StopBody();
        if (body == null) { ClearOpenFlag(); return; }
        body.TweenScale(Vector3.Zero, _closePanelDuration.Value).OnComplete(ClearOpenFlag);
    }
}
