/*
 * Boots the game headless at a chosen level and window size and measures where the HUD, panels,
 * worm markers, player and worms land in screen pixels. Boot sets the size, waits for the level to
 * load and lets the camera settle, so positions must be read after it. The tests then compare
 * rectangles from ScreenRectOf, or project world points through the main camera. Screen Y grows
 * upwards, so "below the HUD" means a smaller Y. One test also resizes the window while the game
 * runs.
 */
using Vellix.LevelManagement;
using Wormfeed.App;
using Wormfeed.Game.Actors;
using Wormfeed.Game.UI;
using Tessel.Rendering;
using Tessel.UI;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The HUD and the camera at the window shapes the game supports: nothing overlaps, the worm ahead shows below the HUD.</summary>
public class ScreenLayoutTests : IDisposable
{
    private readonly string _data = TestHost.NewFolder("wf-layout");
    /// <summary>
    /// Made in Boot, since each case needs its own level and size; it is still null in Dispose if a
    /// test fails before the host exists.
    /// </summary>
    private Host? _host;

    public void Dispose()
    {
        _host?.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private Host Boot(int level, float w, float h)
    {
        _host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = level });
        // Set before the first frames, so that the layout and the camera start out with the tested
        // size.
        _host.Input.ScreenSize = new Vector2(w, h);
        _host.StepFrames(2);
        var state = _host.Content.Asset<VX_GameStateVariable>("variables/GameState");
        var levels = GameObject.FindFirst<VX_LevelManager>()!;
        Assert.True(_host.StepUntil(() => state.Value == VX_GameState.Idle && !levels.IsLoading, 600));
        _host.StepSeconds(2.5f);   // the camera settles
        return _host;
    }

    /// <summary>
    /// Width and height in pixels, from narrow portrait (540x1200, ratio 0.45) to wide landscape
    /// (1200x500, ratio 2.4).
    /// </summary>
    public static TheoryData<float, float> Screens => new()
    {
        { 540, 960 }, { 720, 1280 }, { 540, 1200 }, { 1080, 1920 }, { 768, 1024 }, { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 1200, 500 },
    };

    /// <summary>
    /// Names or paths for ScreenRectOf. LevelLabel must stay ahead of the bar's frame, because the
    /// pair allowed to overlap is tested in that order only.
    /// </summary>
    private static readonly string[] HudWidgets = { "PauseButton", "LevelLabel", "ProgressBar/Bar/Frame", "ProgressBar/Bar/Star", "CoinCounter", "SpringCounter", "FreeCoinsButton" };

    /// <summary>
    /// Finds the first segment by name and walks the rest below it: for "ProgressBar/Bar/Frame" it
    /// finds ProgressBar, then follows "Bar/Frame". A missing piece throws with its name.
    /// </summary>
    private static UiRect ScreenRectOf(string path)
    {
        var first = path.Split('/')[0];
        var go = GameObject.Find(first) ?? throw new InvalidOperationException("no " + first);
        var t = path.Contains('/') ? go.Transform.FindPath(path[(first.Length + 1)..]) ?? throw new InvalidOperationException("no " + path) : go.Transform;
        return t.GameObject.GetComponent<RectTransform>()!.ScreenRect;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at X
    /// 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// The edges are inclusive: a rectangle flush with the window's border is on screen.
    /// </summary>
    private static bool OnScreen(UiRect r, float w, float h) => r.XMin >= 0 && r.YMin >= 0 && r.XMax <= w && r.YMax <= h;

    /// <summary>The tallest panels, opened, keep their title ribbon and their card on screen; the toast keeps off the HUD.</summary>
    private static void PanelsAndToastFit(float w, float h, UiRect[] hud, string[] names)
    {
        foreach (var panel in new[] { "PauseMenu/Body", "EndLevelPanel/Body", "UpgradePanel/Body" })
        {
            var body = GameObject.Find(panel.Split('/')[0])!.Transform.FindPath("Body")!;
            // Closed panels are posed open, measured and put back. No frame is stepped in between,
            // so the game does not run on the posed state and later checks find the panels as they
            // were.
            var (scale, at) = (body.LocalScale, body.LocalPosition);
            body.LocalScale = Vector3.One;   // as when fully popped in
            // Only panels with this component are also moved; the others are measured where they
            // stand, at full scale.
            var slider = body.Parent!.GameObject.GetComponent<SliderPanelUI>();
            if (slider != null) body.LocalPosition = at with { Y = slider.OpenHeight };   // as when slid in
            var card = ScreenRectOf(panel);
            var header = ScreenRectOf(panel + "/Card/Header");
            (body.LocalScale, body.LocalPosition) = (scale, at);
            Assert.True(OnScreen(card, w, h) && OnScreen(header, w, h), $"{panel} leaves the {w}x{h} screen: card {card}, header {header}");
        }
        var toast = ScreenRectOf("Toast");
        Assert.True(OnScreen(toast, w, h), $"the toast leaves the {w}x{h} screen: {toast}");
        for (int i = 0; i < hud.Length; i++)
            Assert.False(Overlap(toast, hud[i]), $"the toast overlaps {names[i]} at {w}x{h}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_HUD_widget_overlaps_another_or_a_worm_marker_and_all_lie_on_screen(float w, float h)
    {
        var host = Boot(5, w, h);
        // Measured once and reused for the markers below, as the HUD does not follow the camera.
        var rects = HudWidgets.Select(ScreenRectOf).ToArray();
        PanelsAndToastFit(w, h, rects, HudWidgets);
        for (int i = 0; i < rects.Length; i++)
        {
            Assert.True(rects[i].XMin >= 0 && rects[i].YMin >= 0 && rects[i].XMax <= w && rects[i].YMax <= h, $"{HudWidgets[i]} leaves the {w}x{h} screen: {rects[i]}");
            // Starting at i + 1 tests each pair once and keeps a widget from being compared with
            // itself.
            for (int j = i + 1; j < rects.Length; j++)
            {
                if (HudWidgets[i] == "LevelLabel" && HudWidgets[j] == "ProgressBar/Bar/Frame") continue;   // the label is written on the bar
                Assert.False(Overlap(rects[i], rects[j]), $"{HudWidgets[i]} overlaps {HudWidgets[j]} at {w}x{h}");
            }
        }

        // Swing the camera far off the yard on each side: every worm goes off screen and its marker must keep clear of the HUD.
        var indicators = new List<WormIndicator>();
        GameObject.FindAll(indicators);
        Assert.NotEmpty(indicators);
        // Both camera scripts are switched off so that the follow target stays where the test puts
        // it.
        GameObject.FindFirst<Wormfeed.Game.Presentation.CameraHandler>()!.Enabled = false;
        GameObject.FindFirst<Wormfeed.Game.Presentation.CameraFraming>()!.Enabled = false;
        var target = GameObject.FindFirst<VirtualCamera>()!.Follow!;
        int shown = 0;
        foreach (var yaw in new[] { 0f, 90f, 180f, 270f })
        {
            // Puts the target 45 units out from the origin: yaw 0 gives (0, 0, 45), 90 gives (45,
            // 0, 0), and 180 and 270 the opposite sides.
            target.Position = new Vector3(MathF.Sin(yaw * VMath.Deg2Rad), 0, MathF.Cos(yaw * VMath.Deg2Rad)) * 45f;
            // Gives the camera time to travel there and the markers time to appear.
            host.StepSeconds(1.5f);
            foreach (var ind in indicators.Where(i => i.Shown))
            {
                // Counted over the four views, so that the test cannot pass with no marker to
                // check.
                shown++;
                // The marker's own square about its centre (turned towards a worm in a corner, its tips may reach past it).
                var turned = ind.Transform.FindPath("Pivot/Marker")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                var r = ind.Transform.FindPath("Pivot/Marker")!.GameObject.GetComponent<RectTransform>()!;
                // The local width times the canvas scale is the side in screen pixels, whatever
                // the turn; the bounds of a 40-pixel square turned 45 degrees would be about 57
                // across.
                float side = r.Rect.Width * r.Canvas!.ScaleFactor;
                var marker = new UiRect(turned.Center.X - side / 2, turned.Center.Y - side / 2, side, side);
                // Markers are given one pixel of slack at the border, which the HUD widgets are
                // not.
                Assert.True(marker.XMin >= -1 && marker.YMin >= -1 && marker.XMax <= w + 1 && marker.YMax <= h + 1, $"a marker leaves the screen: {marker}");
                for (int i = 0; i < rects.Length; i++)
                    Assert.False(Overlap(marker, rects[i]), $"a worm marker at {marker} overlaps {HudWidgets[i]} at {w}x{h}");
            }
        }
        Assert.True(shown >= 3, "the markers did not show");
    }

    // The view keeps off the side walls, but never at the cost of the player: walked to either
    // wall he stays on screen, near the middle.
    [Fact]
    public void Walking_to_a_side_wall_keeps_the_player_on_screen()
    {
        var host = Boot(2, 540, 960);
        var player = GameObject.FindFirst<PlayerController>()!.Transform;
        foreach (var x in new[] { -11f, 11f })
        {
            // Only X is changed, so the player keeps his height and his place along the yard.
            player.Position = new Vector3(x, player.Position.Y, player.Position.Z);
            host.StepSeconds(1.5f);   // the camera follows
            // As a share of the window's width: 0.15 to 0.85 is pixel 81 to 459 of 540.
            float sx = Camera.Main!.WorldToScreenPoint(player.Position).X / 540f;
            Assert.InRange(sx, 0.15f, 0.85f);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1200)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public void At_the_start_the_worms_ahead_show_below_the_HUD_band_and_the_player_above_the_bottom(float w, float h)
    {
        Boot(5, w, h);
        var cam = Camera.Main!;
        // The lowest edge of any widget, so a head under it is clear of the whole HUD, whichever
        // column it stands in.
        var band = HudWidgets.Min(n => ScreenRectOf(n).YMin);   // the bottom of the HUD band
        var player = GameObject.FindFirst<PlayerController>()!.Transform.Position;
        var py = cam.WorldToScreenPoint(player).Y / h;
        // At a height of 960 this is pixel 192 to 576, counted from the bottom.
        Assert.InRange(py, 0.2f, 0.6f);
        var worms = new List<Worm>();
        GameObject.FindAll(worms);
        Assert.NotEmpty(worms);
        foreach (var worm in worms)
        {
            // Aims 3.2 units above the worm's origin, where the test takes the head to be.
            var head = cam.WorldToScreenPoint(worm.Transform.Position + new Vector3(0, 3.2f, 0));
            // Z > 0 means in front of the camera; without it a point behind could still project to
            // an X and Y inside the window.
            Assert.True(head.Z > 0 && head.Y < band && head.Y > 0 && head.X > 0 && head.X < w, $"the {worm.WormColor} worm's head shows at {head} (HUD band from {band}) at {w}x{h}, zoom {GameObject.FindFirst<Wormfeed.Game.Presentation.CameraFraming>()!.Zoom}, player at {py}");
        }
    }

    [Fact]
    public void A_window_resized_to_landscape_and_back_moves_the_HUD_to_one_row_and_back()
    {
        var host = Boot(1, 540, 960);
        var band = host.Content.Asset<Tessel.Data.FloatVariable>("ui/HudBandHeight");
        var freeCoins = ScreenRectOf("FreeCoinsButton");
        Assert.Equal(260f, band.Value);
        // 270 is half the window's width of 540.
        Assert.True(freeCoins.XMin > 270, "the +50 button starts on the right");

        host.Input.ScreenSize = new Vector2(1280, 720);
        // The layout follows the new size only once frames have run, so nothing is measured before
        // this.
        host.StepFrames(2);
        Assert.Equal(150f, band.Value);
        var pause = ScreenRectOf("PauseButton");
        // Measured again, since the earlier rectangle belongs to the portrait layout.
        freeCoins = ScreenRectOf("FreeCoinsButton");
        var bar = ScreenRectOf("ProgressBar/Bar/Frame");
        // One row means that the +50 button begins right of the pause button, and that its top and
        // the bar's top both reach above the pause button's bottom edge.
        Assert.True(freeCoins.XMin >= pause.XMax && freeCoins.YMax > pause.YMin && bar.YMax > pause.YMin, "the HUD is not one row");
        Assert.False(Overlap(freeCoins, bar) || Overlap(freeCoins, pause));

        host.Input.ScreenSize = new Vector2(540, 960);
        host.StepFrames(2);
        // The portrait height must come back exactly, so the change of layout leaves nothing
        // behind.
        Assert.Equal(260f, band.Value);
        Assert.True(ScreenRectOf("FreeCoinsButton").XMin > 270);
    }
}
