using System.Diagnostics;
using Tessel.Assets;
using Tessel.Rendering;
using Wormfeed.App;

namespace Wormfeed.EndToEnd.Tests;

public class LevelShotsTests
{
    /// <summary>A one-level catalogue drawn on a private virtual screen: both pictures and the index.</summary>
    [WindowFact]
    public void Shoot_levels_draws_each_level_at_its_start_and_from_above()
    {
        var dir = Directory.CreateTempSubdirectory("wormfeed-shots-");
        try
        {
            string content = Path.Combine(dir.FullName, "content");
            string source = ContentLocator.FindRoot();
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(content, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            File.WriteAllText(Path.Combine(content, "assets/levels/OnePack.json"), "{ \"type\": \"VX_LevelPack\", \"levels\": [ \"template:levels/pack1/Level2\" ] }");
            File.WriteAllText(Path.Combine(content, "assets/levels/LevelsSettings.json"), "{ \"type\": \"VX_LevelsSettings\", \"levelPacks\": [ \"asset:levels/OnePack\" ] }");

            string shots = Path.Combine(dir.FullName, "shots");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { typeof(Boot).Assembly.Location, "--shoot-levels", shots, "--window", "270x480" }) psi.ArgumentList.Add(a);
            psi.Environment[ContentLocator.EnvironmentVariable] = content;
            // With Xvfb at hand, no display at all: the tool makes its own.
            if (PrivateXServer.FindXvfb() != null) psi.Environment.Remove("DISPLAY");
            var (exited, exitCode, output, err) = WindowRun.Run(psi, 120_000);
            Assert.True(exited);
            Assert.True(exitCode == 0, output + err);
            Assert.Contains("1 levels drawn into", output);
            if (PrivateServer(output) is { } server) Assert.True(Processes.Gone(server), "the private X server outlived the run");

            var start = ImageFile.ReadRgba(Path.Combine(shots, "01-level-2-start.png"), out int w, out int h);
            var top = ImageFile.ReadRgba(Path.Combine(shots, "01-level-2-top.png"), out int tw, out int th);
            Assert.NotNull(start);
            Assert.NotNull(top);
            Assert.Equal((270, 480, 270, 480), (w, h, tw, th));
            Assert.NotEqual(start, top);
            // From above the middle of the picture is the level's grass, not sky or interface.
            var mid = top![th / 2 * tw + tw / 2];
            Assert.True(mid.G > mid.R && mid.G > mid.B, $"centre pixel {mid.R},{mid.G},{mid.B}");
            // The contact sheet: one row of five cells 160 px wide (6 px gaps), the picture's proportions kept.
            Assert.NotNull(ImageFile.ReadRgba(Path.Combine(shots, "sheet-top.png"), out int sw, out int sh));
            Assert.Equal((5 * 160 + 6 * 6, 284 + 2 * 6), (sw, sh));
            string index = File.ReadAllText(Path.Combine(shots, "levels.md"));
            Assert.Contains("(sheet-top.png)", index);
            Assert.Contains("(01-level-2-start.png)", index);
            Assert.Contains("(01-level-2-top.png)", index);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>However the tool is stopped, its private X server goes with it.</summary>
    [WindowTheory]
    [InlineData(2)]    // Ctrl+C
    [InlineData(15)]   // SIGTERM
    [InlineData(9)]    // SIGKILL: nothing of the tool runs, the server ends as its last client goes
    public void The_private_X_server_ends_with_the_tool_however_it_is_stopped(int signal)
    {
        var dir = Directory.CreateTempSubdirectory("wormfeed-shots-");
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            // A test run started in the background of a script ignores Ctrl+C, and so would the tool.
            bool unheard = Ignored(signal);
            var psi = new ProcessStartInfo(unheard ? "env" : dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
            if (unheard) { psi.ArgumentList.Add($"--default-signal={signal}"); psi.ArgumentList.Add(dotnet); }
            foreach (var a in new[] { typeof(Boot).Assembly.Location, "--shoot-levels", Path.Combine(dir.FullName, "shots"), "--window", "180x320" }) psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY");
            using var p = Process.Start(psi)!;
            var said = p.StandardError.ReadToEndAsync();
            int? server = null;
            string seen = "";
            while (server == null && p.StandardOutput.ReadLine() is { } line)
            {
                seen += line + "\n";
                server = PrivateServer(line);
            }
            Assert.True(server != null, "no private X server was reported: " + seen + (p.WaitForExit(10_000) ? $" (exit {p.ExitCode}; stderr: {said.Result})" : ""));
            Assert.False(Processes.Gone(server!.Value));
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(30_000), "the tool did not stop");
            Assert.True(Processes.GoneWithin(server.Value, 10), $"the private X server (process {server}) is still running after signal {signal}");
        }
        finally { dir.Delete(true); }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Whether this process ignores <paramref name="signal"/> (children inherit that).</summary>
    private static bool Ignored(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (ulong.Parse(line[7..].Trim(), System.Globalization.NumberStyles.HexNumber) >> (signal - 1) & 1) == 1;
        return false;
    }

    /// <summary>The process id of the private X server the tool says it draws on.</summary>
    private static int? PrivateServer(string output)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, @"private X server, display :\d+ \(Xvfb, process (\d+)\)");
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : null;
    }
}
