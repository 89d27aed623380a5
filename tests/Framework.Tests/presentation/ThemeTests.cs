/*
 * Checks how a theme manager chooses a theme for a level, applies its values to shared properties
 * and passes them on to setters. Manager builds a small set of themes whose red channel tells them
 * apart, and Themes prints the choice for a run of levels as one string. SetTheme copies a theme's
 * values into the properties and announces it, upon which enabled setters push the values to their
 * callbacks. The last test changes the theme list itself through remote codes.
 */
using Vellix.Utility.Themes;
using Tessel.Rendering;
using Mode = Vellix.Utility.Themes.AutoChangeThemeMode;

namespace Wormfeed.Framework.Tests.presentation;

public class ThemeTests
{
    /// <summary>A manager with <paramref name="count"/> themes over one colour property; theme i's red channel is i / 10.</summary>
    private static (VX_ThemeManager, VX_ThemeProperty) Manager(int count, Mode mode, bool loop, int fixedCount = 1, params int[] upTo)
    {
        // Enabled by the test once its triggers are set, as loading does after the fields.
        var m = new VX_ThemeManager { Name = "Themes" };
        var p = DataAsset.Create<VX_ThemeProperty>("Ground");
        p.type = ThemePropertyType.Color;
        m.properties.Add(p);
        for (int i = 0; i < count; i++)
        {
            // The back reference is needed: SetTheme applies nothing for a theme that belongs to
            // another manager.
            var t = DataAsset.Create<VX_ThemeData>("T" + i);
            t.manager = m;
            t.values.Add(new VX_ThemePropertyValue { property = p, rawValue = new Vector4(i / 10f, 0, 0, 1) });
            m.themes.Add(t);
        }
        m.autoChangeMode = mode;
        m.loopThemes = loop;
        m.fixedLevelCount = fixedCount;
        m.upToLevels.AddRange(upTo);
        return (m, p);
    }

    /// <summary>
    /// Writes the list index of the theme for levels 1 to the given count, or a dash where no theme
    /// is chosen.
    /// </summary>
    private static string Themes(VX_ThemeManager m, int levels)
        => string.Join(" ", Enumerable.Range(1, levels).Select(l => m.GetThemeFromlevelIndex(l) is { } t ? m.themes.IndexOf(t).ToString() : "-"));

    /// <summary>
    /// Each digit is a theme index for levels 1 to 14. A fixed amount of 3 gives (level - 1) / 3,
    /// so level 13 gives 4, which loops to 0 or stays at 3. Variable amounts 2, 3, 1 are block
    /// lengths that repeat after 6 levels. Defined levels 5, 10, 3 are upper limits and the
    /// smallest one that reaches the level wins: level 4 takes 5, theme 0. With looping, level 11
    /// counts as 1 and takes theme 2.
    /// </summary>
    public static TheoryData<int, Mode, bool, int[], string> Rules() => new()
    {
        { 4, Mode.FixedAmountOfLevels, false, new[] { 3 }, "0 0 0 1 1 1 2 2 2 3 3 3 3 3" },
        { 4, Mode.FixedAmountOfLevels, true, new[] { 3 }, "0 0 0 1 1 1 2 2 2 3 3 3 0 0" },
        { 3, Mode.VariableAmountOfLevels, false, new[] { 2, 3, 1 }, "0 0 1 1 1 2 2 2 2 2 2 2 2 2" },
        { 3, Mode.VariableAmountOfLevels, true, new[] { 2, 3, 1 }, "0 0 1 1 1 2 0 0 1 1 1 2 0 0" },
        { 3, Mode.OnDefinedLevels, false, new[] { 5, 10, 3 }, "2 2 2 0 0 1 1 1 1 1 1 1 1 1" },
        { 3, Mode.OnDefinedLevels, true, new[] { 5, 10, 3 }, "2 2 2 0 0 1 1 1 1 1 2 2 2 0" },
        { 3, Mode.FixedAmountOfLevels, true, new[] { 0 }, "- - - - - - - - - - - - - -" },
        { 2, Mode.OnDefinedLevels, true, new[] { 0, -2 }, "- - - - - - - - - - - - - -" },
        { 3, Mode.OnEventCall, true, new[] { 1 }, "- - - - - - - - - - - - - -" },
    };

    [Theory, MemberData(nameof(Rules))]
    public void Level_rules_pick_the_worked_examples_and_blocks_agree_with_them(int count, Mode mode, bool loop, int[] setting, string expected)
    {
        using var host = TestHost.Create(rethrow: false);
        // The setting is one block size in fixed mode and a list with a number per theme in the
        // others.
        var (m, _) = mode == Mode.FixedAmountOfLevels ? Manager(count, mode, loop, setting[0]) : Manager(count, mode, loop, 1, setting);
        Assert.Equal(expected, Themes(m, 14));
        Assert.Null(m.GetThemeFromlevelIndex(0));
        Assert.Equal(count, m.upToLevels.Count);
        if (expected.StartsWith("-")) return;

        // Every block reported for a level holds that level, shares its theme, and ends where the theme changes.
        for (int level = 1; level <= 30; level++)
        {
            // A last level of -1 means that the block has no end, so levels up to 40 are sampled
            // instead. For limits 5, 10, 3 with looping, level 12 lies in block 11 to 13, between
            // theme 1 at level 10 and theme 0 at level 14.
            m.GetThemeExtremes(level, out int first, out int last);
            var theme = m.GetThemeFromlevelIndex(level);
            Assert.True(first >= 1 && first <= level && (last == -1 || last >= level), $"level {level}: {first}..{last}");
            for (int l = first; l <= (last == -1 ? 40 : last); l++) Assert.Same(theme, m.GetThemeFromlevelIndex(l));
            if (first > 1) Assert.NotSame(theme, m.GetThemeFromlevelIndex(first - 1));
            if (last != -1) Assert.NotSame(theme, m.GetThemeFromlevelIndex(last + 1));
        }
    }

    [Theory]
    [InlineData(Mode.OnDefinedLevels, false, new[] { 5, 10, 3 }, 4, 4, 5)]
    [InlineData(Mode.VariableAmountOfLevels, false, new[] { 2, 3, 1 }, 7, 6, -1)]
    [InlineData(Mode.VariableAmountOfLevels, false, new[] { 2, 3, 1 }, 4, 3, 5)]
    [InlineData(Mode.Disabled, true, new[] { 2, 3, 1 }, 4, -1, -1)]
    public void Extremes_of_the_listed_cases(Mode mode, bool loop, int[] upTo, int level, int first, int last)
    {
        using var host = TestHost.Create(rethrow: false);
        var (m, _) = Manager(3, mode, loop, 1, upTo);
        m.GetThemeExtremes(level, out int f, out int l);
        Assert.Equal((first, last), (f, l));

        // A lone theme covers everything from level 1 without end, whatever the mode, even
        // Disabled.
        var (single, _) = Manager(1, mode, loop, 1, 4);
        single.GetThemeExtremes(level, out f, out l);
        Assert.Equal((1, -1), (f, l));
    }

    [Fact]
    public void The_set_trigger_applies_the_level_theme_and_the_tutorial_level_keeps_the_previous_one()
    {
        using var host = TestHost.Create(rethrow: false);
        var (m, p) = Manager(3, Mode.FixedAmountOfLevels, true);
        var level = DataAsset.Create<IntVariable>("Level");
        var trigger = DataAsset.Create<IntEvent>("Loaded");
        m.currentLevelIndex = level;
        m.setThemeTrigger = trigger;
        m.EnableLoaded();
        int announced = 0;
        m.ThemeSet += () => announced++;

        level.Value = 2;
        // The theme follows currentLevelIndex, not the raised 5: level 2 with one level per theme
        // gives index 1 and red 0.1. The second raise carries the same 5, but at level 0 nothing
        // is applied or announced.
        trigger.Raise(5);
        Assert.Equal(0.1f, p.ColorValue.R, 5);
        Assert.Equal(1, m.currentThemeIndex);
        level.Value = 0;
        trigger.Raise(5);
        Assert.Equal(0.1f, p.ColorValue.R, 5);
        Assert.Equal(1, announced);

        // A theme of another manager, or an index outside the list, applies nothing.
        var (other, _) = Manager(1, Mode.Disabled, false);
        m.SetTheme(other.themes[0]);
        m.SetTheme(7);
        m.SetTheme(-1);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Selecting_the_next_theme_stops_or_wraps_and_applies_at_the_next_set_in_event_mode()
    {
        using var host = TestHost.Create(rethrow: false);
        var (m, p) = Manager(3, Mode.OnEventCall, false);
        m.currentThemeIndex = 1;
        // The first call moves from 1 to 2 and the second stays there, as looping is off.
        // Selecting changes just the index; red remains 0 until SetThemeAuto applies the theme.
        m.SelectNextTheme();
        m.SelectNextTheme();
        Assert.Equal(2, m.currentThemeIndex);
        Assert.Equal(0f, p.ColorValue.R);
        m.SetThemeAuto();
        Assert.Equal(0.2f, p.ColorValue.R, 5);
        m.loopThemes = true;
        m.SelectNextTheme();
        Assert.Equal(0, m.currentThemeIndex);
    }

    /// <summary>
    /// Receives the callbacks by method name and keeps them as text, so both the values and the
    /// order of the pushes can be compared.
    /// </summary>
    public class Sink : Component
    {
        public readonly List<string> Got = new();
        public void C(Color c) => Got.Add("color " + c.ToHex());
        public void B(bool b) => Got.Add("bool " + b);
        public void V(Vector3 v) => Got.Add("vec " + v);
        public void M(Material? m) => Got.Add("material " + (m?.Name ?? "none"));
        public void O(object? o) => Got.Add("object " + (o?.ToString() ?? "none"));
    }

    [Fact]
    public void Setters_push_typed_values_when_enabled_and_on_each_theme_until_disabled()
    {
        using var host = TestHost.Create();
        var m = DataAsset.Create<VX_ThemeManager>("Themes");
        var ground = DataAsset.Create<VX_ThemeProperty>("Ground");
        var fog = DataAsset.Create<VX_ThemeProperty>("Fog");
        var mat = DataAsset.Create<VX_ThemeProperty>("Mat");
        ground.type = ThemePropertyType.Color;
        fog.type = ThemePropertyType.Bool;
        mat.type = ThemePropertyType.Material;
        m.properties.AddRange(new[] { ground, fog, mat });
        var stone = new Material("Stone", Color.Gray);
        var theme = DataAsset.Create<VX_ThemeData>("Night");
        theme.manager = m;
        theme.values.AddRange(new[]
        {
            new VX_ThemePropertyValue { property = ground, rawValue = new Vector4(1, 0, 0, 1) },
            new VX_ThemePropertyValue { property = fog, BoolValue = true },
            new VX_ThemePropertyValue { property = mat, objectReference = "not a material" },
        });
        m.themes.Add(theme);

        var go = new GameObject("Setters");
        // Kept inactive while the setters get their fields, because activation makes them push at
        // once.
        go.SetActive(false);
        var sink = go.AddComponent<Sink>();
        VX_ThemeSetter Add(VX_ThemeProperty p, string method)
        {
            var s = go.AddComponent<VX_ThemeSetter>();
            s.manager = m;
            s.property = p;
            var entry = new CallbackEntry { target = sink, method = method };
            // The entry goes into all four lists; the property's type decides which list is
            // called, so changing the type later needs no new set-up.
            s.colorSet.entries.Add(entry); s.boolSet.entries.Add(entry); s.materialSet.entries.Add(entry); s.objectSet.entries.Add(entry);
            return s;
        }
        Add(ground, nameof(Sink.C));
        var fogSetter = Add(fog, nameof(Sink.B));
        fogSetter.initialize = false;
        var matSetter = Add(mat, nameof(Sink.M));
        go.SetActive(true);
        // Fog is missing because its setter has initialize off. It still listens, so the theme
        // change below reaches it.
        Assert.Equal(new[] { "color #00000000", "material none" }, sink.Got);

        sink.Got.Clear();
        m.SetTheme(theme);
        Assert.Equal(new[] { "color #ff0000", "bool True", "material none" }, sink.Got);
        // Reading the string as a material throws, whereas the push just above handed on none for
        // the same reference.
        Assert.Throws<InvalidCastException>(() => mat.GetReference<Material>());

        mat.type = ThemePropertyType.Object;
        mat.value.objectReference = stone;
        sink.Got.Clear();
        matSetter.Push();
        Assert.Equal(new[] { "material Stone" }, sink.Got);    // the object list gets the reference whatever its kind

        sink.Got.Clear();
        go.SetActive(false);
        m.SetTheme(theme);
        Assert.Empty(sink.Got);
    }

    /// <summary>
    /// One letter in the text picks one theme, in text order and with repeats: "bb" gives theme b
    /// twice, though its code is "bee". Commas and blanks pick nothing. Text without any letters
    /// keeps the list as it is, but "xyz", where no letter matches, empties it. The pair with the
    /// empty code is matched by none of these.
    /// </summary>
    [Theory]
    [InlineData("c a,\tc", "c a c")]
    [InlineData("  \t ", "a b c")]
    [InlineData("", "a b c")]
    [InlineData("xyz", "")]
    [InlineData("bb", "b b")]
    public void Remote_codes_reorder_the_theme_list(string remote, string expected)
    {
        using var host = TestHost.Create(rethrow: false);
        var (m, _) = Manager(3, Mode.FixedAmountOfLevels, true);
        var go = new GameObject("Remote");
        var setter = go.AddComponent<VX_RemoteThemesSetter>();
        setter.themeManager = m;
        setter.themeCodes = new[]
        {
            new ThemePair { theme = m.themes[0], code = "a" },
            new ThemePair { theme = m.themes[1], code = "bee" },
            new ThemePair { theme = m.themes[2], code = "c" },
            new ThemePair { theme = m.themes[1], code = "" },
        };
        // Filled before the reordering, while the list positions still tell which theme is which.
        var names = new Dictionary<VX_ThemeData, string> { [m.themes[0]!] = "a", [m.themes[1]!] = "b", [m.themes[2]!] = "c" };
        setter.SetupThemeManager(remote);
        Assert.Equal(expected, string.Join(" ", m.themes.Select(t => names[t!])));
        // The level list follows the new length at the next level-based choice; an empty list chooses nothing.
        var first = m.GetThemeFromlevelIndex(1);
        Assert.Equal(m.themes.Count, m.upToLevels.Count);
        // The list is indexed only when themes are expected, as an empty list has no first entry.
        Assert.Equal(expected == "" ? null : m.themes[0], first);
    }
}
