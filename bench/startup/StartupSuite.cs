using System.Diagnostics;
using System.Text.RegularExpressions;
using Wormfeed.App;
using Wormfeed.Bench.Harness;
using Tessel.Rendering;

namespace Wormfeed.Bench.Startup;

/// <summary>
/// The real app started as a process, from a fresh data folder, until the first frame of the
/// first catalogue level (the app's --mark-first-level prints it and quits): headless and in a
/// window. Timed from the spawn to the line, and as the app measures it from its own start.
/// </summary>
public sealed partial class StartupSuite : IBenchSuite
{
    public string Name => "startup";
    public string Description => "process start to the first frame of the first level, headless and windowed (needs DISPLAY for the window)";

    private const double GoalMs = 1500;

    [GeneratedRegex(@"first level frame: (\d+) ms")]
    private static partial Regex MarkLine();

    public void Run(BenchContext ctx)
    {
        int runs = ctx.Quick ? 3 : 9;
        var table = new Table($"startup: process start to the first frame of the first level ({runs} runs each, fresh data folder)",
            "mode", "spawn->frame p50 ms", "p95", "min", "app's own p50 ms", "runs");
        var modes = new List<(string, string[])> { ("headless", new[] { "--headless" }) };
        if (GameWindow.DisplayAvailable) modes.Add(("windowed 540x960", Array.Empty<string>()));
        else table.Note("windowed: skipped (no DISPLAY; try Xvfb :99 & DISPLAY=:99)");
        // One untimed start so that the first timed one does not pay for a cold disk cache.
        Start(Array.Empty<string>().Append("--headless").ToArray(), out _);
        foreach (var (name, flags) in modes)
        {
            var spawn = new List<double>();
            var own = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                double ms = Start(flags, out double appMs);
                if (ms < 0) { table.Note($"{name}: run {i + 1} printed no first-level line (see the app's output above)"); continue; }
                spawn.Add(ms);
                own.Add(appMs);
            }
            if (spawn.Count == 0) continue;
            var s = new Sample(spawn.ToArray(), 0);
            var o = new Sample(own.ToArray(), 0);
            table.Row(name, s.Median, s.P95, s.Min, o.Median, spawn.Count);
            table.Goal($"{name}: process start to the first level frame, p50", s.Median, GoalMs, " ms");
        }
        table.Print(ctx.Out);
    }

    /// <summary>Milliseconds from spawning the app to its first-level line, or -1.</summary>
    private static double Start(string[] flags, out double appMs)
    {
        appMs = -1;
        string data = Path.Combine(Path.GetTempPath(), "wormfeed-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = AppStartInfo();
            foreach (var f in flags) psi.ArgumentList.Add(f);
            foreach (var f in new[] { "--mark-first-level", "--data-dir", data, "--level", "1" }) psi.ArgumentList.Add(f);
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            long t0 = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            double found = -1;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                var m = MarkLine().Match(line);
                if (!m.Success) continue;
                found = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                appMs = double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                break;
            }
            // The app quits by itself after the line; drain what is left.
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(20_000)) p.Kill();
            return found;
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The app's own launcher beside the bench (the app project is a reference), else the dll through dotnet.</summary>
    private static ProcessStartInfo AppStartInfo()
    {
        string dir = AppContext.BaseDirectory;
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Wormfeed.exe" : "Wormfeed");
        if (File.Exists(host)) return new ProcessStartInfo(host) { WorkingDirectory = dir };
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = dir };
        psi.ArgumentList.Add(Path.Combine(dir, typeof(GameApp).Assembly.GetName().Name + ".dll"));
        return psi;
    }
}
