/*
 * Loads the shipped economy assets and checks both what they hold and that they work together in
 * play. The first test reads the weapon upgrades, then buys two through the upgrade channel and
 * looks at the shared width variable and the saved count. The second checks the identity and
 * wiring of each currency. The last runs an economy manager, a counter, a player body and a coin
 * from its template in one host, following a pickup to the balance and the stored value.
 */
using Tessel.Physics;
using Tessel.Storage;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

/// <summary>The authored economy: what the data must hold for the rules to come out right.</summary>
public class EconomyContentTests
{
    [Fact]
    public void Weapon_upgrades_use_set_steps_priced_upwards_so_a_reload_restores_what_was_bought()
    {
        using var iso = new HostSession();
        var container = iso.Host.Content.Asset<UpgradeDataContainer>("economy/upgrades/WeaponUpgrades");
        // The order matters as well as the names, because the purchases below take the width
        // upgrade by its index.
        Assert.Equal(new[] { "WeaponWidth", "WeaponStrength", "HumansToChargeSpecial" }, container.UpgradeDataList.Select(u => u.UpgradeID));
        // The panel's rows say what they raise, not the save keys.
        Assert.Equal(new[] { "BAR WIDTH", "BAR STRENGTH", "SPECIAL CHARGE" }, container.UpgradeDataList.Select(u => u.UpgradeName));
        foreach (var u in container.UpgradeDataList)
        {
            Assert.All(u._upgrades, s => Assert.Equal(ValueSetType.set, s.SetType));
            var costs = u._upgrades.Select(s => s.Cost).ToArray();
            // Equal to its own sorted copy, so no step costs less than the one before; equal costs
            // would pass.
            Assert.Equal(costs.Order(), costs);
            Assert.Same(iso.Host.Content.Asset<CurrencyData>("economy/currencies/Coins"), u.CurrencyData);
        }

        var weapon = new GameObject("weapon").AddComponent<Upgradable>();
        // Container and channel are set before the first frame, when the component starts and
        // needs them.
        weapon._upgradeDataContainer = container;
        weapon._onUpgradeButton = iso.Host.Content.Asset<UpgradeEvent>("economy/channels/UpgradeBought");
        iso.Host.Step();
        var width = iso.Host.Content.Asset<FloatVariable>("economy/weapon/Width");
        Assert.Equal(3f, width.Value);
        // Raises the purchase directly, so no coins are spent or needed here.
        weapon._onUpgradeButton.Raise(container.UpgradeDataList[0]);
        weapon._onUpgradeButton.Raise(container.UpgradeDataList[0]);
        Assert.Equal(4f, width.Value);
        // The stored number counts purchases, not width: 2 bought steps, while the width went from
        // 3 to 4. As each step sets a value, the count is enough to find it again.
        Assert.Equal(2, Prefs.GetInt("WeaponWidth"));
    }

    [Fact]
    public void Currencies_are_wired_to_their_balance_change_channels()
    {
        using var iso = new HostSession();
        foreach (var (path, id) in new[] { ("Coins", CurrencyID.coins), ("Springs", CurrencyID.springs) })
        {
            var c = iso.Host.Content.Asset<CurrencyData>("economy/currencies/" + path);
            Assert.Equal(id, c.CurrencyId);
            Assert.NotNull(c.Icon);
            // Must be the same channel object, or listeners on the currency would miss changes
            // made to its variable.
            Assert.Same(c.ValueVariable!.Changed, c.OnValueChanged);
        }
    }

    private sealed class Collector : Component, ICurrencyCollector { }

    [Fact]
    public void A_coin_from_its_template_is_picked_up_by_the_player_and_credited_and_stored()
    {
        using var iso = new HostSession();
        var content = iso.Host.Content;
        var coins = content.Asset<CurrencyData>("economy/currencies/Coins");
        var economy = new GameObject("economy").AddComponent<EconomyManager>();
        economy._currencies = new List<CurrencyData> { coins };
        var counter = new GameObject("counter").AddComponent<CurrencyUI>();   // no flying layer: credits at once
        counter._currencyData = coins;
        counter._onCurrencyObjectPickup = content.Asset<CurrencyObjectEvent>("economy/channels/CurrencyPickup");
        iso.Host.StepSeconds(0.2f);
        // The starting balance for the sum at the end: 10 + 7 = 17.
        Assert.Equal(10, coins.ValueVariable!.Value);

        var playerPosition = content.Asset<Vector3Variable>("economy/player/Position");   // the player writes it every frame
        var player = new GameObject("player");
        // Body and shared position must move together, since contact uses the one and the coin's
        // distance check the other. Six units away is out of reach for both.
        player.Transform.Position = playerPosition.Value = new Vector3(0, 0, -6);
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<CapsuleCollider>();
        player.AddComponent<Collector>();
        var coin = GameObject.Instantiate(content.LoadTemplate("pickups/Coin")).GetComponent<CurrencyObject>()!;
        coin.InitCurrencyObject(7, new Vector3(0, 0, 0), true);
        iso.Host.StepSeconds(0.5f);
        // Landed and still there, so the pickup below is due to the player's move alone.
        Assert.True(coin.GameObject.ActiveSelf);

        // From 0.9, two frames at 10 units/s leave 0.57, still more than the 0.5 needed to pick up
        // by distance, so a pickup this early must come from contact.
        player.Transform.Position = playerPosition.Value = new Vector3(0, 0, -0.9f);   // touching
        iso.Host.StepFrames(2);   // one physics step at least; the pull alone would need a third frame
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Equal(17, coins.ValueVariable.Value);
        // The credit is stored without a separate save call, under the currency's key.
        Assert.Equal(17, Prefs.GetInt("coins"));
    }
}
