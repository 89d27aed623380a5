using Wormfeed.Game.UI;

namespace Wormfeed.Game.Economy;

/// <summary>The pop-up panel a chest opens (identifier powerPanel); it holds the power buttons.</summary>
public class PowerPanelUI : PopupPanelUI
{
}
