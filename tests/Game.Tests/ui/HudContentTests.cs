/*
 * Plays the authored HUD from template to result, with real taps on its buttons and the same
 * channel and variable assets the template refers to. Each test instantiates the HUD under a
 * canvas, sets the coin variables, raises the open request and taps through the panel while
 * stepping time. The results are read from the shared assets: the coin balance, the open flag and
 * the order of the flow events. Object and asset paths are part of what is tested, so renaming one
 * in the content breaks these tests.
 */
using Tessel.UI;
using Wormfeed.Game.Records;
using Wormfeed.Game.Tests.economy;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Tests.ui;

/// <summary>The authored HUD: the wiring a player goes through to leave a finished level.</summary>
public class HudContentTests
{
    /// <summary>
    /// Presses at the target's centre on screen, so layout and hit testing take part. Press and
    /// release fall in separate frames, so each is seen by a frame of its own. The position is read
    /// once, so a panel that slides must have come to rest before the call.
    /// </summary>
    private static void Tap(Host host, RectTransform target)
    {
        var at = target.ScreenRect.Center;
        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void Collect_then_continue_credits_the_coins_left_once_and_asks_for_the_win_only()
    {
        using var iso = new HostSession();
        var host = iso.Host;
        // Set before the HUD is built, since the taps are aimed at screen rectangles.
        host.Input.ScreenSize = new Vector2(540, 960);
        var c = host.Content;
        var canvas = new GameObject("MainCanvas").AddComponent<Canvas>();
        var hud = GameObject.Instantiate(c.LoadTemplate("ui/GameHud"), canvas.Transform);
        var balance = c.Asset<CurrencyData>("economy/currencies/Coins").ValueVariable!;
        var uiOpen = c.Asset<BoolVariable>("ui/UIOpen");
        var order = new List<string>();
        c.Asset<VoidEvent>("channels/flow/RequestLevelWin").Register(() => order.Add("win"));
        c.Asset<VoidEvent>("channels/flow/RequestNextLevel").Register(() => order.Add("next"));
        c.Asset<PanelUIEvent>("ui/ClosePanelUI").Register(id => order.Add("closed " + id));
        host.Step();

        // Written after the first frame, so nothing done at start-up can replace the test's
        // amounts.
        balance.Value = 10;
        c.Asset<IntVariable>("ui/LeftCoins").Value = 37;
        c.Asset<PanelUIEvent>("ui/OpenPanelUI").Raise(UIPanelID.endLevelPanel);
        host.StepSeconds(0.5f);
        Assert.True(uiOpen.Value);
        Assert.Equal("37", hud.Transform.FindPath("EndLevelPanel/Body/Coins/Amount")!.GameObject.GetComponent<Text>()!.text);

        var collect = hud.Transform.FindPath("EndLevelPanel/Body/CollectButton")!.GameObject;
        var next = hud.Transform.FindPath("EndLevelPanel/Body/ContinueButton")!.GameObject.GetComponent<RectTransform>()!;
        Tap(host, collect.GetComponent<RectTransform>()!);
        host.StepSeconds(0.2f);
        // The 10 coins held plus the 37 left over.
        Assert.Equal(47, balance.Value);
        // Collecting hides its button but leaves the panel open for the second tap.
        Assert.False(collect.ActiveSelf);

        Tap(host, next);
        host.StepSeconds(0.2f);
        // Continuing credits whatever is still left, which is nothing after collecting; a second
        // credit would show as 84.
        Assert.Equal(47, balance.Value);
        // The whole list is compared, so this also proves that the next level was not requested
        // here and that the panel announced its closing before the win.
        Assert.Equal(new[] { "closed endLevelPanel", "win" }, order);   // the win screen leads on to the next level
        Assert.True(collect.ActiveSelf);           // ready for the next level's panel
        // The closing notice comes at the start of the close, but the flag waits for the body to
        // finish moving.
        host.StepSeconds(0.3f);
        Assert.False(uiOpen.Value);
    }

    [Fact]
    public void Continue_alone_still_credits_the_coins_left_and_the_shells_close_with_their_cross()
    {
        using var iso = new HostSession();
        var host = iso.Host;
        host.Input.ScreenSize = new Vector2(540, 960);
        var c = host.Content;
        var canvas = new GameObject("MainCanvas").AddComponent<Canvas>();
        var hud = GameObject.Instantiate(c.LoadTemplate("ui/GameHud"), canvas.Transform);
        var balance = c.Asset<CurrencyData>("economy/currencies/Coins").ValueVariable!;
        var open = c.Asset<PanelUIEvent>("ui/OpenPanelUI");
        var uiOpen = c.Asset<BoolVariable>("ui/UIOpen");
        host.Step();

        balance.Value = 5;
        c.Asset<IntVariable>("ui/LeftCoins").Value = 8;
        open.Raise(UIPanelID.endLevelPanel);
        host.StepSeconds(0.5f);
        Tap(host, hud.Transform.FindPath("EndLevelPanel/Body/ContinueButton")!.GameObject.GetComponent<RectTransform>()!);
        host.StepSeconds(0.5f);
        // Nothing was collected first, so continuing itself adds the 8 left to the 5 held.
        Assert.Equal(13, balance.Value);
        Assert.False(uiOpen.Value);

        // Each round ends with the flag cleared, so the next panel's opening is what sets it
        // again. The path is passed to the assertions to name the panel that failed.
        foreach (var (id, path) in new[] { (UIPanelID.powerPanel, "PowerPanel"), (UIPanelID.upgradePanel, "UpgradePanel") })
        {
            open.Raise(id);
            host.StepSeconds(0.5f);
            Assert.True(uiOpen.Value, path);
            var cross = hud.Transform.FindPath(path + "/Body/Card/CloseButton")!.GameObject.GetComponent<RectTransform>()!;
            Tap(host, cross);
            host.StepSeconds(0.5f);
            Assert.False(uiOpen.Value, path);
        }
    }
}
