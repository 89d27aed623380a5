/*
 * Plays an unlock pad through its whole life with a GateFixture: a level is built, the player
 * steps on the pad, the shared button takes a click, and the pad charges the coins and unlocks the
 * gate or trap behind it. The tests read the outcome from the button, the pad, the coin balance,
 * the toasts and the stored preferences. Reload tests depend on order, because a pad looks up its
 * saved state while its level is being built, so a value must be stored before BuildLevel runs.
 */
using Tessel.Rendering;
using Tessel.Storage;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

public class UnlockAreaTests
{
    /// <summary>A trap stand-in: counts its activations and restorations.</summary>
    private sealed class CountingTrap : Unlockable
    {
        public int Activations, Loads, Buys;
        /// <summary>
        /// The base call comes first so the normal unlocking still happens. The loaded flag then
        /// splits the count, which lets a test tell a restored trap from one that was just paid
        /// for.
        /// </summary>
        public override void Unlock(bool loaded) { base.Unlock(loaded); if (loaded) Loads++; else Buys++; }
        public override void Activate() => Activations++;
    }

    /// <summary>
    /// Columns are balance, price and whether the purchase succeeds. The rows sit on both sides of
    /// the rule balance &gt;= price: 30 of 30 buys, 29 of 30 does not.
    /// </summary>
    public static TheoryData<int, int, bool> Balances => new()
    {
        { 30, 30, true },    // exactly the price
        { 100, 30, true },
        { 29, 30, false },   // one short
        { 0, 0, true },      // a free gate
    };

    [Theory, MemberData(nameof(Balances))]
    public void Standing_on_a_pad_offers_the_gate_and_a_click_pays_the_whole_price_or_asks_for_money(int balance, int price, bool bought)
    {
        using var f = new GateFixture();
        f.BuildLevel(price: price);
        f.Coins.Value = balance;

        f.StepOnPad();
        Assert.Same(f.Pad, f.Button.UnlockAreaReference);
        Assert.Equal("UNLOCK GATE", f.Button._descriptionText!.text);
        Assert.Equal(price.ToString(), f.Button._purchaseCostText!.text);
        // The button grows to full size over time, so the test lets 0.2 seconds pass before it
        // checks the scale.
        f.Crowd.Seconds(0.2f);
        Assert.Equal(Vector3.One, f.Button.Transform.LocalScale);

        f.Click();
        Assert.Equal(bought, f.Pad.Unlocked);
        Assert.Equal(bought, f.Gate.Unlocked);
        // A purchase takes the whole price at once, so 100 coins at a price of 30 leave 70. A
        // refusal leaves the balance alone, so 29 stays 29.
        Assert.Equal(bought ? balance - price : balance, f.Coins.Value);
        Assert.Equal(bought ? Array.Empty<UIMessageType>() : new[] { UIMessageType.money }, f.Toasts);
        if (bought)
        {
            Assert.Equal(Vector3.Zero, f.Button.Transform.LocalScale);
            Assert.Equal(Vector3.Zero, f.Pad.Transform.LocalScale);
            Assert.False(f.Pad.Enabled);
            // A second click on the bought pad (its reference stays) takes no more money.
            f.Click();
            // In the 100/30 row a second charge would show as 40 instead of 70.
            Assert.Equal(balance - price, f.Coins.Value);
        }
    }

    [Fact]
    public void The_offer_follows_the_player_on_and_off_the_pad_once_for_both_of_his_colliders()
    {
        using var f = new GateFixture();
        f.BuildLevel();
        int pressed = 0, released = 0;
        f.Pressed.Register(() => pressed++);
        f.Released.Register(() => released++);
        f.Coins.Value = 100;

        f.StepOnPad();
        f.StepOffPad();
        // Two of the player's colliders cross the pad, so an offer raised per collider would count
        // (2, 2) here.
        Assert.Equal((1, 1), (pressed, released));
        Assert.Null(f.Button.UnlockAreaReference);
        f.Crowd.Seconds(0.2f);
        Assert.Equal(Vector3.Zero, f.Button.Transform.LocalScale);

        // A click that lands after the player has left does nothing.
        f.Click();
        Assert.False(f.Pad.Unlocked);
        Assert.Equal(100, f.Coins.Value);
    }

    [Fact]
    public void A_pad_that_goes_with_its_level_under_the_player_withdraws_its_offer()
    {
        using var f = new GateFixture();
        f.BuildLevel();
        f.Coins.Value = 100;
        f.StepOnPad();
        // The level goes while the player still stands on the pad, with no step off, so the pad
        // itself has to clear the button's reference as it is removed.
        f.UnloadLevel();
        Assert.Null(f.Button.UnlockAreaReference);
        f.Click();
        Assert.Equal(100, f.Coins.Value);
    }

    [Fact]
    public void A_bought_gate_is_restored_on_reload_of_its_level_only()
    {
        using var f = new GateFixture();
        f.BuildLevel(levelIndex: 2, sibling: 3);
        // The key is built from the area type, the sibling index and then the level index, so
        // sibling 3 in level 2 ends in gate_3_2.
        Assert.Equal("UnlockAreagate_3_2", f.Pad.SaveKey);
        f.Coins.Value = 50;
        f.StepOnPad();
        f.Click();
        // Stored at the purchase, before any unload: the coins are already spent.
        Assert.Equal(1, f.Crowd.Host.Prefs.GetInt("UnlockAreagate_3_2"));
        f.StepOffPad();
        f.UnloadLevel();

        // Same sibling index but another level, so the key becomes gate_3_3 and the purchase
        // stored under gate_3_2 must not be found.
        f.BuildLevel(levelIndex: 3, sibling: 3);
        Assert.False(f.Pad.Unlocked);
        Assert.False(f.Gate.Unlocked);
        f.UnloadLevel();
        Assert.Equal(0, f.Crowd.Host.Prefs.GetInt("UnlockAreagate_3_3"));

        f.BuildLevel(levelIndex: 2, sibling: 3);
        Assert.True(f.Pad.Unlocked);
        Assert.True(f.Gate.Unlocked);
        // A restored gate opens like a bought one.
        Assert.True(f.GateAnimator.GetBool("Open"));
        Assert.False(f.Gate.ClosedDoors!.ActiveSelf);
        Assert.Equal(Vector3.Zero, f.Pad.Transform.LocalScale);
    }

    [Fact]
    public void Keys_of_different_levels_never_meet()
    {
        // Without a separator both keys would run together: gate, 1, 23 and gate, 12, 3 each spell
        // gate123.
        Assert.NotEqual(UnlockArea.SaveKeyOf(UnlockArea.AreaId(UnlockAreaType.gate, 1), 23),
                        UnlockArea.SaveKeyOf(UnlockArea.AreaId(UnlockAreaType.gate, 12), 3));
        Assert.NotEqual(UnlockArea.SaveKeyOf(UnlockArea.AreaId(UnlockAreaType.gate, 1), 2),
                        UnlockArea.SaveKeyOf(UnlockArea.AreaId(UnlockAreaType.trap, 1), 2));
    }

    [Fact]
    public void A_damaged_or_missing_state_reads_as_locked()
    {
        using var f = new GateFixture();
        // A purchase stores 1. The 7 is written before the level is built, since that is when the
        // pad reads its key.
        f.Crowd.Host.Prefs.SetInt("UnlockAreagate_0_1", 7);
        f.BuildLevel();
        Assert.False(f.Pad.Unlocked);
    }

    [Fact]
    public void A_trap_pad_shows_its_look_plays_the_effect_only_when_bought_and_fires_when_stepped_on()
    {
        using var f = new GateFixture();
        var trapGo = new GameObject("Trap");
        var trap = trapGo.AddComponent<CountingTrap>();
        f.BuildLevel(thing: trap, price: 10);
        // (the gate's own pad is swapped for the trap's in this level)
        var locked = new GameObject("Locked");
        var unlocked = new GameObject("Unlocked");
        f.Pad._lockedMesh = locked;
        f.Pad._unlockedMesh = unlocked;
        var vfx = f.Pad.GameObject.AddComponent<ParticleSystem>();
        // Switched off so that the effect can be playing later only because the purchase started
        // it.
        vfx.PlayOnEnable = false;
        f.Pad._unlockVFX = vfx;
        var animator = f.Pad.GameObject.AddComponent<Tessel.Animation.Animator>();
        animator.ControllerName = "pad";
        f.Pad._animator = animator;

        f.Coins.Value = 10;
        f.StepOnPad();
        Assert.Equal("UNLOCK TRAP", f.Button._descriptionText!.text);
        // Stepping on a locked trap pad makes the offer but does not fire the trap.
        Assert.Equal(0, trap.Activations);
        f.Click();
        Assert.Equal((1, 0), (trap.Buys, trap.Loads));
        Assert.False(locked.ActiveSelf);
        Assert.True(unlocked.ActiveSelf);
        Assert.True(vfx.IsPlaying);
        // A bought gate pad disables itself, but a trap pad has to stay enabled to react to later
        // steps.
        Assert.True(f.Pad.Enabled);

        f.StepOffPad();
        Assert.False(animator.GetBool("Pressed"));
        f.StepOnPad();
        // The count is 1 after the purchase and this new arrival together, so buying while
        // standing on the pad did not fire the trap.
        Assert.Equal(1, trap.Activations);
        Assert.True(animator.GetBool("Pressed"));
        f.StepOffPad();
        Assert.False(animator.GetBool("Pressed"));
        f.UnloadLevel();

        // Restored: the unlocked look without the effect.
        var trap2 = new GameObject("Trap").AddComponent<CountingTrap>();
        f.BuildLevel(thing: trap2);
        // The new trap starts with zero counts, and its pad has the same key as the bought one, so
        // the single load comes from the stored purchase.
        Assert.Equal(1, trap2.Loads);
        Assert.True(f.Pad.Unlocked);
    }

    [Fact]
    public void Two_pads_on_one_key_are_reported()
    {
        using var f = new GateFixture();
        f.BuildLevel();
        // Keeps hold of the first level before the second build, so the test can destroy it by
        // hand at the end.
        var first = f.Level;
        f.BuildLevel();
        Assert.True(f.Crowd.Host.Log.Contains("another pad already uses the key UnlockAreagate_0_1", LogLevel.Warning));
        GameObject.Destroy(first);
    }
}
