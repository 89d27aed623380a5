/*
 * Checks VX_WalletPanel together with a real currency: how the balance is written, how a collected
 * amount flies to the wallet and how spending or a refusal flashes the highlight. The nested Rig
 * gives the panel the same channels that EconomyRig gives the currency, so a payment reaches the
 * panel through events alone. The main rule under test is that an earned amount enters the stored
 * balance at once, while the display and the announcement wait until the flying copy arrives.
 */
using System.Globalization;
using Vellix.Economy;
using Vellix.Utility;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.economy;

public class WalletPanelTests
{
    private sealed class Rig : IDisposable
    {
        public readonly EconomyRig Economy = new();
        public readonly VX_Currency Currency;
        public readonly VX_WalletPanel Wallet;
        public readonly Text Amount;
        public readonly Image Background;
        public readonly VX_DropDataEvent Collected;
        /// <summary>
        /// Raised once per arriving copy, so EarnedCount counts finished flights and not started
        /// ones.
        /// </summary>
        public readonly VoidEvent Earned;
        public int EarnedCount;

        public Rig(float start = 0f, float travel = 0.5f, int decimals = 0)
        {
            Economy.TopCamera();
            Currency = Economy.Currency(startAmount: start);
            Collected = DataAsset.Create<VX_DropDataEvent>("Collected");
            Earned = DataAsset.Create<VoidEvent>("Earned");
            Earned.Register(() => EarnedCount++);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var copy = GameObject.CreateTemplate("Copy");
            copy.AddComponent<RectTransform>().sizeDelta = new Vector2(40, 40);
            copy.AddComponent<VX_Drop>();

            var panel = new GameObject("Wallet");
            // The panel is switched on only after its listeners, template and texts are set, since
            // it subscribes and shows the balance on being enabled.
            panel.SetActive(false);
            panel.Transform.SetParent(canvas.Transform);
            panel.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(200, 80), new Vector2(-20, -20));
            var bg = new GameObject("Highlight");
            bg.Transform.SetParent(panel.Transform);
            Background = bg.AddComponent<Image>();
            bg.AddComponent<VX_UtilityAnimations>().popInOnEnable = false;
            var label = new GameObject("Amount");
            label.Transform.SetParent(panel.Transform);
            Amount = label.AddComponent<Text>();
            Wallet = panel.AddComponent<VX_WalletPanel>();
            Wallet.currency = Currency;
            Wallet.dropUITemplate = copy.GetComponent<VX_Drop>();
            Wallet.amountText = Amount;
            Wallet.decimalDigits = decimals;
            Wallet.travelDuration = new FloatReference(travel);
            Wallet.spawnListener = Collected;
            // These three are the very channels the rig's currency raises; other channel objects
            // would leave the panel deaf to it.
            Wallet.currencyChangeListener = Economy.Changed;
            Wallet.insufficientCurrencyListener = Economy.Refused;
            Wallet.currencySpentListener = Economy.Spent;
            Wallet.onCurrencyDropEarned = Earned;
            Wallet.backgroundHighlight = Background;
            panel.SetActive(true);
        }

        public Host Host => Economy.Host;
        public void Dispose() => Economy.Dispose();
    }

    /// <summary>
    /// Halves round away from zero: 12.5 becomes 13 and -3.25 becomes -3.3, where rounding to even
    /// would give 12 and -3.2. The digits asked for are filled up, so 12.5 with two decimals reads
    /// 12.50.
    /// </summary>
    [Theory]
    [InlineData(2, 12.5f, "12.50")]
    [InlineData(0, 12.5f, "13")]
    [InlineData(0, 1234.4f, "1,234")]
    [InlineData(1, -3.25f, "-3.3")]
    public void The_balance_is_shown_with_group_separators_and_exactly_the_decimals_asked_for(int decimals, float balance, string shown)
    {
        // Group and decimal signs depend on the current culture, so it is fixed for the test and
        // put back in the finally block even when an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var rig = new Rig(start: balance, decimals: decimals);
            Assert.Equal(shown, rig.Amount.text);
            // The number behind the text stays unrounded: 12.5 is kept although 13 is shown.
            Assert.Equal(balance, rig.Wallet.displayedAmount);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_collected_drop_is_stored_at_once_and_shown_when_its_copy_arrives_at_the_wallet()
    {
        using var rig = new Rig(start: 10f, travel: 0.5f);
        rig.Host.Step();
        rig.Economy.Announced.Clear();
        rig.Collected.Raise(new VX_DropData(new Vector3(0, 0, 0), 5f));
        // No frame has passed since the event, yet the store already holds 10 + 5 while the
        // display still says 10.
        Assert.Equal(15f, rig.Host.Prefs.GetFloat("VX_currency_Gems", -1f));
        Assert.Equal(10f, rig.Wallet.displayedAmount);

        var copy = Assert.Single(rig.Wallet.Pool!.Actives);
        // The drop lies at the world origin, straight below the camera, which projects to the
        // middle of the 540 x 960 screen.
        Vector2 from = new(270, 480), to = VX_WalletPanel.ScreenPointOf(rig.Wallet.Transform);
        Assert.Equal(from, VX_WalletPanel.ScreenPointOf(copy.Transform), new Vec2Near(0.5f));
        rig.Host.StepSeconds(0.25f);                                    // half the way in time, a quarter in distance
        var mid = VX_WalletPanel.ScreenPointOf(copy.Transform);
        // The path speeds up from rest: half the time squared is 0.25 of the distance. The range
        // leaves room for frame steps, yet a steady speed, at 0.5, would fail.
        Assert.InRange(Vector2.Distance(from, mid) / Vector2.Distance(from, to), 0.2f, 0.32f);
        Assert.Empty(rig.Economy.Announced);
        // Brings the total to 0.55 s, just past the travel time of 0.5 s.
        rig.Host.StepSeconds(0.3f);
        Assert.Equal((15f, 1), (rig.Wallet.displayedAmount, rig.EarnedCount));
        Assert.Equal(new[] { 15f }, rig.Economy.Announced);
        Assert.Equal(0, rig.Wallet.Pool!.ActivesCount);
    }

    [Fact]
    public void With_no_travel_time_a_copy_arrives_on_the_first_frame_after_its_start()
    {
        using var rig = new Rig(travel: 0f);
        rig.Wallet.StartMoneyTravelSequence(3f, new Vector2(100, 100));
        // Even without travel time nothing arrives inside the starting call itself; the arrival
        // needs a frame.
        Assert.Equal(0, rig.EarnedCount);
        rig.Host.Step();
        Assert.Equal((1, 3f), (rig.EarnedCount, rig.Wallet.displayedAmount));
    }

    [Fact]
    public void A_full_copy_pool_hands_a_copy_to_the_later_flight_and_every_amount_still_counts()
    {
        using var rig = new Rig(travel: 0.5f);
        rig.Wallet.maxObjects = 1;
        // Switching the panel off and on makes it take up the new limit, which was set after it
        // had already been enabled.
        rig.Wallet.Enabled = false;
        rig.Wallet.Enabled = true;
        rig.Wallet.StartMoneyTravelSequence(1f, new Vector2(100, 100));
        rig.Host.StepSeconds(0.2f);
        // The first flight is at 0.2 of 0.5 s and holds the only copy, so this start has to take
        // that copy over. The first amount must not be lost with it: 1 + 2 = 3, with two arrivals
        // counted.
        rig.Wallet.StartMoneyTravelSequence(2f, new Vector2(100, 100));
        rig.Host.StepSeconds(1f);
        Assert.Equal((3f, 3f), (rig.Currency.Value, rig.Wallet.displayedAmount));
        Assert.Equal(2, rig.EarnedCount);
        Assert.Equal(0, rig.Wallet.Pool!.ActivesCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Spending_and_refusals_flash_the_highlight_in_their_colour_and_fade_it_out(bool affordable)
    {
        using var rig = new Rig(start: 5f);
        // Only the spending colour is set, to green; the refusal case expects the panel's own
        // default, red.
        rig.Wallet.spendCurrencyColor = new Color(0, 1, 0, 1);
        rig.Host.StepSeconds(0.5f);
        rig.Currency.Pay(affordable ? 5f : 6f, true);
        // Read without stepping the host, so the flash has to start during the Pay call.
        var c = rig.Background.color;
        Assert.Equal(affordable ? (0f, 1f, 0f) : (1f, 0f, 0f), (c.R, c.G, c.B));
        rig.Host.StepSeconds(0.3f);
        // The flash is still strong after 0.3 s, at 0.8, and has gone completely by 0.65 s.
        Assert.Equal(0.8f, rig.Background.color.A, 2);
        rig.Host.StepSeconds(0.35f);
        Assert.Equal(0f, rig.Background.color.A, 3);
        Assert.Equal(affordable ? "0" : "5", rig.Amount.text);
    }

    /// <summary>
    /// Lets Assert.Equal accept screen points that differ by no more than the tolerance, in pixels
    /// here.
    /// </summary>
    private sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points that count as equal must share a hash code, and with a tolerance no hash of the
        /// coordinates can promise that, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
