/*
 * Covers the way from a button press to a started power at two levels. The first test wires a
 * PowerButtonUI and a SizePowerData by hand and clicks the button directly. The second
 * instantiates the authored HUD, opens its panel through the shared event and taps buttons at
 * their screen positions through Tap, watching UIOpen and the PowerStarted channel.
 */
using Tessel.UI;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Tests.economy;

/// <summary>Power buttons, and the authored power panel a chest opens.</summary>
public class PowerPanelTests
{
    /// <summary>
    /// Press and release each get a frame of their own, so the interface sees the pointer go down
    /// before it comes up.
    /// </summary>
    private static void Tap(Host host, RectTransform target)
    {
        host.PointerDown(target.ScreenRect.Center);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void A_power_button_runs_its_callbacks_then_starts_its_power_which_ends_on_the_buttons_clock()
    {
        using var host = TestHost.Create();
        var started = DataAsset.Create<PowerEvent>("Started");
        var ended = DataAsset.Create<PowerEvent>("Ended");
        var width = DataAsset.Create<FloatVariable>("Width");
        width.Value = 2f;
        var power = DataAsset.Create<SizePowerData>("Size");
        power._setType = ValueSetType.multiply;
        power._boostedWidth = 1.5f;
        power._weaponWidth = width;
        power._powerDuration = 1f;
        power._onStartPower = started;
        power._onEndPower = ended;
        var order = new List<string>();
        started.Register(() => order.Add("start"));
        ended.Register(() => order.Add("end"));

        var go = new GameObject("button");
        // Inactive while being wired, so PowerButtonUI wakes with its power and listener already
        // set.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Button>();
        var button = go.AddComponent<PowerButtonUI>();
        button._powerData = power;
        button._event.AddListener(() => order.Add("callback"));
        go.SetActive(true);
        host.Step();

        button.PushButton!.Click();
        // The order list shows the callback running before the power's start event, which the
        // panel needs to close first.
        host.StepSeconds(0.15f);
        Assert.Equal(new[] { "callback", "start" }, order);
        // Multiply gives 2 * 1.5 = 3.
        Assert.Equal(3f, width.Value);
        // Brings the time since the click to 1.15 s, past the power's duration of 1 s.
        host.StepSeconds(1f);
        Assert.Equal(new[] { "callback", "start", "end" }, order);
        Assert.Equal(2f, width.Value);
    }

    [Fact]
    public void The_chests_panel_offers_the_three_powers_and_each_closes_the_panel_and_starts_its_own()
    {
        using var iso = new HostSession();
        var host = iso.Host;
        // Tap aims at screen rectangles, so the screen size is fixed before the HUD is laid out.
        host.Input.ScreenSize = new Vector2(540, 960);
        var c = host.Content;
        var canvas = new GameObject("MainCanvas").AddComponent<Canvas>();
        var hud = GameObject.Instantiate(c.LoadTemplate("ui/GameHud"), canvas.Transform);
        var open = c.Asset<PanelUIEvent>("ui/OpenPanelUI");
        var uiOpen = c.Asset<BoolVariable>("ui/UIOpen");
        var startedPowers = new List<PowerData>();
        c.Asset<PowerEvent>("economy/channels/PowerStarted").Register(startedPowers.Add);
        // Lets the HUD run its first frame before an open event is raised.
        host.Step();

        var expected = new[] { ("SizeButton", "economy/powers/SizePower"), ("SpeedButton", "economy/powers/SpeedPower"), ("SpecialButton", "economy/powers/SpecialPower") };
        foreach (var (button, power) in expected)
        {
            open.Raise(UIPanelID.powerPanel);
            // The waits after opening and after tapping leave the panel time to finish each change
            // before UIOpen is read.
            host.StepSeconds(0.4f);
            Assert.True(uiOpen.Value, button);
            Tap(host, hud.Transform.FindPath("PowerPanel/Body/" + button)!.GameObject.GetComponent<RectTransform>()!);
            host.StepSeconds(0.4f);
            Assert.False(uiOpen.Value, button);
            // The newest entry must be this button's own asset; the count after the loop then
            // rules out extra starts.
            Assert.Same(c.Asset<PowerData>(power), startedPowers[^1]);
        }
        Assert.Equal(3, startedPowers.Count);

        // One chest, one power: a second button tapped (or the same one tapped again) before the
        // panel has gone starts nothing more.
        startedPowers.Clear();
        open.Raise(UIPanelID.powerPanel);
        host.StepSeconds(0.4f);
        RectTransform Button(string name) => hud.Transform.FindPath("PowerPanel/Body/" + name)!.GameObject.GetComponent<RectTransform>()!;
        // Each tap takes two frames and nothing waits between them, so all three land within six
        // frames of the first press.
        Tap(host, Button("SizeButton"));
        Tap(host, Button("SpeedButton"));
        Tap(host, Button("SizeButton"));
        host.StepSeconds(0.4f);
        Assert.Equal(new[] { c.Asset<PowerData>("economy/powers/SizePower") }, startedPowers);
    }
}
