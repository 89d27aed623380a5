/*
 * Checks the currency counter from pickup to credit: a collected coin raises the pickup channel,
 * the counter sends an icon from the coin's place on screen to its own icon, and the balance grows
 * when that icon lands. Fixture builds the camera, canvas, flying layer and counter by hand and
 * wires them before the first frame. Each test that uses it steps once so the counter can start
 * before anything is collected. Two tests also measure that pickups and credits allocate nothing,
 * and the last checks how long balances are shortened.
 */
using Tessel.Rendering;
using Tessel.UI;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

public class CurrencyUITests
{
    private sealed class Fixture : IDisposable
    {
        public readonly Host Host = new() { RethrowHookExceptions = true };
        /// <summary>
        /// The 12 is only what the label shows at first; the balance variable itself still holds 0
        /// until something writes it.
        /// </summary>
        public readonly CurrencyData Coins = EconomyManagerTests.Currency(CurrencyID.coins, 12);
        public readonly CurrencyData Springs = EconomyManagerTests.Currency(CurrencyID.springs, 0);
        public readonly CurrencyObjectEvent Pickup = DataAsset.Create<CurrencyObjectEvent>("CurrencyPickup");
        public readonly CurrencyUI Counter;
        public readonly Image Icon;
        public readonly Text Label;
        public readonly Camera Camera;

        public Fixture()
        {
            // Fixes the screen size, since the tests compare positions in screen units.
            Host.Input.ScreenSize = new Vector2(540, 960);
            var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 10, -10);
            // Looks down at the origin, so coins placed near it are in front of the camera and
            // have a proper place on screen.
            cam.Transform.LookAt(Vector3.Zero);
            Camera = cam.AddComponent<Camera>();

            var canvas = new GameObject("hud").AddComponent<Canvas>();
            // The name matters: Flying finds this layer by it.
            var flyLayer = Rect(canvas.Transform, "flying", new Vector2(0.5f, 0.5f), Vector2.Zero);
            flyLayer.Stretch();
            // Anchor and pivot are both the top left corner, so the offset puts the counter 40 in
            // and 40 down from there.
            var counterGo = Rect(canvas.Transform, "counter", new Vector2(0, 1), new Vector2(300, 100), new Vector2(40, -40), pivot: new Vector2(0, 1)).GameObject;
            Icon = Rect(counterGo.Transform, "icon", new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(50, 0)).GameObject.AddComponent<Image>();
            Label = Rect(counterGo.Transform, "text", new Vector2(0.6f, 0.5f), new Vector2(200, 80)).GameObject.AddComponent<Text>();

            var template = GameObject.CreateTemplate("flyingIcon");
            template.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40));
            template.AddComponent<Image>();

            Counter = counterGo.AddComponent<CurrencyUI>();
            Counter._currencyData = Coins;
            Counter._valueText = Label;
            Counter._currencyIcon = Icon;
            Counter._iconTemplate = template;
            Counter._iconTemplatePoolParent = flyLayer.Transform;
            Counter._onCurrencyObjectPickup = Pickup;
        }

        /// <summary>
        /// A struct parameter can only default to its zero value, which would mean a corner pivot,
        /// so the pivot is nullable and null stands for the centre.
        /// </summary>
        private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos = default, Vector2? pivot = null)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            return go.AddComponent<RectTransform>().Place(anchor, size, pos, pivot ?? new Vector2(0.5f, 0.5f));
        }

        /// <summary>
        /// Has no collider and no player position, so the tests call Collect themselves. It shares
        /// the one pickup channel whatever its currency is.
        /// </summary>
        public CurrencyObject Coin(CurrencyData currency, int value, Vector3 at)
        {
            var c = new GameObject("coin").AddComponent<CurrencyObject>();
            c._currencyData = currency;
            c._onCurrencyObjectPickup = Pickup;
            c.Transform.Position = at;
            c.InitCurrencyObject(value, at, true);
            return c;
        }

        /// <summary>
        /// Landed icons stay in the layer, switched off for reuse, so only active ones count as
        /// flying.
        /// </summary>
        public List<GameObject> Flying() => Counter.Transform.Parent!.Find("flying")!.Children.Select(t => t.GameObject).Where(g => g.ActiveSelf).ToList();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_pickup_flies_an_icon_from_the_coin_to_the_counter_and_credits_only_on_arrival()
    {
        using var f = new Fixture();
        f.Host.Step();
        Assert.Equal("12", f.Label.text);   // starting value until a balance arrives
        // Now the balance matches the label, and the sums below start from 12.
        f.Coins.ValueVariable!.Value = 12;
        var coin = f.Coin(f.Coins, 5, new Vector3(1, 0, 2));
        f.Host.Step();

        coin.Collect();
        // The icon is there as soon as Collect returns, before another frame, and starts at the
        // coin's projected position.
        var icon = Assert.Single(f.Flying());
        var coinOnScreen = f.Camera.WorldToScreenPoint(coin.Transform.Position);
        AssertNear(new Vector2(coinOnScreen.X, coinOnScreen.Y), icon.GetComponent<RectTransform>()!.ScreenRect.Center);

        // Arms the coin with 99 while its icon is in the air; the balance must still end at 12 + 5
        // = 17, so the value has to be taken at the pickup and not at the landing.
        coin.InitCurrencyObject(99, Vector3.Zero, true);   // the coin goes back to work before the icon lands
        f.Host.StepSeconds(0.15f);
        Assert.Equal(12, f.Coins.ValueVariable.Value);
        Assert.Equal("12", f.Label.text);

        // The flight ends between 0.15 s and 0.25 s, and balance, label and icon must all have
        // changed by then.
        f.Host.StepSeconds(0.1f);
        Assert.Equal(17, f.Coins.ValueVariable.Value);
        Assert.Equal("17", f.Label.text);
        Assert.False(icon.ActiveSelf);
        AssertNear(f.Icon.RectTransform.ScreenRect.Center, icon.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.NotEqual(Vector3.One, f.Icon.Transform.LocalScale);   // punching
        f.Host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, f.Icon.Transform.LocalScale);
    }

    [Fact]
    public void Other_currencies_are_ignored_and_decreases_update_the_text_without_a_punch()
    {
        using var f = new Fixture();
        f.Host.Step();
        f.Coins.ValueVariable!.Value = 30;
        // Lets any punch from the rise to 30 end, so the scale checked at the end speaks only for
        // the decrease.
        f.Host.StepSeconds(0.5f);
        // Springs go out on the same channel the coin counter listens to, so the counter has to
        // compare the currency itself.
        f.Coin(f.Springs, 3, Vector3.Zero).Collect();
        Assert.Empty(f.Flying());
        f.Host.StepSeconds(0.3f);
        Assert.Equal(0, f.Springs.ValueVariable!.Value);

        // The text follows a direct write at once, without a frame, and a negative balance is
        // shown as it is.
        f.Coins.ValueVariable.Value = -4;
        Assert.Equal("-4", f.Label.text);
        // One frame is enough for a punch to change the scale, so a scale of one after it means
        // none began.
        f.Host.Step();
        Assert.Equal(Vector3.One, f.Icon.Transform.LocalScale);
    }

    [Fact]
    public void Forty_pickups_at_once_all_arrive_and_the_icons_made_with_the_coins_fly_without_allocating()
    {
        using var f = new Fixture();
        f.Host.Step();
        // A grid of eight columns and five rows; i / 8 is integer division.
        var coins = Enumerable.Range(0, 40).Select(i => f.Coin(f.Coins, 2, new Vector3(i % 8, 0, i / 8))).ToList();
        // The interface system keeps lists as long as the most images shown so far: as many shown once.
        var shown = Enumerable.Range(0, 50).Select(i => { var g = new GameObject("shown"); g.Transform.SetParent(f.Counter.Transform.Parent, false); g.AddComponent<RectTransform>(); g.AddComponent<Image>(); return g; }).ToList();
        f.Host.Step();
        // Hidden before the measurement and placed beside the flying layer, not in it, so they
        // never enter the count of flying icons.
        shown.ForEach(g => g.SetActive(false));
        f.Host.StepSeconds(1f);   // landed
        // A sweep through all of them: more than the icons made up front, as many as the coins.
        Assert.Equal(0, Allocated.By(() =>
        {
            foreach (var c in coins) c.Collect();
        }));
        // All forty are in the air together, so none was dropped or shared between two coins.
        Assert.Equal(40, f.Flying().Count);
        f.Host.StepSeconds(0.25f);
        // 40 coins of 2 make 80, counted from 0: the 12 shown at the start was never part of the
        // balance.
        Assert.Equal(80, f.Coins.ValueVariable!.Value);
        Assert.Equal("80", f.Label.text);
    }

    [Fact]
    public void Credited_coins_change_the_counter_without_allocating()
    {
        using var f = new Fixture();
        f.Host.Step();
        // The level's first credits, each punch killing the last: its cores were made at the start.
        Assert.Equal(0, Allocated.By(() => { for (int i = 0; i < 3; i++) { f.Counter.Credit(1); f.Host.Step(); } }));
        // Just below the point where the label changes to the short form, so the measured credits
        // cross it: after three more it is 99,993, and the seventh measured credit reaches
        // 100,000.
        f.Coins.ValueVariable!.Value = 99_990;
        for (int i = 0; i < 3; i++) { f.Counter.Credit(1); f.Host.Step(); }   // first figure

        // One credit a frame, as icons land, then a payout of 100 in one frame: the punch is killed
        // and restarted each time, and takes over its own core.
        long bytes = Allocated.By(() =>
        {
            for (int i = 0; i < 100; i++) { f.Counter.Credit(1); f.Host.Step(); }
            for (int i = 0; i < 100; i++) f.Counter.Credit(1);
            f.Host.Step();
        });
        Assert.Equal(0, bytes);
        // 99,990 plus the 3 before measuring and the 200 measured.
        Assert.Equal(100_193, f.Coins.ValueVariable.Value);
        Assert.Equal("100K", f.Label.text);   // past the K threshold on the way
        // Falling back below the threshold must bring the plain figure back.
        f.Coins.ValueVariable.Value = 7;
        Assert.Equal("7", f.Label.text);
    }

    /// <summary>
    /// Allows half a screen unit for rounding in the projection and layout.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, got {actual}");
    [Theory]
    [InlineData(-4, "-4")]
    [InlineData(99_999, "99999")]
    [InlineData(100_000, "100K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_290_000, "1.2M")]   // rounded down: never more than the balance
    [InlineData(12_345_678, "12M")]
    [InlineData(2_147_483_647, "2.1B")]
    public void A_long_balance_is_shortened_to_fit_the_counter(int balance, string shown)
    {
        // Figures stay whole below 100,000. Above that the rows cut off and never round up, and
        // show one decimal only when the leading number has a single digit and the decimal is not
        // zero: 1,290,000 is 1.2M, 1,000,000 is 1M and 12,345,678 is 12M. The last row is the
        // largest int.
        Assert.Equal(shown, CurrencyUI.Short(balance));
    }
}
