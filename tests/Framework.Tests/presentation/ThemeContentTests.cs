using Vellix.Utility.Themes;

namespace Wormfeed.Framework.Tests.presentation;

public class ThemeContentTests
{
    [Fact]
    public void Authored_themes_hold_one_value_per_property_and_each_catalogue_level_looks_different()
    {
        using var host = TestHost.Create();
        var m = host.Content.Asset<VX_ThemeManager>("themes/ThemeManager");
        Assert.Equal(4, m.themes.Count);
        // Colours, then the menu pack of each theme.
        Assert.All(m.properties.SkipLast(1), p => Assert.Equal(ThemePropertyType.Color, p!.type));
        Assert.Equal(ThemePropertyType.Object, m.properties[^1]!.type);
        Assert.Equal(4, m.themes.Select(t => Assert.IsType<Vellix.UI.VX_UIPack>(t!.values[^1].objectReference)).Distinct().Count());
        foreach (var t in m.themes)
        {
            Assert.Same(m, t!.manager);
            Assert.Equal(m.properties.Count, t.values.Count);
            for (int i = 0; i < t.values.Count; i++) Assert.Same(m.properties[i], t.values[i].property);
        }

        // One theme per pack, by the catalogue number of the level on screen (a looped level keeps its pack's look).
        var level = host.Content.Asset<IntVariable>("variables/ShownLevelNumber");
        var beforeLoading = host.Content.Asset<EventChannel>("channels/flow/BeforeLoadingLevel");
        var ground = m.properties[0]!;
        var seen = new List<Color>();
        foreach (int l in new[] { 1, 6, 7, 12, 13, 18, 19, 24 })
        {
            level.Value = l;
            beforeLoading.Raise();
            seen.Add(ground.ColorValue);
        }
        for (int pack = 0; pack < 4; pack++) Assert.Equal(seen[2 * pack], seen[2 * pack + 1]);
        Assert.Equal(4, seen.Distinct().Count());
        level.Value = 0;                        // the tutorial keeps the theme before it
        beforeLoading.Raise();
        Assert.Equal(seen[^1], ground.ColorValue);
    }
}
