namespace Wormfeed.Game.Economy;

/// <summary>A channel whose payload is the upgrades an upgrade panel should show.</summary>
public class UpgradePanelEvent : EventChannel<UpgradeDataContainer> { }
