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
                ui.RaycastAll(p + new Vector2(i % 7, 0), hits);
                ui.IsPointerOverUi(p);
            }
        }));
        Assert.NotEmpty(hits);
    }
}
