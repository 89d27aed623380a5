/*
 * Checks where layout puts rectangles on screen: canvas scaling, anchors and pivots, scale and
 * rotation, and fitting into a parent. Each test builds a small tree under a canvas and reads
 * ScreenRect or ContainsScreenPoint with no step in between, so changed properties must take
 * effect on the next read. Sizes are given in canvas units and results in pixels, which differ by
 * the canvas's ScaleFactor.
 */
using Tessel.UI;
using static Tessel.Tests.ui.UiFixture;

namespace Tessel.Tests.ui;

public class LayoutTests
{
    // A 200 x 100 rect pinned to the top-left corner, 40 units in from both edges.
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(800, 800, 0.5555556f)]
    public void Canvas_scales_reference_resolution_half_by_width_half_by_height(float w, float h, float expectedScale)
    {
        using var host = NewHost(w, h);
        var canvas = Canvas();
        var rt = Rect(canvas, "corner", new Vector2(0, 1), new Vector2(200, 100), new Vector2(40, -40), pivot: new Vector2(0, 1));
        var centre = Rect(canvas, "centre", Center, new Vector2(100, 100));

        // The scale is the geometric mean of width / 1080 and height / 1920. For 1280 x 720 that
        // is √(1.1852 * 0.375) = 0.6667; a plain average would give 0.78.
        float s = canvas.ScaleFactor;
        Assert.Equal(expectedScale, s, 4);
        Assert.Equal(w / s, canvas.Size.X, 2);
        // Y grows upwards, so the lower edge lies 40 + 100 units below the top of the screen.
        AssertRect(new UiRect(40 * s, h - 140 * s, 200 * s, 100 * s), rt.ScreenRect);
        AssertRect(new UiRect(w / 2 - 50 * s, h / 2 - 50 * s, 100 * s, 100 * s), centre.ScreenRect);
    }

    /// <summary>
    /// The size is the span between the anchors plus sizeDelta, and the pivot is placed at the
    /// anchor point plus the offset. For the stretch inset, 1000 - 40 by 800 - 40 gives 960 x 760,
    /// centred on (540, 960), so the corner is (60, 580). With equal anchors the span is zero and
    /// sizeDelta is the size itself.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> AnchorCases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect in canvas units (parent spans 40..1040 x 560..1360)
        { "centre point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(490, 935, 100, 50) },
        { "bottom-left with offset", new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(50, 580, 100, 50) },
        { "top-right inset", new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new(930, 1290, 100, 50) },
        { "pivot off the anchor", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0, 0), new(100, 50), new(540, 960, 100, 50) },
        { "stretch inset 20", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -40), new(60, 580, 960, 760) },
        { "top band", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 0), new(0, 80), new(40, 1280, 1000, 80) },
        { "stretch moved", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(30, -30), new(0, 0), new(70, 530, 1000, 800) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_offsets_place_the_rect_in_its_parent(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        using var host = NewHost();   // scale 0.5: canvas 1080 x 1920
        var canvas = Canvas();
        var parent = Rect(canvas, "parent", Center, new Vector2(1000, 800));
        var child = Rect(parent, name, Center, size);
        // Set after the child has its size: changing the anchors must leave sizeDelta as it was.
        child.anchorMin = aMin; child.anchorMax = aMax; child.pivot = pivot; child.AnchoredPosition = pos;
        var e = expected;
        AssertRect(new UiRect(e.X * 0.5f, e.Y * 0.5f, e.Width * 0.5f, e.Height * 0.5f), child.ScreenRect);
    }

    [Fact]
    public void Scale_and_rotation_apply_about_the_pivot_and_reach_children()
    {
        using var host = NewHost();
        var canvas = Canvas();
        // With the pivot at its lower left corner the panel reaches from the screen centre to the
        // right and up, 200 x 100 pixels at scale 0.5.
        var panel = Rect(canvas, "panel", Center, new Vector2(400, 200), pivot: new Vector2(0, 0));
        var child = Rect(panel, "child", new Vector2(1, 1), new Vector2(40, 40));   // centred on the panel's top-right corner

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Pivot stays at the screen centre (270, 480); the panel shrinks towards it.
        AssertRect(new UiRect(270, 480, 100, 50), panel.ScreenRect);
        // The child is 20 pixels wide and halves with its parent to 10. Its centre follows the
        // corner to (370, 530).
        AssertRect(new UiRect(270 + 100 - 5, 480 + 50 - 5, 10, 10), child.ScreenRect);

        // Back to full size, so that only the rotation acts. The panel's width then points up and
        // its height to the left, which takes the top right corner to (170, 680).
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);   // counter-clockwise on screen
        AssertRect(new UiRect(270 - 100, 480, 100, 200), panel.ScreenRect);
        Assert.True(child.ContainsScreenPoint(new Vector2(270 - 100, 480 + 200)));

        panel.Transform.LocalScale = Vector3.Zero;
        // At zero scale the panel has no area, so even its own pivot point must miss, with no
        // error from a scale that cannot be inverted.
        Assert.False(panel.ContainsScreenPoint(new Vector2(270, 480)));
    }
    // A portrait panel 880 x 1100 whose header sticks out: whole on a tall screen, shrunk evenly on a short one.
    [Theory]
    [InlineData(540, 960, 1f)]                  // canvas 1080 x 1920: room to spare, never grown
    [InlineData(960, 540, 1080f / 1360f)]       // canvas 1920 x 1080: the padded height decides
    [InlineData(400, 960, 0.88524f)]            // narrow: the width decides (canvas 929.5 units wide, 880 + 170 needed)
    public void A_fitted_panel_shrinks_to_its_parent_and_keeps_its_scale_animation(float w, float h, float k)
    {
        using var host = NewHost(w, h);
        var canvas = Canvas();
        var panel = Rect(canvas, "panel", Center, new Vector2(880, 1100));
        panel.fitInParent = true;
        // Padding is added once per axis, not per side: at 960 x 540 the panel needs 1100 + 260 =
        // 1360 of 1080 units, so k is 0.794. Width would allow 1920 / 1050, and the smaller factor
        // wins, capped at 1.
        panel.fitPadding = new Vector2(170, 260);
        float s = canvas.ScaleFactor;

        AssertRect(new UiRect(w / 2 - 440 * k * s, h / 2 - 550 * k * s, 880 * k * s, 1100 * k * s), panel.ScreenRect, 0.01f);
        // Ten units inside and ten outside the upper edge at 550, so hit testing has to use the
        // shrunk size as well.
        Assert.True(panel.ContainsScreenPoint(new Vector2(w / 2, h / 2 + 540 * k * s)));
        Assert.False(panel.ContainsScreenPoint(new Vector2(w / 2, h / 2 + 560 * k * s)));

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);   // mid pop-in
        // The fitting factor and the local scale multiply; neither replaces the other.
        Assert.Equal(1100 * k * s * 0.5f, panel.ScreenRect.Height, 1);
    }
}
