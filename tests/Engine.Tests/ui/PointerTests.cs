/*
 * Checks how pointer input reaches UI objects, from plain ray casts up to button clicks and drag
 * callbacks. Each test builds a small tree with the fixture helpers on its own host, then either
 * asks UiSystem what lies under a point or feeds input through PointerDown, PointerMove and
 * PointerUp. Input is followed by host.Step before results are read, since the UI reacts during a
 * step. Sizes are in canvas units but pointer positions are in pixels; at 540 x 960 one pixel is
 * two units.
 */
using Tessel.UI;
using static Tessel.Tests.ui.UiFixture;

namespace Tessel.Tests.ui;

public class PointerTests
{
    private static readonly Vector2 Mid = new(270, 480);   // screen centre at 540 x 960

    [Fact]
    public void Ray_cast_lists_top_most_first_and_skips_non_targets()
    {
        using var host = NewHost();
        var back = Canvas("back", sortOrder: 0);
        var front = Canvas("front", sortOrder: 5);
        var front2 = Canvas("front2", sortOrder: 5);   // same order, enabled later: on top
        var panel = Image(back, "panel", Center, new Vector2(600, 600));
        var icon = Image(panel, "icon", Center, new Vector2(100, 100));        // child: above its parent
        var sibling = Image(back, "sibling", Center, new Vector2(200, 200));   // later sibling: above the panel's subtree
        var overlay = Image(front, "overlay", Center, new Vector2(50, 50));
        var overlay2 = Image(front2, "overlay2", Center, new Vector2(50, 50));
        var label = Rect(back, "label", Center, new Vector2(300, 300)).GameObject.AddComponent<Text>();   // labels are not targets
        var off = Image(back, "off", Center, new Vector2(300, 300));
        off.raycastTarget = false;
        var outside = Image(back, "outside", new Vector2(0, 0), new Vector2(100, 100));

        var ui = UiSystem.Of(host);
        // The list is reused for all three casts; a call must replace the earlier hits rather than
        // append, or the exact comparisons below would fail.
        var hits = new List<Graphic>();
        ui.RaycastAll(Mid, hits);
        Assert.Equal(new Graphic[] { overlay2, overlay, sibling, icon, panel }, hits);

        // Off the small ones: only the big panel.
        ui.RaycastAll(Mid + new Vector2(120, 120), hits);
        // The panel is 600 units wide, so it reaches 150 px from the centre and still covers an
        // offset of 120. The sibling reaches only 50 px and the overlays 12.5 px.
        Assert.Equal(new Graphic[] { panel }, hits);

        // Each change removes one graphic by a different route: the group takes out overlay, zero
        // scale takes out sibling, and the inactive object takes out icon. overlay2 stays because
        // its canvas shares the sort order but not the group.
        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        sibling.Transform.LocalScale = Vector3.Zero;   // a closed pop-up never blocks
        icon.GameObject.SetActive(false);
        ui.RaycastAll(Mid, hits);
        Assert.Equal(new Graphic[] { overlay2, panel }, hits);
        Assert.True(ui.IsPointerOverUi(Mid));
        // The panel ends at (420, 630), so nothing lies under this point near the top right
        // corner.
        Assert.False(ui.IsPointerOverUi(new Vector2(530, 950)));
        _ = label; _ = outside;
    }

    /// <summary>
    /// Both buttons measure 150 x 60 px. The tested one spans x 195 to 345 and y 450 to 510, so a
    /// release 10 px to the side is still over it. The other is centred 200 px above Mid, and (20,
    /// 20) is over neither.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool, bool, int> ClickCases => new()
    {
        // name, press at, release at, button interactable, group interactable, clicks
        { "press and release over it", Mid, Mid + new Vector2(10, 0), true, true, 1 },
        { "released elsewhere", Mid, new Vector2(20, 20), true, true, 0 },
        { "pressed elsewhere, released over it", new Vector2(20, 20), Mid, true, true, 0 },
        { "pressed on the other button", Mid + new Vector2(0, 200), Mid, true, true, 0 },
        { "not interactable", Mid, Mid, false, true, 0 },
        { "group not interactable", Mid, Mid, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void Button_clicks_only_on_release_over_the_button_it_was_pressed_on(string name, Vector2 press, Vector2 release, bool interactable, bool groupInteractable, int clicks)
    {
        using var host = NewHost();
        var canvas = Canvas();
        // The panel carries the group and is the parent of both buttons, so the group's
        // interactable flag reaches the tested button from above.
        var panel = Rect(canvas, "panel", Center, new Vector2(1080, 1920));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.interactable = groupInteractable;
        var image = Image(panel, name, Center, new Vector2(300, 120));
        var button = image.GameObject.AddComponent<Button>();
        button.interactable = interactable;
        Image(panel, "other", Center, new Vector2(300, 120), new Vector2(0, 400)).GameObject.AddComponent<Button>();
        int count = 0;
        button.onClick.AddListener(() => count++);

        host.PointerDown(press);
        host.Step();
        host.PointerMove(release);
        host.Step();
        // Pressing and moving must not click by themselves; the count may change only once the
        // release is processed.
        Assert.Equal(0, count);
        host.PointerUp();
        host.Step();
        Assert.Equal(clicks, count);
        // Further frames without input show that one release is not counted again.
        host.StepFrames(3);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Button_state_tints_its_graphic_and_follows_the_pointer()
    {
        using var host = NewHost();
        var canvas = Canvas();
        var image = Image(canvas, "b", Center, new Vector2(300, 120));
        var button = image.GameObject.AddComponent<Button>();
        // Without a fade the tint has its final colour after one step, so it can be compared
        // exactly.
        button.fadeDuration = 0f;
        // Parks the pointer off the button first, so the state read next is not affected by
        // hovering.
        host.PointerMove(new Vector2(10, 10));
        host.Step();
        Assert.Equal(ButtonState.Normal, button.State);
        host.PointerDown(Mid);
        host.Step();
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(button.pressedColor, image.Tint);
        host.PointerMove(new Vector2(10, 10));
        host.Step();
        Assert.Equal(ButtonState.Selected, button.State);   // held off the button: no longer pressed
        host.PointerUp();
        host.Step();
        button.interactable = false;
        host.Step();
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(button.disabledColor, image.Tint);
    }

    /// <summary>
    /// Turns the callbacks into text in arrival order, so one list comparison checks which came, in
    /// what sequence and with what numbers. X is enough because the test moves the pointer only
    /// sideways.
    /// </summary>
    private sealed class Pad : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerPress(PointerEventData e) => Log.Add($"press {e.Position.X}");
        public void OnPointerDrag(PointerEventData e) => Log.Add($"drag {e.Delta.X}");
        public void OnPointerRelease(PointerEventData e) => Log.Add($"release {e.Position.X} from {e.PressPosition.X}");
    }

    [Fact]
    public void Press_drag_and_release_reach_the_handler_on_the_pressed_object_or_its_parent()
    {
        using var host = NewHost();
        var canvas = Canvas();
        // 400 units make the zone 200 px wide, from x 170 to 370, so the later move to 500 leaves
        // it.
        var zone = Image(canvas, "zone", Center, new Vector2(400, 400));
        var pad = zone.GameObject.AddComponent<Pad>();
        Image(zone, "knob", Center, new Vector2(100, 100));   // no handler: the press bubbles up to the zone

        host.PointerDown(Mid);
        host.Step();
        host.PointerMove(Mid + new Vector2(30, 0));
        host.Step();
        host.Step();   // no movement: no drag
        host.PointerMove(new Vector2(500, 480));   // off the zone: the drag and release still go to it
        host.Step();
        host.PointerUp();
        host.Step();
        // Each delta counts from the previous pointer position: 300 - 270 = 30, then 500 - 300 =
        // 200. The release still carries the press position, 270.
        Assert.Equal(new[] { "press 270", "drag 30", "drag 200", "release 500 from 270" }, pad.Log);
    }
}
