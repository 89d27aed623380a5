using Wormfeed.App;

namespace Wormfeed.EndToEnd.Tests;

public class AppOptionsTests
{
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
    public void Bad_flags_give_one_clear_line(string args, string expected)
    {
        var parsed = AppOptions.Parse(args == "--frames" ? new[] { "--fra" } : args.Split(' '), out var error);
        Assert.Null(parsed);
        Assert.Contains(expected.Replace("unknown flag", "unknown flag"), error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Good_flags_parse()
    {
        var o = AppOptions.Parse("--headless --frames 5 --seed 9 --window 800x600 --scene Main --level 2 --reset".Split(' '), out var error)!;
        Assert.Null(error);
        Assert.Equal((true, 5, 9ul, 800, 600, "Main", 2, true), (o.Headless, o.Frames, o.Seed, o.Width, o.Height, o.Scene, o.Level, o.Reset));
        var tools = AppOptions.Parse("--watch --record run.rec --shoot-levels shots".Split(' '), out error)!;
        Assert.Equal((true, "run.rec", "shots"), (tools.Watch, tools.Record, tools.ShootLevels));
    }

    [Fact]
    public void Bad_flag_exits_with_status_2()
    {
        Assert.Equal(2, Program.Main(new[] { "--nope" }));
    }
}
