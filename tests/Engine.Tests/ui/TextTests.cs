/*
 * Checks how a text label breaks lines, picks its font size and measures its width, and that text
 * given as characters behaves like text given as a string. The tests set properties on a label and
 * read LineCount, PreferredWidth or RenderedFontSize straight after. No test steps the host, so
 * those reads must bring the layout up to date themselves.
 */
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
        // A range, because the exact number of lines depends on the font's glyph widths; the
        // wrapped text must only need several lines and stay within the 400-unit rect.
        Assert.InRange(label.LineCount, 2, 6);
        Assert.InRange(label.PreferredWidth, 200f, 400f);

        label.wrap = false;
        Assert.Equal(1, label.LineCount);
        Assert.True(label.PreferredWidth > 400f);

        label.text = "A\nB\n\nC";
        // Three newlines give four lines; the empty one between B and C counts too.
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
        // The small margin over the rect's 240 units allows for float rounding.
        Assert.True(label.PreferredWidth <= 240.01f);

        label.minFontSize = 40;
        label.text = "A very long label that can never fit in here";
        // The text cannot fit even at the minimum, so shrinking stops at exactly 40 and accepts
        // the overflow.
        Assert.Equal(40f, label.RenderedFontSize);

        label.bestFit = false;
        label.text = "UPGRADES";   // one word wider than the rect: it overflows, unsplit
        Assert.Equal(60f, label.RenderedFontSize);
        Assert.Equal(1, label.LineCount);
        Assert.True(label.PreferredWidth > 240f);
    }

    [Theory]
    [InlineData("Push the humans into the worm holes", true, false)]
    [InlineData("A very long label that can never fit in here", true, true)]
    [InlineData("1.2M", false, true)]
    [InlineData("Two\nlines", false, false)]
    public void Characters_lay_out_as_the_same_string_would(string shown, bool wrap, bool bestFit)
    {
        using var host = NewHost();
        var canvas = Canvas();
        Text Label(string name)
        {
            var t = Rect(canvas, name, Center, new Vector2(240, 90)).GameObject.AddComponent<Text>();
            t.fontSize = 60; t.minFontSize = 12; t.wrap = wrap; t.bestFit = bestFit;
            return t;
        }
        var byString = Label("string");
        byString.text = shown;
        var byChars = Label("chars");
        // Gives the label other text and reads LineCount to force a layout, so any stale result
        // left over after SetText would show up in the comparisons.
        byChars.text = "something else first";
        _ = byChars.LineCount;
        byChars.SetText(shown.AsSpan());

        Assert.Equal(byString.LineCount, byChars.LineCount);
        Assert.Equal(byString.RenderedFontSize, byChars.RenderedFontSize);
        Assert.Equal(byString.PreferredWidth, byChars.PreferredWidth);
        Assert.Equal(shown, byChars.text);
        Assert.True(byChars.Chars.SequenceEqual(shown));
    }

    [Fact]
    public void Characters_changed_in_place_relay_the_label_allocate_nothing_and_give_way_to_a_string()
    {
        using var host = NewHost();
        var canvas = Canvas();
        var label = Rect(canvas, "label", Center, new Vector2(400, 100)).GameObject.AddComponent<Text>();
        label.wrap = false;
        // The same four-character buffer is refilled between calls, so a label that only compared
        // length or buffer would miss the change from narrow to wide letters.
        Span<char> buffer = stackalloc char[4];
        "iiii".CopyTo(buffer);
        label.SetText(buffer);
        float narrow = label.PreferredWidth;
        "WWWW".CopyTo(buffer);   // same length, same buffer: the label must see the change
        label.SetText(buffer);
        float wide = label.PreferredWidth;
        Assert.True(wide > narrow, $"{wide} <= {narrow}");

        // A lambda cannot capture a span, so the measured part slices an array instead.
        char[] figures = "0123456789".ToCharArray();
        long bytes = TestKit.Allocated.By(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Starts run from 0 to 6 and lengths from 1 to 4, so a slice ends at 10 at the
                // latest, just within the ten digits. The text changes on every pass, which forces
                // real layout work inside the measurement.
                label.SetText(figures.AsSpan(i % 7, 1 + i % 4));
                _ = label.PreferredWidth;
            }
        });
        Assert.Equal(0, bytes);
        // The last pass has i = 99: start 99 % 7 = 1 and length 1 + 99 % 4 = 4, giving "1234". The
        // string is read only after measuring, as building one allocates.
        Assert.Equal("1234", label.text);

        label.text = "iiii";
        // Same letters as the first SetText, so the width must match exactly whichever way they
        // were given.
        Assert.Equal(narrow, label.PreferredWidth);
        Assert.True(label.Chars.SequenceEqual("iiii"));
    }
}
