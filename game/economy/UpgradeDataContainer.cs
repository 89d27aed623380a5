namespace Wormfeed.Game.Economy;

/// <summary>The upgrades one upgradable owns, in load and save order.</summary>
public class UpgradeDataContainer : DataAsset
{
    internal UpgradeData[] _upgradeDataList = Array.Empty<UpgradeData>();

    public UpgradeData[] UpgradeDataList => _upgradeDataList ?? Array.Empty<UpgradeData>();
}
