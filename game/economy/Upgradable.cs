using Tessel.Storage;

namespace Wormfeed.Game.Economy;

/// <summary>
/// Owns a container of upgrades: restores and re-applies their bought levels at its first frame,
/// applies the next step of every upgrade bought on the channel and stores the levels.
/// </summary>
public class Upgradable : Component
{
    internal UpgradeDataContainer? _upgradeDataContainer;
    internal UpgradeEvent? _onUpgradeButton;
    public UpgradeDataContainer? UpgradeDataContainer => _upgradeDataContainer;

    protected override void OnStart()
    {
        LoadUpgrades();
        ListenUntilDestroyed<UpgradeData>(_onUpgradeButton, OnUpgradeButton);
    }

    /// <summary>Applies the next step of whatever upgrade arrives, counts its level up and stores the levels.</summary>
    public virtual void OnUpgradeButton(UpgradeData upgradeData)
    {
        if (upgradeData == null) return;
        if (upgradeData.CurrentLevel < 0) upgradeData.CurrentLevel = 0;
        ApplyUpgrade(upgradeData, false);
        Host.Log.Info("ON UPGRADE BUTTON: " + upgradeData.UpgradeID);
        upgradeData.CurrentLevel++;
        SaveUpgrades();
        Prefs.FlushSoon();   // a purchase: on disk by the end of the frame, with the coins it cost
    }

    public virtual void ApplyUpgrade(UpgradeData upgradeData, bool loading)
    {
        Host.Log.Info($"Upgradable - Apply upgrade {upgradeData.UpgradeID} level {LevelText(upgradeData.CurrentLevel)}");
        upgradeData.ApplyUpgrade(loading);
    }

    public void LoadUpgrades()
    {
        if (_upgradeDataContainer == null) return;
        foreach (var upgradeData in _upgradeDataContainer.UpgradeDataList)
        {
            if (upgradeData == null) continue;
            string id = upgradeData.UpgradeID;
            if (id.Length > 0) Prefs.RejectOutOfRange(id, -1, int.MaxValue);
            int level = id.Length > 0 && Prefs.HasKey(id) ? Prefs.GetInt(id) : -1;
            if (level < -1)
            {
                // A damaged save: start the upgrade from its base rather than from a level no step matches.
                Host.Log.Warning($"Upgradable - Stored level {level} of upgrade {id} is invalid; using base.");
                level = -1;
            }

            upgradeData.CurrentLevel = level;
            Host.Log.Info($"Upgradable - Load upgrade {id} level: {LevelText(level)}");
            ApplyUpgrade(upgradeData, true);
        }
    }

    public void SaveUpgrades()
    {
        if (_upgradeDataContainer == null) return;
        foreach (var upgradeData in _upgradeDataContainer.UpgradeDataList)
        {
            if (upgradeData == null || upgradeData.CurrentLevel < 0 || upgradeData.UpgradeID.Length == 0) continue;
            Prefs.SetInt(upgradeData.UpgradeID, upgradeData.CurrentLevel);
        }
    }

    private static string LevelText(int level) => level == -1 ? "base" : level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
