using System.Diagnostics;
using Tessel.Assets;
using Wormfeed.App;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>The game as a real child process: its output line by line, its exit status, a hard kill.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _p;
    private readonly List<string> _lines = new();
    private readonly Task _stderr;
    public string Errors { get; private set; } = "";

    public GameProcess(string? content, params string[] args) : this(content, (string?)null, args) { }

    /// <summary>A windowed run on <paramref name="display"/>.</summary>
    public static GameProcess InWindow(string display, string? content, params string[] args) => new(content, display, args);

    private GameProcess(string? content, string? display, string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add(typeof(Boot).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (content != null) psi.Environment[ContentLocator.EnvironmentVariable] = content;
        if (display != null) psi.Environment["DISPLAY"] = display;
        _p = Process.Start(psi)!;
        _stderr = Task.Run(() => Errors = _p.StandardError.ReadToEnd());
    }

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Reads output until a line contains <paramref name="fragment"/>; false at the end of output or after the time limit.</summary>
    public bool WaitFor(string fragment, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            // Read once: at the deadline a second reading can be negative, which Wait refuses.
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            var read = _p.StandardOutput.ReadLineAsync();
            if (!read.Wait(left)) return false;
            if (read.Result == null) return false;
            _lines.Add(read.Result);
            if (read.Result.Contains(fragment, StringComparison.Ordinal)) return true;
        }
    }

    /// <summary>Reads the rest of the output and waits for the exit; returns the exit status.</summary>
    public int Finish(int seconds = 60)
    {
        string? line;
        while ((line = _p.StandardOutput.ReadLine()) != null) _lines.Add(line);
        Assert.True(_p.WaitForExit(seconds * 1000), "the game did not stop");
        _stderr.Wait();
        return _p.ExitCode;
    }

    /// <summary>Sends a signal (SIGTERM 15, SIGHUP 1) as a logout or a shutdown would.</summary>
    public void Signal(int signal) => Assert.Equal(0, kill(_p.Id, signal));

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int signal);

    /// <summary>SIGKILL: no quit hook, no save at exit.</summary>
    public void Kill()
    {
        _p.Kill();
        _p.WaitForExit();
    }

    public void Dispose()
    {
        if (!_p.HasExited) Kill();
        _p.Dispose();
    }
}
