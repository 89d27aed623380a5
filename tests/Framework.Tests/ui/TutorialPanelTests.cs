/*
 * Tests a gesture asset on its own, by asking which sprite it gives at a time, and the panel that
 * plays it, driven frame by frame by a host. Gesture() builds a two-sprite asset with its frame
 * total computed. The nested Panel class wires a canvas, image, caption and request event around
 * such an asset, activates it and steps one frame, so panel tests begin with that frame already
 * played. They then touch, raise requests or call Show, and read the active flags, the sprite and
 * the panel's clock.
 */
using Vellix.UI;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.ui;

/// <summary>The gesture animation and the panel that shows it until the first touch.</summary>
public class TutorialPanelTests
{
    /// <summary>
    /// Shared by all the gestures built here, so the tests can use Assert.Same to tell which of the
    /// two is showing.
    /// </summary>
    private static readonly Sprite A = Sprite.FromPixels("a", 1, 1, () => new byte[4]);
    private static readonly Sprite B = Sprite.FromPixels("b", 1, 1, () => new byte[4]);

    private static VX_TutorialType Gesture(string text = "drag", params float[] frames)
    {
        var type = DataAsset.Create<VX_TutorialType>("Gesture");
        type.text = text;
        type.sprites = new Sprite?[] { A, B };
        // Passing no frames gives 30 for each sprite. Explicit zeros still count as given, so a
        // gesture with a total of zero can be built.
        type.frames = frames.Length > 0 ? frames : new[] { 30f, 30f };
        // Has to come after frames is set, since the total is taken from it: 30 + 30 = 60, which
        // the timing cases below expect to last one second.
        type.ComputeTotalFrames();
        return type;
    }

    /// <summary>
    /// With 60 frames to the second, 0.5 s is frame 30, the last instant of "a", and 0.51 s is
    /// frame 30.6, already "b". Past one second the time wraps: 1.25 s is frame 75, or 15 into the
    /// second loop, so "a" again.
    /// </summary>
    [Theory]
    [InlineData(0f, "a")]
    [InlineData(0.25f, "a")]
    [InlineData(0.5f, "a")]      // on the boundary: the earlier sprite
    [InlineData(0.51f, "b")]
    [InlineData(0.99f, "b")]
    [InlineData(1.25f, "a")]     // the loop repeats every second
    [InlineData(1.75f, "b")]
    public void A_gesture_holds_each_sprite_for_its_frames_and_loops(float time, string expected)
    {
        using var host = TestHost.Create(rethrow: false);
        Assert.Equal(expected, Gesture().GetSprite(time)!.Name);
    }

    [Fact]
    public void A_gesture_whose_frames_sum_to_nothing_always_shows_its_first_sprite()
    {
        using var host = TestHost.Create(rethrow: false);
        var type = Gesture("drag", 0f, 0f);
        Assert.Equal(0f, type.totFrames);
        // The times cover the start, the middle of a normal loop and several loops on; with a
        // total of zero none of them may move past the first sprite.
        foreach (float t in new[] { 0f, 0.3f, 7f }) Assert.Same(A, type.GetSprite(t));
    }

    private sealed class Panel : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written and before the constructor body, so the host
        /// exists before the event asset and the objects are created.
        /// </summary>
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly BoolEvent Request = DataAsset.Create<BoolEvent>("ShowGesture");
        public readonly VX_TutorialPanel Ui;
        public readonly Image Image;
        public readonly Text Caption;

        /// <summary>
        /// The defaults describe a panel that shows at once with its caption and hides on touch;
        /// each test changes only what it is about. With settings left null, the values given here
        /// drive the panel.
        /// </summary>
        public Panel(bool onStart = true, bool hideOnTouch = true, bool caption = true, float speed = 1f, VX_UISettings? settings = null)
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var root = new GameObject("gesture");
            // The root stays inactive while it is wired, so the panel first becomes active with
            // its gesture, flags and request event all in place.
            root.SetActive(false);
            root.Transform.SetParent(canvas.Transform, false);
            Image = Child(root, "hand").AddComponent<Image>();
            Caption = Child(root, "caption").AddComponent<Text>();
            // Image and caption start hidden, so finding them active later proves that the panel
            // showed them.
            Image.GameObject.SetActive(false);
            Caption.GameObject.SetActive(false);
            Ui = root.AddComponent<VX_TutorialPanel>();
            Ui.settings = settings;
            Ui.tutorialType = Gesture("Drag to move");
            Ui.speedMultiplier = new FloatReference(speed);
            Ui.showTutorialText = new BoolReference(caption);
            Ui.showOnStart = new BoolReference(onStart);
            Ui.hideOnTouch = new BoolReference(hideOnTouch);
            Ui.tutorialImage = Image;
            Ui.tutorialText = Caption;
            Ui.showHideRequest = Request;
            root.SetActive(true);
            // This first frame counts towards the panel's clock when it is shown on start; the
            // expected times below include it.
            Host.Step();
        }

        private static GameObject Child(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent.Transform, false);
            return go;
        }

        /// <summary>
        /// A frame is stepped while the pointer is down, so the press is seen before the release. A
        /// touch therefore costs two frames, which matters where the clock is checked.
        /// </summary>
        public void Touch()
        {
            Host.PointerDown(new Vector2(100f, 100f));
            Host.Step();
            Host.PointerUp();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Shown_on_start_it_animates_at_its_speed_and_the_first_touch_hides_it()
    {
        using var p = new Panel(speed: 2f);
        Assert.True(p.Image.GameObject.ActiveSelf);
        Assert.True(p.Caption.GameObject.ActiveSelf);
        Assert.Equal("Drag to move", p.Caption.text);
        Assert.Same(A, p.Image.sprite);

        p.Host.StepSeconds(0.3f);                  // 19 frames in all (the first one too) at double speed
        // 19 frames at double speed make about 0.633 s of gesture time, past the 0.5 s boundary,
        // so the second sprite is due.
        Assert.Same(B, p.Image.sprite);
        Assert.Equal(19 * 2f / 60f, p.Ui.time, 4);

        p.Touch();
        Assert.False(p.Image.GameObject.ActiveSelf);
        Assert.False(p.Caption.GameObject.ActiveSelf);
        // Read after the touch, because the touch itself steps frames; only the time from here on
        // must stand still.
        float stopped = p.Ui.time;
        p.Host.StepSeconds(0.5f);
        Assert.Equal(stopped, p.Ui.time);          // hidden: the clock stands
    }

    [Fact]
    public void Without_hide_on_touch_it_stays_until_a_false_request_and_a_true_request_restarts_it()
    {
        using var p = new Panel(hideOnTouch: false, caption: false);
        Assert.False(p.Caption.GameObject.ActiveSelf);   // the caption is written but not shown
        Assert.Equal("Drag to move", p.Caption.text);
        p.Touch();
        p.Host.StepSeconds(0.6f);
        Assert.True(p.Image.GameObject.ActiveSelf);

        p.Request.Raise(false);
        Assert.False(p.Image.GameObject.ActiveSelf);
        p.Request.Raise(true);
        Assert.True(p.Image.GameObject.ActiveSelf);
        // No frame is stepped after the request, so the restart has to happen inside Raise: clock
        // at zero and first sprite back.
        Assert.Equal(0f, p.Ui.time);
        Assert.Same(A, p.Image.sprite);

        p.Ui.GameObject.SetActive(false);          // disabled, it no longer answers
        p.Request.Raise(false);
        // ActiveSelf is the image's own flag and does not follow its inactive parent, so it would
        // be false only if the panel had still handled the request.
        Assert.True(p.Image.GameObject.ActiveSelf);
    }

    [Fact]
    public void Settings_decide_over_the_panels_own_fields()
    {
        using var host = TestHost.Create(rethrow: false);
        var settings = DataAsset.Create<VX_UISettings>("UISettings");
        settings.tutorialType = Gesture("From settings");
        settings.tutorialSpeedMultiplier = 0.5f;
        settings.showTutorialOnStart = false;
        settings.hideTutorialOnTouch = false;
        settings.showTutorialText = true;
        // Closed here so that Panel can start its own host; the settings asset is used beyond this
        // point. The using declaration disposes this host once more at the end of the test, so
        // Dispose has to bear a second call.
        host.Dispose();

        // Each argument is the opposite of, or differs from, the value in the settings, so every
        // check below shows which of the two was used.
        using var p = new Panel(onStart: true, hideOnTouch: true, caption: false, speed: 3f, settings: settings);
        Assert.False(p.Image.GameObject.ActiveSelf);     // not shown on start
        p.Ui.Show();
        Assert.Equal("From settings", p.Caption.text);
        Assert.True(p.Caption.GameObject.ActiveSelf);
        p.Touch();
        Assert.True(p.Image.GameObject.ActiveSelf);      // touches do not hide it
        // Only the two frames of the touch count, as the panel was hidden during its first frame:
        // 2/60 s at half speed is about 0.0167 s. The panel's own speed of 3 would give 0.1 s.
        Assert.Equal(2f / 60f * 0.5f, p.Ui.time, 4);
    }
}
