namespace Wormfeed.Game.Economy;

/// <summary>A channel whose payload is the upgrade whose next step was bought.</summary>
public class UpgradeEvent : EventChannel<UpgradeData> { }
