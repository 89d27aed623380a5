using Tessel.UI;
using static Tessel.Tests.ui.UiFixture;

namespace Tessel.Tests.ui;

public class TextTests
{
    [Fact]
    public void Text_wraps_at_spaces_breaks_on_newlines_and_relays_when_changed()
    {
        using var host = NewHost();
        var canvas = Canvas();
        var label = Rect(canvas, "label", Center, new Vector2(400, 600)).GameObject.AddComponent<Text>();
        label.fontSize = 40;
        label.text = "Push the humans into the worm holes";
        Assert.InRange(label.LineCount, 2, 6);
        Assert.InRange(label.PreferredWidth, 200f, 400f);

        label.wrap = false;
        Assert.Equal(1, label.LineCount);
        Assert.True(label.PreferredWidth > 400f);

        label.text = "A\nB\n\nC";
        Assert.Equal(4, label.LineCount);
        float narrow = label.PreferredWidth;
        label.text = "Wider line\nB";
        Assert.True(label.PreferredWidth > narrow);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_but_not_below_the_minimum()
    {
        using var host = NewHost();
        var canvas = Canvas();
        var label = Rect(canvas, "label", Center, new Vector2(240, 60)).GameObject.AddComponent<Text>();
        label.fontSize = 60;
        label.bestFit = true;
        label.minFontSize = 10;
        label.text = "COLLECT";
        Assert.True(label.RenderedFontSize < 60f);
        Assert.Equal(1, label.LineCount);
        Assert.True(label.PreferredWidth <= 240.01f);

        label.minFontSize = 40;
        label.text = "A very long label that can never fit in here";
        Assert.Equal(40f, label.RenderedFontSize);

        label.bestFit = false;
        label.text = "UPGRADES";   // one word wider than the rect: it overflows, unsplit
        Assert.Equal(60f, label.RenderedFontSize);
        Assert.Equal(1, label.LineCount);
        Assert.True(label.PreferredWidth > 240f);
    }
}
