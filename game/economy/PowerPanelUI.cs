using Wormfeed.Game.UI;

namespace Wormfeed.Game.Economy;

/// <summary>
/// The pop-up panel a chest opens (identifier powerPanel); it holds the power buttons. One chest
/// gives one power: the first press of a power button in an opening is the choice, and presses
/// after it (a second button tapped before the panel has gone, a double tap) start nothing.
/// </summary>
public class PowerPanelUI : PopupPanelUI
{
    [RuntimeOnly] private bool _chosen;

    public override void Open()
    {
        _chosen = false;
        base.Open();
    }

    /// <summary>True for the first choice of this opening; false once one was made or the panel is closed.</summary>
    public bool TryChoose()
    {
        if (!IsOpen || _chosen) return false;
        _chosen = true;
        return true;
    }
}
