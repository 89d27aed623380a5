/*
 * Checks how EconomyManager carries currency balances between the preference store and their
 * variables. Currency builds a currency around its balance variable, StartManager hands currencies
 * to a new manager and steps one frame, and Fixture pairs a fresh session with coins starting at
 * 50 and springs at 3. Tests seed the store before starting the manager, then step 0.2 s so that
 * the delayed load has run before they compare. The store keys are the currency names, "coins" and
 * "springs".
 */
using Tessel.Storage;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

public class EconomyManagerTests
{
    internal static CurrencyData Currency(CurrencyID id, int starting)
    {
        var balance = DataAsset.Create<IntVariable>(id + "Balance");
        var c = DataAsset.Create<CurrencyData>(id.ToString());
        c.CurrencyId = id;
        c.ValueVariable = balance;
        // The currency's change event is the variable's own, so a plain write to Value is what its
        // listeners hear.
        c.OnValueChanged = balance.Changed;
        c.StartingValue = new IntReference(starting);
        return c;
    }

    private static EconomyManager StartManager(Host host, params CurrencyData[] currencies)
    {
        var m = new GameObject("economy").AddComponent<EconomyManager>();
        // The list is filled after AddComponent but before the step, so the manager's first frame
        // already finds its currencies.
        m._currencies = currencies.ToList();
        host.Step();
        return m;
    }

    private sealed class Fixture : IDisposable
    {
        public readonly HostSession Isolated = new();
        public Host Host => Isolated.Host;
        public readonly CurrencyData Coins = Currency(CurrencyID.coins, 50);
        public readonly CurrencyData Springs = Currency(CurrencyID.springs, 3);

        public EconomyManager Start() => StartManager(Host, Coins, Springs);

        public void Dispose() => Isolated.Dispose();
    }

    // Stored coins and springs (null: no key) → the balances once loaded.
    [Theory]
    [InlineData(null, null, 50, 3)]
    [InlineData(0, 0, 50, 3)]        // a stored 0 loads as the starting value
    [InlineData(120, 7, 120, 7)]     // loading the first currency must not overwrite the second's stored balance
    [InlineData(-9, 1, 50, 1)]
    public void Stored_balances_replace_the_starting_values_after_the_delay(int? coins, int? springs, int expectCoins, int expectSprings)
    {
        using var f = new Fixture();
        if (coins is int c) Prefs.SetInt("coins", c);
        if (springs is int s) Prefs.SetInt("springs", s);
        f.Start();
        // One frame after the start the load is still pending, so even the 120 and 7 row shows 50
        // and 3 here.
        Assert.Equal((50, 3), (f.Coins.ValueVariable!.Value, f.Springs.ValueVariable!.Value));
        f.Host.StepSeconds(0.2f);
        Assert.Equal((expectCoins, expectSprings), (f.Coins.ValueVariable.Value, f.Springs.ValueVariable.Value));
        // The loaded result must also be in the store: with no keys it ends up holding 50 and 3,
        // and a stored -9 is replaced by 50.
        Assert.Equal((expectCoins, expectSprings), (Prefs.GetInt("coins"), Prefs.GetInt("springs")));
    }

    [Fact]
    public void A_negative_stored_balance_is_reported_as_damage_and_a_stored_zero_is_not()
    {
        using var f = new Fixture();
        // Written as raw text after the session exists, so this relies on the store not having
        // read its file yet.
        File.WriteAllText(Path.Combine(f.Isolated.DataFolder, PreferenceStore.FileName),
            "{ \"version\": 1, \"ints\": { \"coins\": -50, \"springs\": 0 } }");
        f.Start();
        f.Host.StepSeconds(0.2f);
        Assert.Equal((50, 3), (f.Coins.ValueVariable!.Value, f.Springs.ValueVariable!.Value));
        Assert.Equal(1, f.Host.Log.Count("key \"coins\" in \"ints\" holds the number -50", LogLevel.Warning));
        Assert.Equal(0, f.Host.Log.Count("\"springs\"", LogLevel.Warning));
        // The damaged file is kept as a numbered copy beside the store.
        Assert.True(File.Exists(Path.Combine(f.Isolated.DataFolder, PreferenceStore.FileName + ".damaged-1")));
    }

    [Fact]
    public void Spending_below_zero_leaves_and_stores_zero_and_every_change_is_stored()
    {
        using var f = new Fixture();
        Prefs.SetInt("coins", 10);
        f.Start();
        f.Host.StepSeconds(0.2f);
        // 10 - 25 would be -15; both the variable and the store must end at 0.
        f.Coins.ValueVariable!.Value -= 25;
        Assert.Equal(0, f.Coins.ValueVariable.Value);
        Assert.Equal(0, Prefs.GetInt("coins"));
        f.Springs.ValueVariable!.Value += 4;
        Assert.Equal(7, Prefs.GetInt("springs"));
    }

    [Fact]
    public void A_change_before_the_stored_balances_are_read_does_not_overwrite_them()
    {
        using var f = new Fixture();
        Prefs.SetInt("coins", 400);
        f.Start();
        // This makes the variable 51 while the store holds 400. The pending load then replaces 51
        // with 400, so the early coin is lost and the stored balance wins.
        f.Coins.ValueVariable!.Value += 1;
        Assert.Equal(400, Prefs.GetInt("coins"));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(400, f.Coins.ValueVariable.Value);
    }

    [Fact]
    public void Balances_earned_in_one_run_are_there_in_the_next()
    {
        using var iso = new HostSession();
        var coins = Currency(CurrencyID.coins, 50);
        StartManager(iso.Host, coins, Currency(CurrencyID.springs, 3));
        iso.Host.StepSeconds(0.2f);
        coins.ValueVariable!.Value += 40;

        var host = iso.Restart();
        // New currency assets start again at 50, so the 90 expected below (50 + 40) can only have
        // come through the store.
        coins = Currency(CurrencyID.coins, 50);
        var springs = Currency(CurrencyID.springs, 3);
        StartManager(host, coins, springs);
        host.StepSeconds(0.2f);
        Assert.Equal((90, 3), (coins.ValueVariable!.Value, springs.ValueVariable!.Value));
    }
}
