using Tessel.Animation;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>A chest that appears after its delay and, on the first touch, opens the power panel and its lid.</summary>
public class Chest : TimeCollectible
{
    internal Animator? _animator;
    internal PanelUIEvent? _onOpenPanelUI;
    internal string _openAnimParam = "Open";
    [RuntimeOnly] internal bool _collected;

    public bool Collected => _collected;

    protected override void Collect()
    {
        if (_collected) return;
        _collected = true;
        _onOpenPanelUI?.Raise(UIPanelID.powerPanel);
        _animator?.SetBool(_openAnimParam, true);
    }
}
