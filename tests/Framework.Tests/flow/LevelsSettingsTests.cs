/*
 * Checks how a level index is turned into a template, a catalogue number or a pack position. Index
 * 0 is the tutorial, indices from 1 count through the packs in order, and those past the last
 * level wrap into a loop range. Nothing needs to run for this, so the fixture is left unbuilt and
 * supplies just its settings.
 */
using Vellix.LevelManagement;

namespace Wormfeed.Framework.Tests.flow;

public class LevelsSettingsTests
{
    // Two packs, A of 3 levels and B of 4: seven levels in all.
    [Theory]
    [InlineData(0, 3, "Tutorial")] [InlineData(1, 3, "A0")] [InlineData(4, 3, "B0")] [InlineData(7, 3, "B3")]
    [InlineData(8, 3, "A2")] [InlineData(9, 3, "B0")] [InlineData(12, 3, "B3")] [InlineData(13, 3, "A2")]
    [InlineData(8, 1, "A0")] [InlineData(9, 1, "A1")] [InlineData(12, 1, "B1")] [InlineData(13, 1, "B2")]
    [InlineData(8, 20, "B3")] [InlineData(9, 20, "B3")] [InlineData(13, 20, "B3")] [InlineData(1000, 20, "B3")]
    [InlineData(7, 7, "B3")] [InlineData(8, 7, "B3")] [InlineData(14, 1, "B3")] [InlineData(15, 1, "A0")]
    // A loop start below 1 counts as 1 (the formula alone would index before the first level).
    [InlineData(8, 0, "A0")] [InlineData(9, -5, "A1")] [InlineData(15, 0, "A0")]
    [InlineData(-1, 3, null)]
    public void Level_index_selects_template_and_wraps_over_the_loop_range(int index, int loopFrom, string? expected)
    {
        using var f = new FlowFixture(build: false);
        f.Settings.loopFromLevel = loopFrom;
        // Past the last level the place is start + (index - 8) % (8 - start), with the loop start
        // held between 1 and 7. For start 3, index 12 gives 3 + 4 % 5 = 7, B3, and index 13 gives
        // 3 + 5 % 5 = 3, A2. A start of 20 counts as 7, so the last level repeats.
        Assert.Equal(expected, f.Settings.GetLevel(index)?.Name);
    }

    [Theory]
    [InlineData(0, 3, 0)] [InlineData(-2, 3, 0)] [InlineData(1, 3, 1)] [InlineData(7, 3, 7)]
    [InlineData(8, 3, 3)] [InlineData(12, 3, 7)] [InlineData(13, 3, 3)] [InlineData(8, 1, 1)] [InlineData(9, 20, 7)]
    public void Level_number_is_the_catalogue_place_the_index_plays(int index, int loopFrom, int expected)
    {
        using var f = new FlowFixture(build: false);
        f.Settings.loopFromLevel = loopFrom;
        // Negative indices give 0 like the tutorial, although GetLevel finds no template for -1.
        Assert.Equal(expected, f.Settings.GetLevelNumber(index));
    }

    [Fact]
    public void Pack_lookup_reports_position_and_looping_and_skips_empty_slots()
    {
        using var f = new FlowFixture(build: false);
        var s = f.Settings;
        var a = s.levelPacks[0]!;
        var b = s.levelPacks[1]!;
        s.levelPacks = new[] { null, a, DataAsset.Create<VX_LevelPack>(), b };
        s.loopFromLevel = 3;
        Assert.Equal(7, s.LevelCount);

        Assert.Same(b, s.GetPackFromLevelIndex(5, out int inPack, out bool looping));
        // The position counts from 0 within the pack: index 5 is 5 - 3 = 2, the second level of B.
        // Index 8 wraps to 3, the third level of A, and reports looping.
        Assert.Equal((1, false), (inPack, looping));
        Assert.Same(a, s.GetPackFromLevelIndex(8, out inPack, out looping));
        Assert.Equal((2, true), (inPack, looping));

        foreach (int i in new[] { 0, -3 })
        {
            // The tutorial belongs to no pack, so index 0 is answered like a negative one.
            Assert.Null(s.GetPackFromLevelIndex(i, out inPack, out looping));
            Assert.Equal((-1, false), (inPack, looping));
        }

        s.levelPacks = null!;
        Assert.Equal(0, s.LevelCount);
        Assert.Null(s.GetLevel(1));
        Assert.Equal("Tutorial", s.GetLevel(0)?.Name);
    }

    [Fact]
    public void Unassigned_slot_inside_a_pack_gives_no_template()
    {
        using var f = new FlowFixture(build: false);
        f.Settings.levelPacks[0]!.levels[1] = null;
        // An empty slot inside a pack still takes up its index, so A2 stays at 3.
        Assert.Null(f.Settings.GetLevel(2));
        Assert.Equal("A2", f.Settings.GetLevel(3)?.Name);
    }
}
