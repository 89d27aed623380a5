using System.Diagnostics;
using Tessel.Rendering;

namespace Wormfeed.App.Tools;

/// <summary>
/// A display for tools that draw: the one DISPLAY names when it answers, else a private Xvfb
/// server started here on a free display and stopped on dispose (and at process exit).
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process? _server;
    private readonly string? _previous;

    private VirtualScreen(Process? server, string? previous) { _server = server; _previous = previous; }

    /// <summary>A display to open windows on; throws with a clear message when there is none and Xvfb is not installed.</summary>
    public static VirtualScreen Ensure()
    {
        if (GameWindow.DisplayAvailable) return new VirtualScreen(null, null);
        if (!OperatingSystem.IsLinux()) throw new InvalidOperationException("no display to draw on");
        string? xvfb = null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) { xvfb = p; break; }
        }
        if (xvfb == null) throw new InvalidOperationException("no display to draw on, and Xvfb is not installed to make one");
        // A display number of our own, away from the low ones people and tests pick; one whose server
        // exits at once (taken meanwhile) is passed over.
        int first = 300 + Environment.ProcessId % 400;
        Process? server = null;
        int display = -1;
        for (int n = first; n < first + 40 && server == null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd: the server writes the number once it is ready for windows. -noreset: the
            // display probe is a client too; its leaving must not reset the server under our window.
            foreach (var a in new[] { ":" + n, "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // A server that could not take the display exits, and the line never comes.
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && line.Result?.Trim() == n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                server = p;
                display = n;
                break;
            }
            if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); }
            p.Dispose();
        }
        if (server == null) throw new InvalidOperationException("Xvfb could not start on a free display");
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(":" + display);
        var screen = new VirtualScreen(server, previous ?? "");
        // The window library ends the process itself when it cannot start: the server goes too.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => screen.Dispose();
        return screen;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    // The window library reads the C environment, which the runtime's own copy does not reach.
    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display != null) setenv("DISPLAY", display, 1);
        else unsetenv("DISPLAY");
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_server == null || _disposed) return;
        _disposed = true;
        SetDisplay(_previous is { Length: > 0 } ? _previous : null);
        try
        {
            if (!_server.HasExited)
            {
                kill(_server.Id, 15);   // SIGTERM: Xvfb removes its lock file and socket
                if (!_server.WaitForExit(5000)) _server.Kill();
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
