using System.Diagnostics;
using Tessel.Rendering;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>A test that needs an X display: an Xvfb of its own, or the one in DISPLAY when Xvfb is not installed. Skipped, saying why, when neither exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "window tests run on Linux under X";
        else if (PrivateXServer.FindXvfb() == null && XDisplay.Name == null)
            Skip = "no Xvfb installed (apt-get install xvfb) and no DISPLAY";
    }
}

/// <summary>The display for one window test: a private Xvfb (see <see cref="PrivateXServer"/>), else the developer's own.</summary>
public sealed class XServer : IDisposable
{
    private static int _started;
    private readonly PrivateXServer? _own;
    public string Display { get; }

    private XServer(PrivateXServer? own, string display) { _own = own; Display = display; }

    public static XServer Start()
    {
        if (PrivateXServer.FindXvfb() == null)
            return new XServer(null, XDisplay.Name ?? throw new InvalidOperationException("no Xvfb and no DISPLAY"));
        // Tests of one process start apart, so that they seldom try the same number.
        int k = Interlocked.Increment(ref _started);
        var own = PrivateXServer.Start(300 + (Environment.ProcessId + 41 * k) % 400);
        return new XServer(own, own.Display);
    }

    public void Dispose() => _own?.Dispose();
}

public static class WindowRun
{
    /// <summary>Runs a windowed game process to its end and returns how it ended.</summary>
    public static (bool exited, int exitCode, string stdout, string stderr) Run(ProcessStartInfo psi, int timeoutMs)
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
        return (true, p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>As <see cref="WindowFactAttribute"/>, for a table of cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "window tests run on Linux under X";
        else if (PrivateXServer.FindXvfb() == null) Skip = "no Xvfb installed (apt-get install xvfb)";
    }
}

/// <summary>Processes seen from outside: gone, or a zombie nobody has reaped yet.</summary>
public static class Processes
{
    public static bool Gone(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // "pid (name) S ...": the state follows the name's closing parenthesis.
            int close = stat.LastIndexOf(')');
            return close < 0 || close + 2 >= stat.Length || stat[close + 2] == 'Z';
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return true; }
    }

    /// <summary>Waits up to <paramref name="seconds"/> for the process to be gone.</summary>
    public static bool GoneWithin(int pid, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!Gone(pid))
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }
}
