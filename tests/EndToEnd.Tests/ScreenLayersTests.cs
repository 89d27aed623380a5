/*
 * Boots level 1 headless for each test, plays it through pointer, keys and raised event assets,
 * and reads back UI state, draw order, coin balance or camera noise. The constructor brings the
 * game from Idle to Playing, so a test begins with a live HUD, and Dispose takes the host down
 * again. The tests share the host and the GameState asset. The game moves only as frames are
 * stepped, so an input or event is followed by stepped frames before its effect is asserted.
 */
using Vellix.LevelManagement;
using Vellix.RV;
using Wormfeed.App;
using Wormfeed.Game.Records;
using Wormfeed.Game.Actors;
using Wormfeed.Game.UI;
using Tessel.Input;
using Tessel.UI;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The game's screen layers as a player meets them: what lies on top, and what an open panel or menu leaves pressable.</summary>
public class ScreenLayersTests : IDisposable
{
    private readonly string _data = TestHost.NewFolder("wf-layers");
    private readonly Host _host;
    private readonly VX_GameStateVariable _state;

    public ScreenLayersTests()
    {
        _host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 1 });
        _host.StepFrames(2);
        _state = _host.Content.Asset<VX_GameStateVariable>("variables/GameState");
        var levels = GameObject.FindFirst<VX_LevelManager>()!;
        // Both conditions are needed: Idle alone does not show that the level has finished
        // loading, and the touch below is meant for a loaded field.
        Assert.True(_host.StepUntil(() => _state.Value == VX_GameState.Idle && !levels.IsLoading, 600));
        _host.PointerDown(new Vector2(270, 300));   // the first touch on the field starts play
        _host.Step();
        _host.PointerUp();
        _host.StepSeconds(0.5f);
        Assert.Equal(VX_GameState.Playing, _state.Value);
    }

    public void Dispose()
    {
        // The host goes first, because this folder is its data directory and is deleted next.
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private static RectTransform Rect(string name) => (GameObject.Find(name) ?? throw new InvalidOperationException("no " + name)).GetComponent<RectTransform>()!;

    /// <summary>
    /// Presses the screen at the rectangle's centre rather than calling the button, so whatever
    /// lies on top there gets the press. The blocking tests depend on that.
    /// </summary>
    private void Tap(RectTransform r)
    {
        _host.PointerDown(r.ScreenRect.Center);
        _host.PointerUp();   // within one frame: it still counts
        _host.StepFrames(2);
    }

    /// <summary>
    /// Opens a panel through its event asset and steps half a second, so that it is fully up before
    /// a test taps.
    /// </summary>
    private void OpenPanel(UIPanelID id)
    {
        _host.Content.Asset<PanelUIEvent>("ui/OpenPanelUI").Raise(id);
        _host.StepSeconds(0.5f);
    }

    [Fact]
    public void Nothing_of_the_HUD_takes_a_press_while_a_menu_or_panel_is_open()
    {
        var freeCoins = GameObject.FindFirst<VX_RVButton>()!;
        var pause = Rect("PauseButton");
        var panels = new List<PanelUI>();
        // Gathered once before the loop; First below throws if an id has no panel here.
        GameObject.FindAll(panels);

        _host.TapKey(Key.Escape);
        _host.StepSeconds(0.5f);
        Assert.Equal(VX_GameState.Paused, _state.Value);
        Tap(freeCoins.GetComponent<RectTransform>()!);
        // This flag is how the test tells that a press reached the button.
        Assert.False(freeCoins.registeredToEvents, "the +50 button asked for a video under the pause menu");
        _host.TapKey(Key.Escape);
        _host.StepSeconds(0.5f);
        Assert.Equal(VX_GameState.Playing, _state.Value);

        foreach (var id in new[] { UIPanelID.upgradePanel, UIPanelID.powerPanel, UIPanelID.endLevelPanel })
        {
            OpenPanel(id);
            // If this press got through the panel, the state would turn to Paused.
            Tap(pause);
            Assert.Equal(VX_GameState.Playing, _state.Value);
            Tap(freeCoins.GetComponent<RectTransform>()!);
            Assert.False(freeCoins.registeredToEvents, $"the +50 button answered under the {id}");
            // Each panel is closed before the next opens; otherwise one left open could do the
            // blocking for the panel under test.
            panels.First(p => p.PanelID == id).Close();
            _host.StepSeconds(0.5f);
        }
        // Closed again: the HUD answers.
        Tap(pause);
        // The same tap that did nothing under the panels now pauses, which shows that the earlier
        // taps were aimed at the button.
        Assert.Equal(VX_GameState.Paused, _state.Value);
    }

    [Fact]
    public void Panels_toasts_and_menus_are_drawn_after_every_HUD_widget()
    {
        OpenPanel(UIPanelID.endLevelPanel);
        _host.Content.Asset<MessageEvent>("ui/ShowMessage").Raise(UIMessageType.money);
        _host.StepSeconds(0.3f);
        var order = new List<Graphic>();
        UiSystem.Of(_host).CollectDrawOrder(order);
        // Last gives the topmost graphic under a name and First the lowest, so First(a) > Last(b)
        // puts the whole of a above the whole of b. With no graphic found, First gives -1 and such
        // a comparison fails.
        int Last(string name) => order.FindLastIndex(g => Under(g.Transform, name));
        int First(string name) => order.FindIndex(g => Under(g.Transform, name));
        int hud = new[] { Last("CoinCounter"), Last("SpringCounter"), Last("FreeCoinsButton"), Last("ProgressBar"), Last("PauseButton"), Last("LevelLabel") }.Max();
        Assert.True(First("EndLevelPanel") > hud, "the end-of-level panel lies under the HUD");
        Assert.True(First("Toast") > First("EndLevelPanel"), "the toast lies under the panel");

        _host.TapKey(Key.Escape);
        _host.StepSeconds(0.5f);
        UiSystem.Of(_host).CollectDrawOrder(order);
        Assert.True(First("PauseMenu") > Last("EndLevelPanel") && First("PauseMenu") > Last("FreeCoinsButton"));
    }

    [Fact]
    public void The_goal_shows_the_finish_button_which_opens_the_closed_panel_again()
    {
        var button = GameObject.FindFirst<EndLevelButtonUI>()!;
        var panel = GameObject.FindFirst<EndLevelPanelUI>()!;
        var body = panel.Transform.FindPath("Body")!;
        // The button is hidden by zero scale, so scale is what this test reads, for the panel's
        // body as well.
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
        // Calls the handler directly, which spares the test from playing the level to its goal.
        GameObject.FindFirst<LevelHandler>()!.HandleProgressionReached();
        _host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        panel.Close();
        _host.StepSeconds(0.5f);
        Tap(button.GetComponent<RectTransform>()!);
        _host.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
    }

    [Fact]
    public void The_free_coins_video_says_what_it_pays_and_pays_that()
    {
        var reward = GameObject.FindFirst<VX_RVIntReward>()!;
        var panel = GameObject.FindFirst<VX_RVCountdownPanel>()!;
        var balance = _host.Content.Asset<IntVariable>("economy/currencies/CoinsBalance");
        // Read before the tap, so the check is on the gain and holds for any starting balance.
        int before = balance.Value;
        Tap(Rect("FreeCoinsButton"));
        Assert.True(panel.panel!.ActiveSelf);
        Assert.Equal($"Reward: {reward.amount} coins", panel.placementLabel!.text);
        // The wait comes from the device's own remaining time, plus 0.2 s so that the payout at
        // the end has happened.
        _host.StepSeconds(_host.Device.RewardedVideo.SecondsLeft + 0.2f);
        Assert.Equal(before + reward.amount, balance.Value);
    }

    [Theory]
    [InlineData("special push", 0f, true)]
    [InlineData("bite beside the player", 3f, true)]
    [InlineData("bite across the level", 30f, false)]
    public void The_camera_shakes_on_the_moments_that_punch(string moment, float biteDistance, bool shakes)
    {
        var noise = GameObject.FindFirst<Tessel.Rendering.CameraNoise>()!;
        var player = _host.Content.Asset<SharedVariable<Vector3>>("economy/player/Position").Value;
        // The bite is placed along X from the player: 3 units away must shake the camera and 30
        // must not. The distance is not used for the special push.
        if (moment == "special push") _host.Content.Asset<VoidEvent>("weapon/channels/SpecialUsed").Raise();
        else _host.Content.Asset<Vector3Event>("worms/channels/WormBite").Raise(player + new Vector3(biteDistance, 0, 0));
        // The shake rises and dies away, so the highest of 20 steps is kept; a single reading
        // could miss it.
        float peak = 0f;
        for (int i = 0; i < 20; i++) { _host.Step(); peak = MathF.Max(peak, noise.AmplitudeGain); }
        Assert.Equal(shakes, peak > 0.1f);
        _host.StepSeconds(0.5f);
        Assert.Equal(0f, noise.AmplitudeGain);
    }

    /// <summary>
    /// Starts at the transform itself and climbs its parents, so a graphic on the named object
    /// counts as well as one nested below it.
    /// </summary>
    private static bool Under(Transform t, string name)
    {
        for (var p = t; p != null; p = p.Parent) if (p.GameObject.Name == name) return true;
        return false;
    }
}
