/*
 * Opens the HUD's upgrade panel by raising its panel event, taps the buy buttons by screen
 * position, and checks the money, the levels and the look of the labels. A tap reaches the label,
 * which checks the price and raises the purchase channel; the upgradable listening there applies
 * the step, and the labels are then refreshed. The fixture, the labels and the upgradable share
 * the same coin variable and channel assets, so a change made in one place is seen by the others.
 * Saved levels have to be stored before the fixture's first frame, and the panel has to be opened
 * before a label can be read or tapped.
 */
using Tessel.Storage;
using Tessel.UI;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

/// <summary>
/// The authored HUD's upgrade panel with the authored label template, showing two upgrades of the
/// fixture's own (a three-step one and a two-step one, paid in the content's coins) that an
/// upgradable owns and applies; purchases go through taps on the labels' buy buttons.
/// </summary>
public class UpgradePanelTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HostSession Isolated = new();
        public Host Host => Isolated.Host;
        public readonly UpgradesPanelUI Panel;
        public readonly UpgradeData Width, Strength;
        public readonly FloatVariable WidthValue = DataAsset.Create<FloatVariable>("Width");
        public readonly FloatVariable StrengthValue = DataAsset.Create<FloatVariable>("Strength");
        public readonly CurrencyData Coins;
        /// <summary>
        /// The very variable behind the Coins currency, so setting it changes what the labels can
        /// spend.
        /// </summary>
        public readonly IntVariable Balance;
        /// <summary>
        /// Loaded from the content rather than created here, so that the labels of the authored
        /// template and the fixture's upgradable meet on one channel.
        /// </summary>
        public readonly UpgradeEvent Bought;
        public readonly List<UpgradeData> BoughtLog = new();
        public readonly List<UIMessageType> Toasts = new();

        /// <summary>
        /// A widthLevel of -1 stores nothing, so the width upgrade starts without a saved level;
        /// zero or more is written as the saved level.
        /// </summary>
        public Fixture(int balance, int widthLevel = -1)
        {
            Host.Input.ScreenSize = new Vector2(540, 960);
            var c = Host.Content;
            Coins = c.Asset<CurrencyData>("economy/currencies/Coins");
            Balance = (IntVariable)Coins.ValueVariable!;
            Bought = c.Asset<UpgradeEvent>("economy/channels/UpgradeBought");
            // Gives the currency a distinct disabled look, which the icon checks compare with the
            // normal icon.
            Coins.DisabledIcon = SpriteLibrary.Of(Host).Get("coin_off");
            Width = Make("width", WidthValue, (10, 2f), (20, 3f), (30, 4f));
            Strength = Make("strength", StrengthValue, (15, 5f), (40, 6f));
            var container = DataAsset.Create<UpgradeDataContainer>("Upgrades");
            container._upgradeDataList = new[] { Width, Strength };
            // Written before the first frame below, because that is when the upgradable loads its
            // saved levels.
            if (widthLevel >= 0) Prefs.SetInt("width", widthLevel);

            var owner = new GameObject("weapon").AddComponent<Upgradable>();
            owner._upgradeDataContainer = container;
            owner._onUpgradeButton = Bought;
            var canvas = new GameObject("MainCanvas").AddComponent<Canvas>();
            var hud = GameObject.Instantiate(c.LoadTemplate("ui/GameHud"), canvas.Transform);
            Panel = hud.GetComponentInChildren<UpgradesPanelUI>()!;
            Panel._weapon01UpgradesContainer = container;
            Bought.Register(BoughtLog.Add);
            c.Asset<MessageEvent>("ui/ShowMessage").Register(Toasts.Add);
            Host.Step();
            // Set after the first frame, so nothing that runs during start-up can replace the
            // balance the test asked for.
            Balance.Value = balance;
        }

        /// <summary>
        /// Each pair becomes one step in order. With the set type the value replaces the driven one
        /// instead of adding to it: width's first step costs 10 and makes WidthValue 2, its second
        /// costs 20 and makes it 3.
        /// </summary>
        private UpgradeData Make(string id, FloatVariable driven, params (int cost, float value)[] steps)
        {
            var d = DataAsset.Create<UpgradeData>(id);
            d._upgradeID = id;
            d._upgradeName = id.ToUpperInvariant();
            d._valueToUpgrade = driven;
            d._currencyData = Coins;
            d._upgrades = steps.Select(s => new Upgrade { Cost = s.cost, UpgradedValue = s.value, SetType = ValueSetType.set }).ToArray();
            return d;
        }

        public void Open()
        {
            Host.Content.Asset<PanelUIEvent>("ui/OpenPanelUI").Raise(UIPanelID.upgradePanel);
            // Gives the panel time to finish opening, since a tap is aimed at where the button is
            // on screen.
            Host.StepSeconds(0.5f);
        }

        public UpgradeLabel Label(int i) => Panel.Labels[i];

        public void Buy(int i)
        {
            // Looked up again for each purchase, because reopening the panel replaces the labels
            // and their buttons.
            var at = Label(i).Transform.FindPath("Standard/BuyButton")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
            Host.PointerDown(at);
            // A frame between press and release lets the input be seen as a press first and a
            // click afterwards.
            Host.Step();
            Host.PointerUp();
            Host.StepSeconds(0.3f);
        }

        public void Dispose() => Isolated.Dispose();
    }

    private static string Cost(UpgradeLabel l) => l._costText!.text;
    /// <summary>
    /// Affordability is read from the background sprite the player sees, not from the balance, so a
    /// label that was not refreshed fails the check.
    /// </summary>
    private static bool CanPay(UpgradeLabel l) => l._standardPanelImage!.sprite == l._standardPanelAvailableSprite;

    [Fact]
    public void Opening_builds_a_label_per_upgrade_with_price_gauge_separators_and_affordability_and_reopening_replaces_them()
    {
        using var f = new Fixture(balance: 12, widthLevel: 1);
        f.Open();
        var labels = f.Panel._upgradeLabelsContainer!;
        Assert.Equal(2, labels.ChildCount);
        var (width, strength) = (f.Label(0), f.Label(1));
        Assert.Same(f.Width, width.UpgradeData);
        Assert.Same(f.Strength, strength.UpgradeData);
        Assert.True(labels.GetChild(0).Position.Y > labels.GetChild(1).Position.Y);   // stacked downwards

        Assert.Equal(("WIDTH", "STRENGTH"), (width._nameText!.text, strength._nameText!.text));
        // The level counts bought steps and so points at the next one: width at level 1 shows its
        // second price, 20, and strength with nothing bought shows its first, 15.
        Assert.Equal(("20", "15"), (Cost(width), Cost(strength)));
        // One of three steps is bought, so the gauge is a third full.
        Assert.Equal(1f / 3f, width._fill!.FillAmount, 4);
        Assert.Equal(0f, strength._fill!.FillAmount);                                  // level -1 shows empty
        // 12 coins: neither step is affordable; the currency icon turns to its disabled look.
        Assert.False(CanPay(width));
        Assert.Same(f.Coins.DisabledIcon, width._currencyIcon!.sprite);

        // n separators per gauge, the first hidden.
        foreach (var (label, n) in new[] { (width, 3), (strength, 2) })
        {
            var seps = label._separatorsContainer!;
            Assert.Equal(n, seps.ChildCount);
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(i == 0 ? false : true, seps.GetChild(i).GameObject.GetComponent<Image>()!.Enabled);
                // Separator i of n sits at i / n of the gauge: 0, 1/3 and 2/3 for three steps, 0
                // and 1/2 for two.
                Assert.Equal((float)i / n, seps.GetChild(i).GameObject.GetComponent<RectTransform>()!.anchorMin.X, 4);
            }
        }

        // Exactly the width's next price, so the reopened label must count an equal balance as
        // enough.
        f.Balance.Value = 20;
        f.Panel.Close();
        f.Host.StepSeconds(0.5f);
        f.Open();
        Assert.Equal(2, labels.ChildCount);                    // the old labels are gone
        Assert.NotSame(width, f.Label(0));
        Assert.True(CanPay(f.Label(0)));
        Assert.Same(f.Coins.Icon, f.Label(0)._currencyIcon!.sprite);
    }

    [Fact]
    public void Buying_spends_the_price_has_the_upgradable_apply_the_step_and_refreshes_every_label()
    {
        using var f = new Fixture(balance: 30);
        f.Open();
        Assert.True(CanPay(f.Label(1)));

        f.Buy(0);
        Assert.Equal(20, f.Balance.Value);
        Assert.Equal(new[] { f.Width }, f.BoughtLog);
        Assert.Equal(2f, f.WidthValue.Value);
        // The first purchase takes the level from -1 to 1, not to 0, because the level is the
        // number of bought steps.
        Assert.Equal(1, f.Width.CurrentLevel);
        Assert.Equal(1, Prefs.GetInt("width"));
        Assert.Equal("20", Cost(f.Label(0)));
        // The gauge moves without reopening the panel, so the purchase itself refreshed the label.
        Assert.Equal(1f / 3f, f.Label(0)._fill!.FillAmount, 4);
        Assert.True(f.Host.Log.Contains("Upgrading: width"));

        f.Buy(1);                                              // 15 of 20: the width's 20 is out of reach now
        // Strength's first step costs 15, which leaves 5 of the 20 coins, too few for either next
        // price, 20 or 40.
        Assert.Equal(5, f.Balance.Value);
        Assert.Equal(5f, f.StrengthValue.Value);
        Assert.Equal(("20", "40"), (Cost(f.Label(0)), Cost(f.Label(1))));
        Assert.False(CanPay(f.Label(0)));
        Assert.False(CanPay(f.Label(1)));
        Assert.Empty(f.Toasts);
    }

    [Fact]
    public void The_last_step_shows_the_maxed_panel_and_the_other_labels_still_see_the_lower_balance()
    {
        // Level 2 of 3 leaves only the last width step, priced 30, so 40 coins pay for it and
        // leave 10.
        using var f = new Fixture(balance: 40, widthLevel: 2);
        f.Open();
        Assert.True(CanPay(f.Label(1)));

        f.Buy(0);
        var width = f.Label(0);
        Assert.Equal(10, f.Balance.Value);
        Assert.True(width.Maxed);
        Assert.True(width._maxedPanel!.ActiveSelf);
        Assert.False(width._standardPanel!.ActiveSelf);
        Assert.Equal(1f, width._fill!.FillAmount, 4);
        Assert.True(f.Host.Log.Contains("LABEL width MAXED"));
        Assert.False(CanPay(f.Label(1)));                       // 10 no longer pays the strength's 15
        Assert.Same(f.Coins.DisabledIcon, f.Label(1)._currencyIcon!.sprite);

        // Plenty of money, so only the maxed state can stop the direct call below from charging.
        f.Balance.Value = 500;
        width.OnUpgradeButton();                                // its button is hidden; the call still buys nothing
        Assert.Equal(500, f.Balance.Value);
        Assert.Equal(3, f.Width.CurrentLevel);
        Assert.Empty(f.Toasts);

        // A stored level above the steps opens maxed.
        f.Width.CurrentLevel = 9;
        f.Open();
        Assert.True(f.Label(0).Maxed);
        Assert.True(f.Label(0)._maxedPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("poor")]         // cannot pay: the money toast
    [InlineData("no channel")]   // nobody would apply the step: refused with an error, no money taken
    public void A_refused_purchase_takes_no_money_and_changes_no_level(string why)
    {
        using var f = new Fixture(balance: why == "poor" ? 9 : 100);
        f.Open();
        // Only the label loses its channel. The 100 coins would cover the price of 10, so the
        // missing channel is the sole reason to refuse.
        if (why == "no channel") f.Label(0)._onUpgradeButton = null;

        f.Buy(0);
        // A second try shows that the first refusal left nothing half done: the outcome is the
        // same and the toast comes again.
        f.Buy(0);
        Assert.Equal(why == "poor" ? 9 : 100, f.Balance.Value);
        Assert.Empty(f.BoughtLog);
        Assert.Equal(-1, f.Width.CurrentLevel);
        Assert.Equal(0f, f.Label(0)._fill!.FillAmount);
        // A refusal must not write the key either, or the next start would load a level nobody
        // paid for.
        Assert.False(Prefs.HasKey("width"));
        if (why == "poor")
        {
            Assert.Equal(new[] { UIMessageType.money, UIMessageType.money }, f.Toasts);
            Assert.True(f.Host.Log.Contains("Not enough coins to level up upgrade: width"));
        }
        else
        {
            Assert.Empty(f.Toasts);
            Assert.True(f.Host.Log.Contains("Upgrade width: the label has no upgrade channel; nothing bought."));
        }
    }
}
