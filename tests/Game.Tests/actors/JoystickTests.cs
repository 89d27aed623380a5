/*
 * Drives a real joystick component on a headless canvas with simulated touches and checks the
 * speed, direction, handle position and events that come out. Rig builds the scene, writes the
 * name of each raised channel to one list, and steps the host once after a pointer call, so a test
 * can assert straight after Press, Drag or Release. The tests follow one touch through its life:
 * press, clamped drag, release, a lock in the middle, the tutorial hint, and a press that lands on
 * a button instead.
 */
using Tessel.UI;
using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Tests.actors;

public class JoystickTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run in textual order, so the host exists before the assets below and
        /// before the constructor builds the scene.
        /// </summary>
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly Joystick Stick;
        public readonly GameObject Handle;
        public readonly FloatVariable Speed = DataAsset.Create<FloatVariable>("JoySpeed");
        public readonly Vector2Variable Direction = DataAsset.Create<Vector2Variable>("JoyVector");
        public readonly List<string> Events = new();

        public Rig()
        {
            // The default headless screen is 540 x 960 pixels: the canvas is 1080 x 1920 units, two per pixel.
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject("JoystickBase");
            // Stays inactive until the fields below are set, so the joystick is never activated
            // half wired.
            go.SetActive(false);
            go.Transform.SetParent(canvas.Transform);
            // Anchored at the canvas corner with the pivot in the middle, so the anchored position
            // is the centre's pixel position times two: a press at (200, 300) gives (400, 600).
            go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(128, 128), pivotAt: new Vector2(0.5f, 0.5f));
            go.AddComponent<Image>().Enabled = false;
            Stick = go.AddComponent<Joystick>();
            Stick.canvas = canvas.AddComponent<RectTransform>();
            Handle = new GameObject("Handle");
            Handle.Transform.SetParent(go.Transform);
            Handle.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64));
            Handle.AddComponent<Image>();
            Handle.SetActive(false);
            Stick.joy = Handle;
            Stick.joySpeed = Speed;
            Stick.joyVector = Direction;
            Stick.touchStarted = Traced("started");
            Stick.touchFinished = Traced("finished");
            Stick.showTutorial = Traced("showHint");
            Stick.hideTutorial = Traced("hideHint");
            go.SetActive(true);
        }

        /// <summary>
        /// The four channels write to the same list, so a test sees the order across channels as
        /// well as how often each was raised.
        /// </summary>
        private EventChannel Traced(string name)
        {
            var c = DataAsset.Create<VoidEvent>(name);
            c.Register(() => Events.Add(name));
            return c;
        }

        /// <summary>
        /// The pointer call only queues input for the host; the step after it gives the joystick a
        /// frame to react before the test asserts.
        /// </summary>
        public void Press(float x, float y) { Host.PointerDown(new Vector2(x, y)); Host.Step(); }
        public void Drag(float x, float y) { Host.PointerMove(new Vector2(x, y)); Host.Step(); }
        public void Release() { Host.PointerUp(); Host.Step(); }
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Drag length is taken in pixels, without the canvas scale, and divided by 64: 10 pixels give
    /// 10 / 64 and move the handle 10 units. The clamp at 32 caps the speed at 32 / 64 = 0.5. The
    /// last case is 500 pixels long, so it is cut to 32 but keeps its direction (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]          // a press without movement: no direction, no speed
    [InlineData(10f, 0f, 10f / 64f, 1f, 0f)]
    [InlineData(0f, -32f, 0.5f, 0f, -1f)]     // exactly at the edge
    [InlineData(300f, 400f, 0.5f, 0.6f, 0.8f)] // far beyond: clamped to RADIUS - SMALL_RADIUS
    public void Drag_from_the_press_point_gives_direction_and_clamped_speed(float dx, float dy, float speed, float ux, float uy)
    {
        using var r = new Rig();
        r.Press(200, 300);
        Assert.Equal(new Vector2(400, 600), r.Stick.BaseAnchoredPosition);
        Assert.True(r.Stick.BaseShown && r.Handle.ActiveSelf);
        // The base sits where the finger landed, on screen.
        Assert.Equal(new Vector2(200, 300), r.Stick.GetComponent<RectTransform>()!.ScreenRect.Center);
        r.Drag(200 + dx, 300 + dy);
        Assert.Equal(speed, r.Speed.Value, 5);
        Assert.Equal(ux, r.Direction.Value.X, 5);
        Assert.Equal(uy, r.Direction.Value.Y, 5);
        Assert.Equal(speed * 64f, r.Stick.HandleAnchoredPosition.Length(), 3);
        Assert.Equal(new[] { "started" }, r.Events);
        Assert.Equal(1, r.Stick.eventIndex);
    }

    [Fact]
    public void Release_resets_outputs_hides_the_stick_and_announces_once()
    {
        using var r = new Rig();
        r.Press(100, 100);
        r.Drag(160, 100);
        r.Release();
        // Idle frames after the release would expose a finish event that repeats while no finger
        // is down.
        r.Host.StepFrames(3);
        Assert.Equal((0f, Vector2.Zero, Vector2.Zero), (r.Speed.Value, r.Direction.Value, r.Stick.HandleAnchoredPosition));
        Assert.False(r.Stick.BaseShown || r.Handle.ActiveSelf);
        Assert.Equal(new[] { "started", "finished" }, r.Events);
        Assert.Equal(-1, r.Stick.eventIndex);

        // The next press shows the base where that finger lands.
        r.Press(400, 50);
        Assert.Equal(new Vector2(800, 100), r.Stick.BaseAnchoredPosition);
    }

    [Fact]
    public void Lock_zeroes_a_drag_silently_ignores_the_pointer_and_release_resumes_the_held_drag()
    {
        using var r = new Rig();
        r.Press(100, 100);
        r.Drag(100, 200);
        // The lock clears the outputs and hides the handle but raises no finish event, and
        // eventIndex stays at 1: the touch still counts as running.
        r.Stick.MovementLock();
        Assert.Equal((0f, Vector2.Zero), (r.Speed.Value, r.Direction.Value));
        Assert.False(r.Handle.ActiveSelf);
        Assert.Equal(1, r.Stick.eventIndex);

        r.Drag(0, 100);
        Assert.Equal(0f, r.Speed.Value);
        r.Stick.MovementRelease();
        r.Drag(0, 100);   // still held: the drag goes on from the old base without a new press
        // The finger is 100 pixels left of the base at (100, 100), so the clamp gives 0.5 and the
        // direction is straight left.
        Assert.Equal(0.5f, r.Speed.Value, 5);
        Assert.Equal(new Vector2(-1, 0), r.Direction.Value);
        Assert.Equal(new[] { "started" }, r.Events);

        // Lifting and pressing under the lock go unnoticed, so eventIndex remains 1 even after the
        // finger is gone.
        r.Stick.MovementLock();
        r.Release();
        r.Press(300, 300);
        r.Release();
        Assert.Equal(new[] { "started" }, r.Events);
        Assert.Equal(1, r.Stick.eventIndex);
    }

    [Fact]
    public void Hint_shown_on_request_is_hidden_by_the_next_press_only()
    {
        using var r = new Rig();
        r.Stick.ShowTutorial();
        Assert.True(r.Stick.hasTutorial);
        // The first press hides the hint before it announces the touch; the second finds
        // hasTutorial cleared and raises only the start.
        r.Press(10, 10);
        r.Release();
        r.Press(20, 20);
        Assert.Equal(new[] { "showHint", "hideHint", "started", "finished", "started" }, r.Events);
        Assert.False(r.Stick.hasTutorial);
    }

    [Fact]
    public void A_press_on_an_interface_button_is_not_taken_and_its_release_raises_nothing()
    {
        using var r = new Rig();
        var button = new GameObject("Buy");
        button.Transform.SetParent(r.Stick.canvas!.Transform);
        // 400 x 200 units cover 200 x 100 pixels around the screen centre, which leaves the later
        // press at (100, 100) well outside the button.
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        button.AddComponent<Image>().raycastTarget = true;
        button.AddComponent<Button>();

        r.Press(270, 480);   // the centre of the screen, on the button
        r.Drag(370, 480);
        r.Release();
        Assert.Empty(r.Events);
        Assert.Equal(0f, r.Speed.Value);

        r.Press(100, 100);   // off the button the joystick works as before
        r.Release();
        Assert.Equal(new[] { "started", "finished" }, r.Events);
    }
}
