using Wormfeed.Engine.Storage;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

/// <summary>The authored economy: what the data must hold for the rules to come out right.</summary>
public class EconomyContentTests
{
    [Fact]
    public void Weapon_upgrades_use_set_steps_priced_upwards_so_a_reload_restores_what_was_bought()
    {
        using var iso = new IsolatedHost();
        var container = iso.Host.Content.Asset<UpgradeDataContainer>("economy/upgrades/WeaponUpgrades");
        Assert.Equal(new[] { "WeaponWidth", "WeaponStrength", "HumansToChargeSpecial" }, container.UpgradeDataList.Select(u => u.UpgradeID));
        foreach (var u in container.UpgradeDataList)
        {
            Assert.All(u._upgrades, s => Assert.Equal(ValueSetType.set, s.SetType));
            var costs = u._upgrades.Select(s => s.Cost).ToArray();
            Assert.Equal(costs.Order(), costs);
            Assert.Same(iso.Host.Content.Asset<CurrencyData>("economy/currencies/Coins"), u.CurrencyData);
        }

        var weapon = new GameObject("weapon").AddComponent<Upgradable>();
        weapon._upgradeDataContainer = container;
        weapon._onUpgradeButton = iso.Host.Content.Asset<UpgradeEvent>("economy/channels/UpgradeBought");
        iso.Host.Step();
        var width = iso.Host.Content.Asset<FloatVariable>("economy/weapon/Width");
        Assert.Equal(3f, width.Value);
        weapon._onUpgradeButton.Raise(container.UpgradeDataList[0]);
        weapon._onUpgradeButton.Raise(container.UpgradeDataList[0]);
        Assert.Equal(4f, width.Value);
        Assert.Equal(2, Prefs.GetInt("WeaponWidth"));
    }

    [Fact]
    public void Currencies_are_wired_to_their_balance_change_channels()
    {
        using var iso = new IsolatedHost();
        foreach (var (path, id) in new[] { ("Coins", CurrencyID.coins), ("Springs", CurrencyID.springs) })
        {
            var c = iso.Host.Content.Asset<CurrencyData>("economy/currencies/" + path);
            Assert.Equal(id, c.CurrencyId);
            Assert.NotNull(c.Icon);
            Assert.Same(c.ValueVariable!.Changed, c.OnValueChanged);
        }
    }
}
