/*
 * Feeds command lines to AppOptions.Parse and checks both outcomes: a bad line gives null and a
 * one-line error, a good one gives filled options. The refusals cover unknown flags, missing or
 * out-of-range values, repeated flags and pairs that exclude each other. The last test goes
 * through Program.Main to see the refusal become an exit status.
 */
using Wormfeed.App;

namespace Wormfeed.EndToEnd.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// Each row is a command line, split at its spaces, and a fragment its error must contain.
    /// "--frames 0" sets the lower bound at 1, and "--window 12" fails for want of the 800x600
    /// form.
    /// </summary>
    [Theory]
    [InlineData("--frames", "unknown flag")]
    [InlineData("--frames x", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--window 12", "--window needs")]
    [InlineData("--seed -1", "--seed needs")]
    [InlineData("--level", "--level needs")]
    [InlineData("--what", "unknown flag '--what'")]
    [InlineData("--record", "--record needs a file name")]
    [InlineData("--shoot-levels", "--shoot-levels needs a folder")]
    [InlineData("--record a --replay b", "cannot be used together")]
    // A value left out before the next flag: that flag is not taken as a folder or file name.
    [InlineData("--data-dir --reset", "--data-dir needs a folder")]
    [InlineData("--screenshot --frames 300", "--screenshot needs a file name")]
    [InlineData("--record --headless", "--record needs a file name")]
    // Each flag once: a second value would silently replace the first.
    [InlineData("--level 3 --level 4", "--level is given twice; give it once")]
    [InlineData("--frames 5 --headless --frames 6", "--frames is given twice")]
    [InlineData("--headless --headless", "--headless is given twice")]
    [InlineData("-h --help", "--help is given twice")]
    // A flag the run would ignore is refused rather than read as done.
    [InlineData("--headless --screenshot a.png --frames 9", "--headless and --screenshot cannot be used together (--screenshot needs a window)")]
    [InlineData("--msaa --headless", "--msaa and --headless cannot be used together")]
    [InlineData("--replay r.rec --level 3", "--replay and --level cannot be used together")]
    [InlineData("--seed 4 --replay r.rec", "--seed and --replay cannot be used together")]
    [InlineData("--validate-content --shoot-levels s", "--validate-content and --shoot-levels cannot be used together")]
    [InlineData("--write-schema s.json --data-dir d", "--write-schema and --data-dir cannot be used together")]
    [InlineData("--shoot-levels s --record r.rec", "--shoot-levels and --record cannot be used together")]
    [InlineData("--replay r.rec --headless --screenshot a.png --frames 9", "--headless and --screenshot cannot be used together")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    public void Bad_flags_give_one_clear_line(string args, string expected)
    {
        // The bare "--frames" row is swapped for the single argument "--fra", so it checks that a
        // shortened flag counts as unknown instead of matching by its prefix.
        var parsed = AppOptions.Parse(args == "--frames" ? new[] { "--fra" } : args.Split(' '), out var error);
        Assert.Null(parsed);
        Assert.Contains(expected.Replace("unknown flag", "unknown flag"), error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Good_flags_parse()
    {
        var o = AppOptions.Parse("--frames 5 --seed 9 --window 800x600 --scene Main --level 2 --reset".Split(' '), out var error)!;
        // Checked before the options are read, so a refusal shows its own message and not a null
        // reference.
        Assert.Null(error);
        // One tuple comparison covers the whole line; "800x600" must split into width 800 and
        // height 600.
        Assert.Equal((5, 9ul, 800, 600, "Main", 2, true), (o.Frames, o.Seed, o.Width, o.Height, o.Scene, o.Level, o.Reset));
        var tools = AppOptions.Parse("--headless --watch --record run.rec".Split(' '), out error)!;
        Assert.Equal((true, true, "run.rec"), (tools.Headless, tools.Watch, tools.Record));
        // What each tool uses goes with it.
        Assert.Equal("shots", AppOptions.Parse("--seed 3 --shoot-levels shots --window 270x480".Split(' '), out error)!.ShootLevels);
        // A replay refuses --level and --seed in the rows above, yet accepts flags for how and
        // where it runs.
        Assert.Equal("r.rec", AppOptions.Parse("--replay r.rec --headless --frames 9 --data-dir d".Split(' '), out error)!.Replay);
        Assert.True(AppOptions.Parse("--level 3 --help".Split(' '), out error)!.Help);
    }

    [Fact]
    public void Bad_flag_exits_with_status_2()
    {
        // Status 2 marks a bad command line, apart from the 1 that broken content gives.
        Assert.Equal(2, Program.Main(new[] { "--nope" }));
    }
}
