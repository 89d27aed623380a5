/*
 * Measures the contrast of the authored colours in each theme, without drawing a frame. The host
 * is created only to load the theme manager and the interface templates from the game's content.
 * Themes supplies the ground, wall and far ground colours, Over blends a text's band onto them,
 * and Contrast turns two colours into a ratio that the tests hold against a minimum.
 */
using Vellix.Utility.Themes;
using Wormfeed.App;
using Tessel.UI;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The authored colours read on every theme: walls against their ground, hint texts on their band over any ground.</summary>
public class ReadabilityTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wf-read-" + Guid.NewGuid().ToString("N"));
    private readonly Host _host;

    public ReadabilityTests()
    {
        _host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data });
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    // Relative luminance and contrast ratio as the usual accessibility guides define them.
    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve for one channel in the range 0 to 1; the weights below add up to
        // 1, so white gives 1 and black 0.
        static double F(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * F(c.R) + 0.7152 * F(c.G) + 0.0722 * F(c.B);
    }

    /// <summary>
    /// The order of the arguments does not matter. Equal colours give 1, and black against white
    /// gives 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// With alpha 0.78, a white band over black gives 0.78 in each channel.
    /// </summary>
    private static Color Over(Color top, float alpha, Color under) => new(top.R * alpha + under.R * (1 - alpha), top.G * alpha + under.G * (1 - alpha), top.B * alpha + under.B * (1 - alpha));

    private IEnumerable<(string Name, Color Ground, Color Wall, Color Far)> Themes()
    {
        var manager = _host.Content.Asset<VX_ThemeManager>("themes/ThemeManager");
        // First throws when a theme lacks the property, so an incomplete theme fails the test
        // instead of being skipped.
        Color Value(VX_ThemeData t, string property) => t.values.First(v => v.property?.Name == property).ColorValue;
        foreach (var t in manager.themes!)
            if (t != null) yield return (t.Name, Value(t, "GroundColor"), Value(t, "WallColor"), Value(t, "FarGroundColor"));
    }

    [Fact]
    public void Each_themes_walls_stand_out_from_its_ground()
    {
        // Without this, an empty theme list would pass, since the loop would check nothing.
        Assert.NotEmpty(Themes());
        foreach (var t in Themes())
            Assert.True(Contrast(t.Wall, t.Ground) >= 1.8, $"{t.Name}: walls {t.Wall.ToHex()} on ground {t.Ground.ToHex()} contrast {Contrast(t.Wall, t.Ground):0.00}");
    }

    [Fact]
    public void Hint_and_toast_texts_keep_their_contrast_over_every_themes_ground()
    {
        var tutorial = _host.Content.LoadTemplate("tutorial/Tutorial");
        var hud = _host.Content.LoadTemplate("ui/GameHud");
        var texts = new List<(string Name, Color Text, Color Band, float BandAlpha)>();
        foreach (var hint in new[] { "Hint0", "Hint1" })
        {
            var go = tutorial.Transform.FindPath(hint)!.GameObject;
            var text = go.GetComponent<Text>()!;
            var band = go.GetComponent<Image>();
            var follow = go.GetComponent<Wormfeed.Game.UI.UIAlphaFollower>();
            Assert.True(band != null && follow != null, hint + " has no band that fades with it");
            // The text counts as fully opaque and the band as 0.78, whatever alpha the template
            // holds; the toast below uses its band's authored alpha.
            texts.Add((hint, text.color with { A = 1 }, band!.color, 0.78f));
        }
        var toast = hud.Transform.FindPath("Toast")!;
        texts.Add(("toast", toast.FindPath("Text")!.GameObject.GetComponent<Text>()!.color, toast.FindPath("Back")!.GameObject.GetComponent<Image>()!.color, toast.FindPath("Back")!.GameObject.GetComponent<Image>()!.color.A));
        foreach (var t in Themes())
            foreach (var under in new[] { t.Ground, t.Far, t.Wall })
                foreach (var x in texts)
                {
                    var behind = Over(x.Band, x.BandAlpha, under);
                    Assert.True(Contrast(x.Text, behind) >= 4.5, $"{x.Name} on {t.Name}: contrast {Contrast(x.Text, behind):0.00}");
                }
    }
}
