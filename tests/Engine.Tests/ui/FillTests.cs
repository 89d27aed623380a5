/*
 * Checks the geometry behind partly filled images: the rectangle for linear fills, the angles and
 * polygon for radial ones, and the clamping of the amount. The first tests call static functions
 * of Image with plain numbers, so they need no host; the last one sets the property on a real
 * component.
 */
using Tessel.UI;
using static Tessel.Tests.ui.UiFixture;

namespace Tessel.Tests.ui;

public class FillTests
{
    /// <summary>
    /// Sides of different length, so that mixing up width and height shows. Y points up: a vertical
    /// fill of 0.3 from origin 1 starts at 70 and reaches the top.
    /// </summary>
    private static readonly UiRect R = new(0, 0, 200, 100);

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150, 0, 50, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 0, 200, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, 0, 70, 200, 30)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 0, 0, 200, 100)]   // clamped
    [InlineData(FillMethod.Horizontal, 0, -1f, 0, 0, 0, 100)]
    public void Linear_fill_covers_its_share_from_the_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
        => AssertRect(new UiRect(x, y, w, h), Tessel.UI.Image.FilledRect(R, method, origin, amount));

    [Theory]
    [InlineData(0, true, 0.25f, 270f, -90f)]
    [InlineData(2, false, 0.5f, 90f, 180f)]
    [InlineData(1, true, 1f, 0f, -360f)]
    public void Radial_fill_sweeps_from_its_origin(int origin, bool clockwise, float amount, float start, float sweep)
    {
        // The sweep is the amount times 360, negative for clockwise. Angles count
        // counter-clockwise from the right, so 270 is straight down.
        Tessel.UI.Image.RadialArc(origin, clockwise, amount, out float s, out float w);
        Assert.Equal(start, s, 3);
        Assert.Equal(sweep, w, 3);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    public void Radial_fill_region_on_a_square_has_the_fill_share_of_its_area(float amount)
    {
        // On a square the area share equals the angle share at multiples of an eighth, by
        // symmetry: 0.125 is one triangle of 1250. An amount of 0.1 would give about 908, not
        // 1000, so do not add such values.
        var sq = new UiRect(10, 10, 100, 100);
        Tessel.UI.Image.RadialArc(0, true, amount, out float s, out float w);
        // Eight places suffice: centre, two edge points and at most four corners.
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = Tessel.UI.Image.RadialPolygon(sq, s, w, pts);
        float area = 0;
        for (int i = 1; i + 1 < n; i++)
        {
            Vector2 a = pts[i] - pts[0], b = pts[i + 1] - pts[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        Assert.Equal(amount * 100 * 100, area, 1);
        Assert.Equal(new Vector2(60, 10), pts[1]);   // starts straight below the centre
        // Clockwise from the bottom turns towards the left side first.
        Assert.True(pts[2].X < 60);
    }

    [Fact]
    public void Fill_amount_is_clamped_when_written()
    {
        using var host = NewHost();
        var img = new GameObject("i").AddComponent<Tessel.UI.Image>();
        img.FillAmount = 1.4f;
        Assert.Equal(1f, img.FillAmount);
        // Reads the clamped 1 back, and 1 - 3 is raised to 0.
        img.FillAmount += -3f;
        Assert.Equal(0f, img.FillAmount);
    }
}
