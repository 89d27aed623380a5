/*
 * Runs the real game as a separate process on an X display and judges it by its exit code, its
 * output and the screenshot it saves. Each test starts a display, makes a temporary folder for the
 * game's data and picture, and hands the prepared command to WindowRun.Run. The first counts hues
 * in the picture by way of Hsv; the second makes the save fail on purpose. The folder is deleted
 * in a finally block, so a failed assertion leaves nothing behind.
 */
using System.Diagnostics;
using Tessel.Rendering;
using Xunit.Abstractions;

namespace Wormfeed.EndToEnd.Tests;

public class WindowTests
{
    private readonly ITestOutputHelper _out;
    public WindowTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void Showcase_renders_in_a_window_with_the_three_human_colours()
    {
        using var x = XServer.Start();
        var dir = Directory.CreateTempSubdirectory("wormfeed-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            // The game's own assembly, which the dotnet command runs as a program.
            var app = typeof(Wormfeed.App.GameApp).Assembly.Location;
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = dir.FullName,
            };
            // ArgumentList takes each argument separately, so a path with spaces needs no quoting.
            foreach (var a in new[] { app, "--scene", "Showcase", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data") })
                psi.ArgumentList.Add(a);
            // Sends the child's window to this test's display, whatever DISPLAY the test process
            // has.
            psi.Environment["DISPLAY"] = x.Display;
            var (exited, exitCode, stdout, stderr) = WindowRun.Run(psi, 90_000);
            // Checked first: on a timeout Run gives back exit code -1 and empty output, which
            // would say nothing useful below.
            Assert.True(exited, "the app did not stop after 20 frames");
            _out.WriteLine(stdout);
            Assert.True(exitCode == 0, $"exit code {exitCode}: {stderr}");

            var px = ImageFile.ReadRgba(shot, out int w, out int h);
            Assert.NotNull(px);
            Assert.Equal((540, 960), (w, h));

            var distinct = new HashSet<int>();
            int red = 0, pink = 0, violet = 0;
            foreach (var c in px!)
            {
                // Keeps the top four bits of each channel, so slight shading does not count as a
                // new colour: 200 and 207 both become 12.
                distinct.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                var (hue, sat, val) = Hsv(c);
                // Greyish and dark pixels are skipped, as their hue says little about the colour
                // seen.
                if (sat < 0.3f || val < 0.3f) continue;
                // Red lies across the wrap at 360, hence the "or". The bands leave gaps, so a hue
                // of 346 counts as neither red nor pink.
                if (hue >= 348 || hue < 12) red++;
                else if (hue >= 315 && hue < 345) pink++;
                else if (hue >= 250 && hue < 285) violet++;
            }
            _out.WriteLine($"distinct colours {distinct.Count}, red {red}, pink {pink}, violet {violet}");
            Assert.True(distinct.Count > 40, $"the picture looks blank ({distinct.Count} distinct colours)");
            Assert.True(red > 300, $"too little red ({red} px)");
            Assert.True(pink > 300, $"too little pink ({pink} px)");
            Assert.True(violet > 300, $"too little violet ({violet} px)");
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_status_1()
    {
        using var x = XServer.Start();
        var dir = Directory.CreateTempSubdirectory("wormfeed-window-");
        try
        {
            // A plain file stands where the screenshot's folder should be, so the save fails
            // whatever rights the user has.
            var inTheWay = Path.Combine(dir.FullName, "not-a-folder");
            File.WriteAllText(inTheWay, "");
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = dir.FullName,
            };
            foreach (var a in new[] { typeof(Wormfeed.App.GameApp).Assembly.Location, "--scene", "Showcase", "--frames", "5",
                         "--screenshot", Path.Combine(inTheWay, "shot.png"), "--data-dir", Path.Combine(dir.FullName, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x.Display;
            var (exited, exitCode, stdout, stderr) = WindowRun.Run(psi, 90_000);
            Assert.True(exited, "the app did not stop after 5 frames");
            Assert.True(exitCode == 1, $"exit code {exitCode}: {stdout} {stderr}");
            // The message may come on either stream, so both are searched.
            Assert.Contains("Could not save the screenshot", stdout + stderr);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Gives hue in degrees from 0 up to 360, and saturation and value from 0 to 1. A grey has hue
    /// 0, and black has saturation 0, which avoids dividing by zero.
    /// </summary>
    private static (float hue, float sat, float val) Hsv(Color32 c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        float hue = 0;
        if (d > 1e-6f)
        {
            // C#'s % keeps the sign, so this can be negative, and 360 is added below. For (255, 0,
            // 128) it gives about -30, which becomes 330, a pink.
            if (max == r) hue = 60f * (((g - b) / d) % 6f);
            else if (max == g) hue = 60f * ((b - r) / d + 2f);
            else hue = 60f * ((r - g) / d + 4f);
        }
        if (hue < 0) hue += 360f;
        return (hue, max > 0 ? d / max : 0, max);
    }
}
