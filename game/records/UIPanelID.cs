namespace Wormfeed.Game.Records;

/// <summary>The identifier of a game panel.</summary>
public enum UIPanelID
{
    upgradePanel = 0,
    powerPanel = 1,
    endLevelPanel = 2,
}
