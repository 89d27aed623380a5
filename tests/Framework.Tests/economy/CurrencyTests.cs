/*
 * Checks how VX_Currency pays, earns, stores and announces a balance. Each test builds an
 * EconomyRig, gets a currency from it and then compares up to three views of the same balance: the
 * currency's Value, the float kept in the host's Prefs under "VX_currency_" plus the asset name,
 * and the values that the shared channels recorded. Enabling a currency already announces its
 * start balance, so a test either clears Announced first or counts that entry.
 */
using Vellix.Economy;

namespace Wormfeed.Framework.Tests.economy;

public class CurrencyTests
{
    [Theory]
    [InlineData(5f, true, 0f)]
    [InlineData(4.99f, false, 4.99f)]
    public void Paying_the_whole_balance_succeeds_and_paying_more_is_refused(float balance, bool paid, float left)
    {
        using var rig = new EconomyRig();
        var c = rig.Currency(startAmount: balance);
        // Drops the start announcement, so the counts below come from Pay alone.
        rig.Announced.Clear();
        Assert.Equal(paid, c.Pay(5f, true));
        Assert.Equal(left, c.Value);
        // The fallback of -1 tells a missing key apart from a stored 0, which is the balance
        // expected when 5 is paid from 5.
        Assert.Equal(left, rig.Host.Prefs.GetFloat("VX_currency_Gems", -1f));
        // A payment gives one announcement and one spent event; a refusal gives only the refused
        // event, so 4.99 against 5 ends as (0, 1, 0).
        Assert.Equal(paid ? (1, 0, 1) : (0, 1, 0), (rig.Announced.Count, rig.RefusedCount, rig.SpentCount));
    }

    [Fact]
    public void A_refusal_without_transaction_events_is_silent_and_a_quiet_payment_still_announces_the_balance()
    {
        using var rig = new EconomyRig();
        var c = rig.Currency(startAmount: 3f);
        rig.Announced.Clear();
        Assert.False(c.Pay(10f, false));
        Assert.True(c.Pay(1f, false));
        // Only the second payment leaves an entry, 3 - 1 = 2. The refused 10 changes nothing and
        // so announces nothing.
        Assert.Equal(new[] { 2f }, rig.Announced);
        Assert.Equal((0, 0), (rig.RefusedCount, rig.SpentCount));
    }

    [Fact]
    public void A_new_player_starts_with_the_start_amount_stored_and_a_stored_balance_wins_later()
    {
        using var rig = new EconomyRig();
        var c = rig.Currency(startAmount: 10f);
        Assert.Equal(10f, rig.Host.Prefs.GetFloat("VX_currency_Gems", -1f));
        Assert.Equal(new[] { 10f }, rig.Announced);                  // announced when enabled

        c.Earn(2.5f, false);
        Assert.Equal(12.5f, rig.Host.Prefs.GetFloat("VX_currency_Gems", -1f));   // stored even unannounced
        Assert.Single(rig.Announced);
        var half = DataAsset.Create<FloatConstant>();
        half.value = 0.5f;
        // Earning through a variable announces by default: 12.5 + 0.5 gives the 13 in the final
        // list, while the unannounced 12.5 is absent from it.
        c.Earn(half);
        c.Earn((FloatVariable?)null);                                 // nothing given: nothing happens
        c.Value = 20f;
        Assert.Equal(new[] { 10f, 13f, 20f }, rig.Announced);

        var again = rig.Currency(startAmount: 10f);                   // the same asset name reads the store
        Assert.Equal(20f, again.Value);
        var other = rig.Currency(name: "Stars", startAmount: 1f);
        Assert.Equal(1f, other.Value);
    }

    [Fact]
    public void A_damaged_stored_balance_or_a_non_number_amount_never_poisons_the_balance()
    {
        using var rig = new EconomyRig();
        // The bad value must be stored before the currency is made, because the store is read
        // while the rig enables it.
        rig.Host.Prefs.SetFloat("VX_currency_Gems", float.NaN);
        var c = rig.Currency(startAmount: 4f);
        Assert.Equal(4f, c.Value);
        Assert.True(rig.Host.Log.Contains("not a number", LogLevel.Warning));
        c.Earn(float.PositiveInfinity);
        Assert.False(c.Pay(float.NaN, true));
        Assert.Equal(4f, c.Value);
        Assert.Equal(4f, rig.Host.Prefs.GetFloat("VX_currency_Gems", -1f));

        rig.Host.Prefs.SetFloat("VX_currency_Owed", -100f);              // a balance is never read below zero
        Assert.Equal(2f, rig.Currency(name: "Owed", startAmount: 2f).Value);
        Assert.True(rig.Host.Log.Contains("below zero (-100)", LogLevel.Warning));
    }

    [Fact]
    public void Value_readers_of_float_variables_see_the_balance()
    {
        using var rig = new EconomyRig();
        var c = rig.Currency(startAmount: 7f);
        // Reads through the base type, so a consumer that knows only float variables must also get
        // 7 + 1 = 8.
        SharedVariable<float> asVariable = c;
        c.Earn(1f);
        Assert.Equal(8f, asVariable.Value);
    }
}
