/*
 * Tests the upgrade data and the upgradable that applies it, without a panel or money: raising the
 * purchase event stands for a purchase that has already been paid. The upgradable loads the stored
 * level in its first frame and sets the driven value from it; each event then applies the next
 * step and stores the new level. A test must therefore write its preference before calling Start
 * and raise events only afterwards.
 */
using Tessel.Storage;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

public class UpgradeTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HostSession Isolated = new();
        public Host Host => Isolated.Host;
        public readonly UpgradeEvent Bought = DataAsset.Create<UpgradeEvent>("UpgradeBought");
        public readonly FloatVariable Base = DataAsset.Create<FloatVariable>("WidthBase");
        public readonly FloatVariable Width = DataAsset.Create<FloatVariable>("Width");
        public readonly UpgradeData Data = DataAsset.Create<UpgradeData>("Width");

        public Fixture(ValueSetType type, params (int cost, float value)[] steps)
        {
            Base.Value = 5f;
            // Differs from the base of 5, so a width of 5 after the start proves that the base was
            // applied.
            Width.Value = 1f;
            Data._upgradeID = "width";
            Data._baseValue = Base;
            Data._valueToUpgrade = Width;
            Data._upgrades = steps.Select(s => new Upgrade { Cost = s.cost, UpgradedValue = s.value, SetType = type }).ToArray();
        }

        /// <summary>An upgradable owning the upgrade; its first frame loads the stored level.</summary>
        public Upgradable Start()
        {
            var container = DataAsset.Create<UpgradeDataContainer>();
            container._upgradeDataList = new[] { Data };
            var go = new GameObject("weapon");
            var u = go.AddComponent<Upgradable>();
            u._upgradeDataContainer = container;
            u._onUpgradeButton = Bought;
            Host.Step();
            return u;
        }

        public void Dispose() => Isolated.Dispose();
    }

    [Fact]
    public void Three_purchases_cost_each_entry_in_turn_then_the_upgrade_is_maxed_and_stored()
    {
        using var f = new Fixture(ValueSetType.add, (10, 1f), (25, 2f), (60, 4f));
        f.Start();
        Assert.Equal(5f, f.Width.Value);

        var prices = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Read before the event, because raising it moves the level on and with it the price.
            prices.Add(f.Data.GetCurrentUpgradeCost());
            f.Bought.Raise(f.Data);
            Assert.Equal(i + 1, Prefs.GetInt("width"));
        }
        Assert.Equal(new[] { 10, 25, 60 }, prices);
        // Add steps pile up on the base: 5, then 6, 8 and 12.
        Assert.Equal(5f + 1f + 2f + 4f, f.Width.Value);
        Assert.Equal(3, f.Data.CurrentLevel);
        Assert.True(f.Data.IsMaxed);
        // With no next step left the price stays at the last entry instead of running past the end
        // of the array.
        Assert.Equal(60, f.Data.GetCurrentUpgradeCost());
        Assert.Equal(3, f.Host.Log.Count("ON UPGRADE BUTTON: width"));
    }

    // Stored level (null: no key) → the value the driven variable has after the first frame.
    [Theory]
    [InlineData(null, 5f)]      // fresh install: the base value
    [InlineData(2, 20f)]        // two set purchases restore exactly the second one
    [InlineData(3, 30f)]
    [InlineData(7, 30f)]        // above the entries: maxed, the last entry
    [InlineData(-4, 5f)]        // damaged: back to base
    public void Loading_applies_the_last_bought_step_once(int? stored, float expected)
    {
        using var f = new Fixture(ValueSetType.set, (10, 10f), (20, 20f), (30, 30f));
        // A null row writes no key at all, which is a different case from a stored zero.
        if (stored is int s) Prefs.SetInt("width", s);
        f.Start();
        Assert.Equal(expected, f.Width.Value);
        // A level above the entries is kept as it is, so 7 stays 7 while the value comes from the
        // third entry; a negative one such as -4 becomes -1.
        Assert.Equal(stored is null or < 0 ? -1 : stored, f.Data.CurrentLevel);
        if (stored == null)
        {
            Assert.True(f.Host.Log.Contains("Upgradable - Load upgrade width level: base"));
            Assert.True(f.Host.Log.Contains("Upgradable - Apply upgrade width level base"));
            // Loading the base writes nothing; the key first appears with a purchase.
            Assert.False(Prefs.HasKey("width"));
        }
    }

    [Fact]
    public void Buying_after_a_reload_continues_from_the_stored_level()
    {
        using var f = new Fixture(ValueSetType.multiply, (10, 2f), (20, 3f), (30, 4f));
        Prefs.SetInt("width", 1);
        f.Width.Value = 2f;   // the first step was bought over a base of 1
        f.Start();
        // Only step 0, times 2, is bought at level 1, and loading applies it to the current 2,
        // which gives 4.
        Assert.Equal(4f, f.Width.Value);   // last bought step applied once more on load
        Assert.Equal(20, f.Data.GetCurrentUpgradeCost());
        f.Bought.Raise(f.Data);
        // The next step multiplies by 3, so 4 becomes 12, and the stored level moves from 1 to 2.
        Assert.Equal(12f, f.Width.Value);
        Assert.Equal(2, Prefs.GetInt("width"));
    }

    [Fact]
    public void An_upgrade_without_steps_costs_nothing_and_never_throws()
    {
        using var f = new Fixture(ValueSetType.add);
        f.Start();
        // There is no entry to read a price from, so the cost falls back to 0.
        Assert.Equal(0, f.Data.GetCurrentUpgradeCost());
        f.Bought.Raise(f.Data);
        Assert.Equal(5f, f.Width.Value);
    }
}
