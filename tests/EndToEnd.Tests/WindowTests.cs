using System.Diagnostics;
using Tessel.Rendering;
using Xunit.Abstractions;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>A test that needs an X display: the one in DISPLAY, or an Xvfb the test starts. Skipped, saying why, when neither exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "window tests run on Linux under X";
        else if (!GameWindow.DisplayAvailable && XServer.FindXvfb() == null)
            Skip = "no answering DISPLAY and no Xvfb installed (apt-get install xvfb)";
    }
}

/// <summary>A private X server for one test when the machine has no display; stopped politely so it removes its lock and socket.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process? _xvfb;
    public string Display { get; }

    private XServer(string display, Process? xvfb) { Display = display; _xvfb = xvfb; }

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static XServer Start()
    {
        if (GameWindow.DisplayAvailable) return new XServer(Environment.GetEnvironmentVariable("DISPLAY")!, null);
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed");
        // -displayfd: the server picks a free display itself and writes its number to stdout once ready.
        // -noreset: the game's display probe is a client too; its leaving must not reset the server
        // under the window that opens next.
        var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!p.HasExited) p.Kill();
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        return new XServer(":" + line.Result.Trim(), p);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        if (_xvfb == null) return;
        if (!_xvfb.HasExited)
        {
            kill(_xvfb.Id, 15);   // SIGTERM: Xvfb cleans up its lock file and socket
            if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
        }
        _xvfb.Dispose();
    }
}

public static class WindowRun
{
    /// <summary>
    /// Runs a windowed game process to its end. Under load the display server now and then turns a
    /// window away ("Failed to open display") although it answers: that is the machine, not the
    /// game, so such a run is started again, twice at most. Every other outcome is returned as it is.
    /// </summary>
    public static (bool exited, int exitCode, string stdout, string stderr) Run(ProcessStartInfo psi, int timeoutMs)
    {
        for (int attempt = 1; ; attempt++)
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                try { p.Kill(true); } catch (InvalidOperationException) { }
                return (false, -1, "", "");
            }
            p.WaitForExit();
            string o = stdout.Result, e = stderr.Result;
            bool turnedAway = p.ExitCode != 0 && (o + e).Contains("Failed to open display", StringComparison.Ordinal);
            if (!turnedAway || attempt == 3) return (true, p.ExitCode, o, e);
            Thread.Sleep(1000);
        }
    }
}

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
            var app = typeof(Wormfeed.App.GameApp).Assembly.Location;
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = dir.FullName,
            };
            foreach (var a in new[] { app, "--scene", "Showcase", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x.Display;
            var (exited, exitCode, stdout, stderr) = WindowRun.Run(psi, 90_000);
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
                distinct.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                var (hue, sat, val) = Hsv(c);
                if (sat < 0.3f || val < 0.3f) continue;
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

    private static (float hue, float sat, float val) Hsv(Color32 c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        float hue = 0;
        if (d > 1e-6f)
        {
            if (max == r) hue = 60f * (((g - b) / d) % 6f);
            else if (max == g) hue = 60f * ((b - r) / d + 2f);
            else hue = 60f * ((r - g) / d + 4f);
        }
        if (hue < 0) hue += 360f;
        return (hue, max > 0 ? d / max : 0, max);
    }
}
