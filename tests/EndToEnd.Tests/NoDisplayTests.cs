using System.Diagnostics;
using System.Net.Sockets;
using Tessel.Rendering;
using Wormfeed.App;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>A windowed run where no window can open: one line saying why, status 1, in seconds, never a crash.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData("unset", "DISPLAY is not set")]
    [InlineData("no server", "does not answer")]
    // Takes the connection and hangs up at once, as a display that turns clients away does: the
    // window library crashed the game on it.
    [InlineData("hangs up", "does not answer")]
    public void A_windowed_run_without_a_display_that_answers_says_so_and_exits_1(string display, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        int n = FreeDisplayNumber();
        using var hangsUp = display == "hangs up" ? HangUpServer(n) : null;
        SaysWhyAndExits1(display == "unset" ? null : $":{n}", reason);
    }

    [WindowFact]
    public void A_display_without_OpenGL_is_said_too_and_not_a_crash()
    {
        using var server = PrivateXServer.Start(300 + (Environment.ProcessId + 300) % 400, "-extension", "GLX");
        SaysWhyAndExits1(server.Display, "has no OpenGL");
    }

    [WindowFact]
    public void A_display_whose_OpenGL_is_older_than_3_3_is_said_too_and_not_a_crash()
    {
        using var x = XServer.Start();
        // Mesa (Xvfb's OpenGL) then offers 2.1 at most, as an old driver would.
        SaysWhyAndExits1(x.Display, "the game draws with OpenGL 3.3", ("MESA_GL_VERSION_OVERRIDE", "2.1"));
    }

    private static void SaysWhyAndExits1(string? display, string reason, (string name, string value)? environment = null)
    {
        var dir = Directory.CreateTempSubdirectory("wormfeed-nodisplay-");
        try
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { typeof(Boot).Assembly.Location, "--frames", "30", "--data-dir", Path.Combine(dir.FullName, "data") }) psi.ArgumentList.Add(a);
            if (display == null) psi.Environment.Remove("DISPLAY");
            else psi.Environment["DISPLAY"] = display;
            if (environment is var (name, value)) psi.Environment[name] = value;

            var clock = Stopwatch.StartNew();
            var (exited, code, stdout, stderr) = WindowRun.Run(psi, 60_000);
            Assert.True(exited, "the game did not stop");
            Assert.True(code == 1, $"status {code}: {stdout}{stderr}");
            string said = stderr.Trim();
            Assert.DoesNotContain('\n', said);
            Assert.StartsWith("wormfeed: No window can open", said);
            Assert.Contains(reason, said);
            if (display != null) Assert.Contains($"'{display}'", said);
            Assert.DoesNotContain("GLFW", stdout);
            Assert.Contains(said["wormfeed: ".Length..], File.ReadAllText(Path.Combine(dir.FullName, "data", "log.txt")));
            // The retries are brief: the start-up (loading included) and ~2.5 s of trying, with room for a loaded machine.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed.TotalSeconds:0.0} s");
        }
        finally { dir.Delete(true); }
    }

    private static int FreeDisplayNumber()
    {
        for (int n = 900 + Environment.ProcessId % 50; n < 1000; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        throw new InvalidOperationException("no free display number from 900");
    }

    /// <summary>A listener on the display's socket that closes every connection it takes.</summary>
    private static IDisposable HangUpServer(int n)
    {
        Directory.CreateDirectory("/tmp/.X11-unix");
        string path = $"/tmp/.X11-unix/X{n}";
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        listener.Listen(16);
        var loop = Task.Run(async () =>
        {
            try { while (true) (await listener.AcceptAsync()).Dispose(); }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        });
        return new Closing(() => { listener.Dispose(); loop.Wait(2000); File.Delete(path); });
    }

    private sealed class Closing(Action close) : IDisposable
    {
        public void Dispose() => close();
    }
}
