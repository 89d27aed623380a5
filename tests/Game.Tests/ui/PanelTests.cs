/*
 * Tests how HUD panels open and close, and the single flag that tells the rest of the game a panel
 * is up. The fixture supplies the host, the flag, the open and close channels and a log of closing
 * notices, and Add builds a panel with a separate body that the tweens move. Opening sets the flag
 * at once, while closing sends its notice at once and clears the flag only when the body is gone.
 * Most tests step into the middle of a tween and then reverse it, raise another event or read the
 * state, so the durations given to Add matter to every wait.
 */
using Tessel.UI;
using Wormfeed.Game.Records;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Tests.ui;

public class PanelTests
{
    /// <summary>A canvas with one panel of the asked kind, its shared flag and its two channels.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly BoolVariable UIOpen = DataAsset.Create<BoolVariable>("UIOpen");
        public readonly PanelUIEvent OpenRequest = DataAsset.Create<PanelUIEvent>("OpenPanelUI");
        public readonly PanelUIEvent Closed = DataAsset.Create<PanelUIEvent>("ClosePanelUI");
        public readonly List<UIPanelID> ClosedNotices = new();
        public readonly Transform Body;

        public Fixture() => Body = new GameObject("canvas").AddComponent<Canvas>().Transform;

        /// <summary>
        /// The component sits on the outer object and moves only the body below it. Every panel
        /// made here shares the same flag and channels, as panels in one HUD do, and the default
        /// durations of 0.3 s and 0.2 s are what the waits in the tests are measured against.
        /// </summary>
        public T Add<T>(UIPanelID id, float open = 0.3f, float close = 0.2f) where T : PanelUI, new()
        {
            var go = new GameObject(typeof(T).Name);
            go.Transform.SetParent(Body, false);
            var body = new GameObject("body");
            body.Transform.SetParent(go.Transform, false);
            var panel = go.AddComponent<T>();
            panel._panelID = id;
            panel._mainPanel = body.AddComponent<RectTransform>();
            panel._openPanelDuration = new FloatReference(open);
            panel._closePanelDuration = new FloatReference(close);
            panel._UIOpen = UIOpen;
            panel._onOpenPanelUI = OpenRequest;
            panel._onClosePanelUI = Closed;
            Closed.Register(ClosedNotices.Add);
            return panel;
        }

        public void Dispose() => Host.Dispose();
    }

    // The body's "openness": scale for a pop-up, the share of the way up for a slider (-500 closed, 100 open).
    private static float Openness(PanelUI p)
    {
        var t = p._mainPanel!.Transform;
        // A height of -200 gives 300 / 600, so 0.5. The 500 and 600 come from the heights set in
        // Make and have to change with them.
        return p is SliderPanelUI ? (t.LocalPosition.Y + 500f) / 600f : t.LocalScale.X;
    }

    /// <summary>
    /// Both kinds get the same id and durations, so one test body can run against either.
    /// </summary>
    private static PanelUI Make(Fixture f, string kind)
    {
        if (kind == "popup") return f.Add<PopupPanelUI>(UIPanelID.powerPanel);
        var s = f.Add<SliderPanelUI>(UIPanelID.powerPanel);
        s._closedHeight = -500;
        s._openHeight = 100;
        return s;
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("slider")]
    public void A_panel_opens_on_its_own_id_and_the_flag_clears_only_when_the_close_tween_ends(string kind)
    {
        using var f = new Fixture();
        var panel = Make(f, kind);
        f.Host.Step();
        Assert.Equal(0f, Openness(panel), 4);
        if (panel is SliderPanelUI) Assert.Equal(new Vector3(0, -500, 0), panel._mainPanel!.Transform.LocalPosition);

        // A request carrying another panel's id must neither move this one nor set the flag.
        f.OpenRequest.Raise(UIPanelID.upgradePanel);
        f.Host.StepSeconds(0.5f);
        Assert.False(f.UIOpen.Value);
        Assert.Equal(0f, Openness(panel), 4);

        f.OpenRequest.Raise(UIPanelID.powerPanel);
        Assert.True(f.UIOpen.Value);
        f.Host.StepSeconds(0.15f);
        // Half of the 0.3 s has passed. The wide range asks only that the body is on its way and
        // leaves the easing curve open.
        Assert.InRange(Openness(panel), 0.2f, 0.95f);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1f, Openness(panel), 4);

        panel.Close();
        // Humans hear the notice at once; the player waits for the body to be gone.
        Assert.Equal(new[] { UIPanelID.powerPanel }, f.ClosedNotices);
        f.Host.StepSeconds(0.1f);
        Assert.True(f.UIOpen.Value);
        Assert.InRange(Openness(panel), 0.05f, 0.95f);
        // Together with the wait before, 0.22 s, just over the 0.2 s the close takes.
        f.Host.StepSeconds(0.12f);
        Assert.False(f.UIOpen.Value);
        Assert.Equal(0f, Openness(panel), 4);
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("slider")]
    public void Reopening_during_the_close_keeps_the_flag_and_closing_during_the_open_ends_closed(string kind)
    {
        using var f = new Fixture();
        var panel = Make(f, kind);
        f.Host.Step();

        panel.Open();
        f.Host.StepSeconds(0.35f);
        panel.Close();
        // Halfway through the close, so its completion would be due 0.1 s after the reopening,
        // well inside the wait that follows.
        f.Host.StepSeconds(0.1f);
        panel.Open();                      // the close tween's completion must not clear the flag later
        f.Host.StepSeconds(0.6f);
        Assert.True(f.UIOpen.Value);
        Assert.Equal(1f, Openness(panel), 4);

        panel.Close();
        f.Host.StepSeconds(0.3f);
        panel.Open();
        // Only 0.05 s into the 0.3 s opening. If that tween survived the close it would end later
        // than the close tween and leave the body open.
        f.Host.StepSeconds(0.05f);
        panel.Close();                     // the open tween must not bring the body back after the close
        f.Host.StepSeconds(0.6f);
        Assert.False(f.UIOpen.Value);
        Assert.Equal(0f, Openness(panel), 4);
    }

    [Fact]
    public void Two_open_panels_share_the_flag_and_the_first_finished_close_clears_it()
    {
        using var f = new Fixture();
        // Different closing times keep the two completions apart: at 0.2 s the first panel is gone
        // and the second still has 0.3 s to go.
        var a = f.Add<PopupPanelUI>(UIPanelID.powerPanel, close: 0.1f);
        var b = f.Add<PopupPanelUI>(UIPanelID.upgradePanel, close: 0.5f);
        f.Host.Step();
        f.OpenRequest.Raise(UIPanelID.powerPanel);
        f.OpenRequest.Raise(UIPanelID.upgradePanel);
        f.Host.StepSeconds(0.4f);
        b.Close();
        a.Close();
        f.Host.StepSeconds(0.2f);
        // The flag is a plain boolean and not a count of open panels, so it can be false while
        // another body is still visible.
        Assert.False(f.UIOpen.Value);
        Assert.True(b._mainPanel!.Transform.LocalScale.X > 0f);
    }

    // The HUD outlives levels: a panel open when the level ends (restart from the pause menu over
    // the upgrade panel) must not greet the next level; a closed one says nothing.
    [Fact]
    public void A_panel_open_at_the_level_end_closes_and_a_closed_one_stays_quiet()
    {
        using var f = new Fixture();
        var levelEnd = DataAsset.Create<VoidEvent>("OnLevelEnd");
        var open = Make(f, "slider");
        var closed = f.Add<PopupPanelUI>(UIPanelID.upgradePanel);
        // Assigned before the first frame, while the panels are still being set up.
        open._onLevelEnd = closed._onLevelEnd = levelEnd;
        f.Host.Step();
        f.OpenRequest.Raise(UIPanelID.powerPanel);
        f.Host.StepSeconds(0.5f);
        // The wait has outlasted the opening, so the level ends over a panel at rest and the flag
        // is known to be set beforehand.
        Assert.True(open.IsOpen && f.UIOpen.Value);

        levelEnd.Raise();
        f.Host.StepSeconds(0.5f);
        Assert.False(open.IsOpen || closed.IsOpen);
        Assert.False(f.UIOpen.Value);
        // One notice, from the open panel (the fixture's log hears it once per panel it made).
        Assert.Equal(new[] { UIPanelID.powerPanel, UIPanelID.powerPanel }, f.ClosedNotices);
    }

    [Fact]
    public void The_end_of_level_panel_shows_the_coins_left_and_credits_them_once()
    {
        using var f = new Fixture();
        var panel = f.Add<EndLevelPanelUI>(UIPanelID.endLevelPanel);
        var balance = DataAsset.Create<IntVariable>("CoinsBalance");
        balance.Value = 40;
        panel._coins = DataAsset.Create<CurrencyData>("Coins");
        panel._coins.ValueVariable = balance;
        panel._leftCoins = DataAsset.Create<IntVariable>("LeftCoins");
        panel._moneyToCollectText = panel._mainPanel!.GameObject.AddComponent<Text>();
        f.Host.Step();

        // Changed after start-up and before the request, so the text must be refreshed on opening;
        // it is read without a frame in between.
        panel._leftCoins.Value = 12345;
        f.OpenRequest.Raise(UIPanelID.endLevelPanel);
        Assert.True(f.UIOpen.Value);
        Assert.Equal("12345", panel._moneyToCollectText.text);

        panel.ColletLeftCoins();
        // The first call adds 12345 to 40 and empties the left coins, so this one adds 0. Without
        // the emptying the balance would reach 24730.
        panel.ColletLeftCoins();
        Assert.Equal(12385, balance.Value);
        Assert.Equal(0, panel._leftCoins.Value);
        Assert.Equal("0", panel._moneyToCollectText.text);
    }
}
