using System.Diagnostics;
using Tessel.Rendering;

namespace Wormfeed.App.Tools;

/// <summary>
/// A display for tools that draw: the one DISPLAY names when it answers, else a private Xvfb
/// server started here (on a free display it picks itself) and stopped on dispose.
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
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server picks a free display and writes its number once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!server.HasExited) server.Kill();
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(":" + line.Result.Trim());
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
