using System.Runtime.InteropServices;
using Tessel.Rendering;

namespace Wormfeed.App.Tools;

/// <summary>
/// A display for tools that draw: the one DISPLAY names when it answers, else a private Xvfb
/// server (<see cref="PrivateXServer"/>) on a free display, stopped on dispose, at process exit,
/// on SIGINT, SIGTERM and SIGHUP, and by itself when this process dies any other way.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly PrivateXServer? _server;
    private readonly string? _previous;
    private readonly List<PosixSignalRegistration> _signals = new();
    private int _disposed;

    private VirtualScreen(PrivateXServer? server, string? previous) { _server = server; _previous = previous; }

    /// <summary>The private server's display, or null when the machine's own display is used.</summary>
    public string? PrivateDisplay => _server?.Display;
    public int? PrivateServerId => _server?.ProcessId;

    /// <summary>A display to open windows on; throws with a clear message when there is none and Xvfb is not installed.</summary>
    public static VirtualScreen Ensure()
    {
        if (XDisplay.Name != null && GameWindow.DisplayAvailable) return new VirtualScreen(null, null);
        if (!OperatingSystem.IsLinux()) throw new InvalidOperationException("no display to draw on");
        if (PrivateXServer.FindXvfb() == null)
            throw new InvalidOperationException(XDisplay.Name == null
                ? "no display to draw on (DISPLAY is not set), and Xvfb is not installed to make one"
                : $"the X display '{XDisplay.Name}' does not answer, and Xvfb is not installed to make another");
        // A display number of our own, away from the low ones people and tests pick.
        var server = PrivateXServer.Start(300 + Environment.ProcessId % 400);
        var screen = new VirtualScreen(server, Environment.GetEnvironmentVariable("DISPLAY"));
        SetDisplay(server.Display);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => screen.Dispose();
        // Ctrl+C, a kill, a closed terminal: the server is stopped, then the signal does what it does.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            screen._signals.Add(PosixSignalRegistration.Create(signal, _ => screen.Dispose()));
        return screen;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    // The window library reads the C environment, which the runtime's own copy does not reach.
    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display != null) setenv("DISPLAY", display, 1);
        else unsetenv("DISPLAY");
    }

    public void Dispose()
    {
        if (_server == null || Interlocked.Exchange(ref _disposed, 1) == 1) return;
        foreach (var s in _signals) s.Dispose();
        SetDisplay(_previous is { Length: > 0 } ? _previous : null);
        _server.Dispose();
    }
}
