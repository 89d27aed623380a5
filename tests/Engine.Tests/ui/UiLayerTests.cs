/*
 * Checks a canvas nested in another that sets its own sort order: where it draws, what it blocks
 * and how it is laid out. Build makes one shared arrangement on the current host, so each test
 * creates its host first. The tests then change a flag or two and compare draw order, ray hits or
 * clicks with the expected result.
 */
using Tessel.UI;
using static Tessel.Tests.ui.UiFixture;

namespace Tessel.Tests.ui;

/// <summary>A nested canvas that overrides sorting keeps its parent's layout but takes its own place in drawing and presses.</summary>
public class UiLayerTests
{
    private static readonly Vector2 Mid = new(270, 480);

    private sealed class Tree
    {
        public Canvas Main = null!, Services = null!, PanelCanvas = null!;
        public Image Hud = null!, Panel = null!, Services1 = null!, Sibling = null!, Top = null!;
    }

    // main (0): hud, panel slot (20) under a group, a later sibling; services (10) between them.
    private static Tree Build()
    {
        var t = new Tree();
        t.Main = Canvas("main", 0);
        t.Hud = Image(t.Main, "hud", Center, new Vector2(200, 200));
        // The overriding canvas sits on the same object as the group and is shifted 100 units, so
        // tests can tell that layout and group still come from the hierarchy while sorting does
        // not.
        var holder = Rect(t.Main, "holder", Center, new Vector2(1080, 1920), new Vector2(100, 0));
        holder.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        t.PanelCanvas = holder.GameObject.AddComponent<Canvas>();
        t.PanelCanvas.overrideSorting = true;
        t.PanelCanvas.sortOrder = 20;
        t.Panel = Image(holder, "panel", Center, new Vector2(400, 400));
        t.Sibling = Image(t.Main, "sibling", Center, new Vector2(100, 100));
        t.Services = Canvas("services", 10);
        t.Services1 = Image(t.Services, "button", Center, new Vector2(150, 150));
        // Lies 200 px right of the centre and is only 5 px wide, so it appears in the draw order
        // but in none of the ray casts.
        t.Top = Image(Canvas("fader", 1000), "fader", Center, new Vector2(10, 10), new Vector2(400, 0));
        return t;
    }

    [Fact]
    public void An_overriding_canvas_draws_and_takes_presses_at_its_own_sort_order()
    {
        using var host = NewHost();
        var t = Build();
        var ui = UiSystem.Of(host);

        var order = new List<Graphic>();
        ui.CollectDrawOrder(order);
        // Canvas order decides first: main's graphics at 0, services at 10, the panel at 20, the
        // fader at 1000. The panel comes before the sibling in the tree but is drawn after it.
        Assert.Equal(new Graphic[] { t.Hud, t.Sibling, t.Services1, t.Panel, t.Top }, order);

        var hits = new List<Graphic>();
        ui.RaycastAll(Mid, hits);
        // The draw order reversed, without the fader, which is not under this point.
        Assert.Equal(new Graphic[] { t.Panel, t.Services1, t.Sibling, t.Hud }, hits);

        // Laid out inside its parent: the holder's offset of 100 canvas units (50 px at 540 x 960) moves the panel.
        Assert.Equal(t.Panel, ui.RaycastTop(Mid + new Vector2(145, 0)));
        // The shifted panel spans x 220 to 420. The point at 415 hits it only thanks to the shift,
        // and the one at 125 is left of everything.
        Assert.Null(ui.RaycastTop(Mid - new Vector2(145, 0)));

        // Hidden with its object; a disabled override falls back into the parent's tree.
        t.PanelCanvas.GameObject.SetActive(false);
        ui.CollectDrawOrder(order);
        Assert.DoesNotContain(t.Panel, order);
        t.PanelCanvas.GameObject.SetActive(true);
        t.PanelCanvas.Enabled = false;
        ui.CollectDrawOrder(order);
        // With the override off, the panel returns to its place in the tree, between hud and
        // sibling and below services.
        Assert.Equal(new Graphic[] { t.Hud, t.Panel, t.Sibling, t.Services1, t.Top }, order);
    }

    [Fact]
    public void A_group_above_an_overriding_canvas_still_stops_its_presses()
    {
        using var host = NewHost();
        var t = Build();
        t.PanelCanvas.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        // With the panel skipped, the next graphic down is the services button.
        Assert.Equal(t.Services1, UiSystem.Of(host).RaycastTop(Mid));
    }

    [Fact]
    public void A_button_under_a_modal_blocker_gets_no_click()
    {
        using var host = NewHost();
        var t = Build();
        int clicks = 0;
        t.Hud.GameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // 4000 units are 2000 px, enough to cover the whole screen. It is a later child than the
        // panel, so it is on top of it, and a fully clear colour must not stop it from taking
        // presses.
        var blocker = Image(t.PanelCanvas, "blocker", Center, new Vector2(4000, 4000));
        blocker.color = Color.Clear;
        // These two also cover the centre above the hud, so they are switched off to leave the
        // overriding canvas as the only thing in the way.
        t.Services1.raycastTarget = false;
        t.Sibling.raycastTarget = false;

        // Press and release get a step each, so the UI sees them as two separate events.
        void Tap() { host.PointerDown(Mid); host.Step(); host.PointerUp(); host.Step(); }
        Tap();
        Assert.Equal(0, clicks);
        blocker.GameObject.SetActive(false);
        // The panel also lies over the hud, so it has to let presses through before the second tap
        // can click.
        t.Panel.raycastTarget = false;
        Tap();
        Assert.Equal(1, clicks);
    }
}
