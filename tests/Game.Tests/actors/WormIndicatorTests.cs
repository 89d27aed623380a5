/*
 * Checks the off-screen worm markers in two stages: one indicator's placement against worked-out
 * screen positions, then the handler that lends pooled indicators to announced worms. The nested
 * Fixture sets up the host, a portrait screen, a camera and a canvas, and builds indicators and
 * worms by hand, without content files. Placement turns an indicator into a screen point and a
 * direction, which the cases compare with their expected values. In both tests the fields are
 * wired first and the host is stepped before results are read, since the components do their work
 * in their frames.
 */
using Tessel.Rendering;
using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Tests.actors;

public class WormIndicatorTests
{
    // A 540 × 960 screen: the canvas scales its 1080 × 1920 units by one half, so the 80-unit
    // marker is 40 pixels wide.
    private const float Marker = 80f, MarkerPx = 40f, W = 540f, H = 960f;

    private sealed class Fixture : IDisposable
    {
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly GameObject Canvas;
        /// <summary>
        /// Each holds 4 × 4 pixels of four bytes, 64 in all. The tests tell the colours apart by
        /// sprite instance, so the three must stay separate objects.
        /// </summary>
        public readonly Sprite Red = Sprite.FromPixels("marker-red", 4, 4, () => new byte[64]);
        public readonly Sprite Pink = Sprite.FromPixels("marker-pink", 4, 4, () => new byte[64]);
        public readonly Sprite Violet = Sprite.FromPixels("marker-violet", 4, 4, () => new byte[64]);

        public Fixture()
        {
            Host.MakeCurrent();
            Host.Input.ScreenSize = new Vector2(W, H);
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().FieldOfView = 60f;
            Canvas = new GameObject("Canvas");
            Canvas.AddComponent<Canvas>();
        }

        /// <summary>An indicator: a full-screen root, a pivot at the centre, the marker on the pivot.</summary>
        public WormIndicator Indicator(Transform parent)
        {
            var root = new GameObject("Indicator");
            root.Transform.SetParent(parent, keepWorld: false);
            root.AddComponent<RectTransform>().Stretch();
            var pivot = new GameObject("Pivot");
            pivot.Transform.SetParent(root.Transform, keepWorld: false);
            // The pivot has no size and the marker is centred on it, so the marker's centre is the
            // pivot's own point and turning the pivot does not shift it.
            pivot.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero);
            var marker = new GameObject("Marker");
            marker.Transform.SetParent(pivot.Transform, keepWorld: false);
            marker.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(Marker, Marker));
            var indicator = root.AddComponent<WormIndicator>();
            indicator._indicatorImage = marker.AddComponent<Image>();
            indicator._pointerPivot = pivot.Transform;
            indicator._redIndicator = Red;
            indicator._pinkIndicator = Pink;
            indicator._violetIndicator = Violet;
            return indicator;
        }

        /// <summary>
        /// A bare worm with only a place and a colour: no renderer, eat area or events. Hook
        /// exceptions are rethrown in this host, so the worm's hooks have to cope with those fields
        /// being unset. With no event of its own to raise, it must be announced by the test.
        /// </summary>
        public Worm Worm(Vector3 at, ColorID color)
        {
            var go = new GameObject("Worm");
            go.Transform.Position = at;
            var worm = go.AddComponent<Worm>();
            worm._wormColor = color;
            return worm;
        }

        public void Dispose() => Host.Dispose();
    }

    private static (Vector2 at, Vector2 pointing) Placement(WormIndicator indicator)
    {
        var at = indicator._indicatorImage!.RectTransform.ScreenRect.Center;
        // The pointing direction is where the pivot's rotation takes the X axis: unrotated it
        // gives (1, 0), to the right, and a quarter turn about Z gives (0, 1), upwards.
        var x = Vector3.Transform(Vector3.UnitX, indicator._pointerPivot!.Rotation);
        return (at, new Vector2(x.X, x.Y));
    }

    // Camera at the origin looking along +Z. Expected pivot point and pointing direction; the HUD
    // band (canvas units, 260 = 130 px here) keeps markers under it and hides worms as well as the edge does.
    private const float Band = 260f, BandPx = 130f;
    /// <summary>
    /// With a 60° field of view, half the view's height at depth 10 is 10 × tan 30° ≈ 5.77. A worm
    /// at y = 5.2 then lands at 480 + 480 × 5.2 / 5.77 ≈ 912 px, above the band's lower edge at 960
    /// - 130 = 830, and needs a marker; at y = 3 it lands at about 729 px and is visible. The
    /// marker's centre under the band is 830 - 20 = 810 px. Hidden cases carry default vectors,
    /// which are not read.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector2, Vector2> Cases => new()
    {
        { "straight ahead", new Vector3(0f, 0f, 10f), 0f, false, default, default },
        { "beyond the right edge", new Vector3(30f, 0f, 10f), 0f, true, new Vector2(W - MarkerPx / 2f, H / 2f), Vector2.UnitX },
        { "above the top edge", new Vector3(0f, 30f, 10f), 0f, true, new Vector2(W / 2f, H - MarkerPx / 2f), Vector2.UnitY },
        // Behind the camera the projection comes out mirrored; the marker must still show the real side.
        { "behind, on the left", new Vector3(-5f, 0f, -10f), 0f, true, new Vector2(MarkerPx / 2f, H / 2f), -Vector2.UnitX },
        { "on screen under the HUD band", new Vector3(0f, 5.2f, 10f), Band, true, new Vector2(W / 2f, H - BandPx - MarkerPx / 2f), Vector2.UnitY },
        { "above the top edge, with a band", new Vector3(0f, 30f, 10f), Band, true, new Vector2(W / 2f, H - BandPx - MarkerPx / 2f), Vector2.UnitY },
        { "just below the band", new Vector3(0f, 3f, 10f), Band, false, default, default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Marker_shows_only_off_screen_half_a_marker_inside_the_edge_pointing_at_the_worm(string where, Vector3 worm, float band, bool shown, Vector2 at, Vector2 pointing)
    {
        using var f = new Fixture();
        var indicator = f.Indicator(f.Canvas.Transform);
        indicator._topInset = band;
        var w = f.Worm(worm, ColorID.violet);
        f.Host.Step();
        indicator.InitIndicator(w.Transform, w.WormColor);
        // InitIndicator hands over the target and the colour; the marker is shown and placed in
        // the step that follows.
        f.Host.Step();
        Assert.True(shown == indicator.Shown, where);
        // Checked ahead of the early return, so the sprite must match the worm's colour even while
        // the marker is hidden.
        Assert.Same(f.Violet, indicator._indicatorImage!.sprite);
        if (!shown) return;
        var (got, dir) = Placement(indicator);
        Assert.Equal(at.X, got.X, 0.5f);
        Assert.Equal(at.Y, got.Y, 0.5f);
        Assert.Equal(pointing.X, dir.X, 0.01f);
        Assert.Equal(pointing.Y, dir.Y, 0.01f);
    }

    [Fact]
    public void Handler_gives_announced_worms_an_indicator_hides_them_under_panels_and_forgets_them_with_the_level()
    {
        using var f = new Fixture();
        var handlerGo = new GameObject("Indicators");
        handlerGo.Transform.SetParent(f.Canvas.Transform, keepWorld: false);
        handlerGo.AddComponent<RectTransform>().Stretch();
        var templateSource = f.Indicator(handlerGo.Transform);     // a child before the first frame: hidden then
        var template = f.Host.MakeTemplate(templateSource.GameObject).GetComponent<WormIndicator>()!;
        var announce = DataAsset.Create<WormIndicatorEvent>("WormIndicator");
        var win = DataAsset.Create<VoidEvent>("LevelWin");
        var reset = DataAsset.Create<VoidEvent>("LevelReset");
        var open = DataAsset.Create<PanelUIEvent>("OpenPanel");
        var closed = DataAsset.Create<PanelUIEvent>("ClosePanel");
        var handler = handlerGo.AddComponent<WormIndicatorHandler>();
        handler._wormIndicatorTemplate = template;
        handler._onSpawWormIndicator = announce;
        handler._onLevelWin = win;
        handler._onLevelReset = reset;
        handler._onOpenPanelUI = open;
        handler._onClosePanelUI = closed;
        f.Host.Step();
        // The indicator left under the handler served only as the source of the template; if it
        // stayed active it would be an extra marker outside the pool.
        Assert.False(templateSource.GameObject.ActiveSelf);
        Assert.Equal(WormIndicatorHandler.PoolSize, handler.IndicatorPool!.Pool.Count);

        var offScreen = f.Worm(new Vector3(30f, 0f, 10f), ColorID.pink);
        announce.Raise(offScreen);
        f.Host.StepFrames(2);
        var copy = handler.IndicatorPool.Pool[0].GetComponent<WormIndicator>()!;
        Assert.Same(offScreen.Transform, copy.Target);
        Assert.True(copy.Shown);
        Assert.Same(f.Pink, copy._indicatorImage!.sprite);

        open.Raise(UIPanelID.upgradePanel);
        f.Host.Step();
        // An open panel switches off the whole object, not just the image, so this looks at
        // ActiveSelf rather than Shown.
        Assert.False(copy.GameObject.ActiveSelf);
        closed.Raise(UIPanelID.upgradePanel);
        f.Host.StepFrames(2);
        Assert.True(copy.Shown);
        var spare = handler.IndicatorPool.Pool[1].GetComponent<WormIndicator>()!;
        // Closing the panel switches every pooled copy on again, including those without a worm.
        // An active copy is therefore not necessarily a visible one: this spare has no target and
        // must keep its marker hidden.
        Assert.True(spare.GameObject.ActiveSelf);
        Assert.False(spare.Shown);

        // Won: the worm is gone with its level; a panel closing later shows nothing.
        win.Raise();
        f.Host.Step();
        Assert.All(handler.IndicatorPool.Pool, c => Assert.False(c.ActiveSelf));
        closed.Raise(UIPanelID.endLevelPanel);
        f.Host.StepFrames(2);
        // The closing panel may wake the copies again, and the test's worm still exists off the
        // screen. The marker stays hidden only because winning cleared the target, which the last
        // assertion confirms.
        Assert.False(copy.Shown);
        Assert.Null(copy.Target);
    }
}
