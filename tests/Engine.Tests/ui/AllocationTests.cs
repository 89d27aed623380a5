/*
 * Checks that UI hit testing does not allocate once it is warm. Each test builds a canvas with
 * graphics at the screen centre, runs a pointer press and one step as warm-up, then measures with
 * Allocated.By. A hit check follows outside the measured part, so a result of zero bytes cannot
 * come from finding nothing.
 */
using Tessel.UI;
using static Tessel.Tests.ui.UiFixture;

namespace Tessel.Tests.ui;

public class AllocationTests
{
    [Fact]
    public void Ray_cast_and_pointer_handling_allocate_nothing_in_steady_state()
    {
        using var host = NewHost();
        var canvas = Canvas();
        var group = Rect(canvas, "group", Center, new Vector2(900, 900)).GameObject.AddComponent<CanvasGroup>();
        // Offsets run from -400 to 360 in steps of 40, so button 10 lies exactly on the centre and
        // neighbours overlap it.
        for (int i = 0; i < 20; i++)
        {
            var img = Image(group, "b" + i, Center, new Vector2(200, 80), new Vector2(0, i * 40 - 400));
            img.GameObject.AddComponent<Button>();
        }
        var ui = UiSystem.Of(host);
        var hits = new List<Graphic>(64);
        var p = new Vector2(270, 480);
        host.PointerDown(p);
        host.Step();
        ui.RaycastAll(p, hits);

        Assert.Equal(0, Allocated.By(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // The shift of up to 6 pixels keeps the point well inside the 200 wide buttons
                // while varying the query.
                ui.RaycastAll(p + new Vector2(i % 7, 0), hits);
                ui.IsPointerOverUi(p);
            }
        }));
        Assert.NotEmpty(hits);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(40)]
    [InlineData(200)]
    public void A_burst_of_images_under_the_pointer_allocates_nothing_and_the_last_drawn_is_on_top(int burst)
    {
        using var host = NewHost();
        var canvas = Canvas();
        var icons = new List<Image>();
        for (int i = 0; i < burst; i++)
        {
            // Shown only later, all over the pointer, as flying coin icons are.
            var img = Image(canvas, "icon" + i, Center, new Vector2(100, 100), new Vector2(i % 5, 0));
            img.GameObject.SetActive(false);
            icons.Add(img);
        }
        var ui = UiSystem.Of(host);
        var p = new Vector2(270, 480);
        host.PointerDown(p);
        host.Step();
        // Inactive icons must not be hit, which also proves that the measured part is what makes
        // them appear.
        Assert.Null(ui.RaycastTop(p));

        Assert.Equal(0, Allocated.By(() =>
        {
            foreach (var img in icons) img.GameObject.SetActive(true);
            host.Step();
        }));
        Assert.Same(icons[^1], ui.RaycastTop(p));
    }
}
