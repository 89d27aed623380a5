using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tessel.Rendering;

/// <summary>
/// An Xvfb server of our own, for tools and tests on a machine without a display. It holds a
/// connection to its server for as long as it lives, and the server runs with <c>-terminate</c>:
/// it ends when its last client leaves, so however this process ends (a crash, a kill, Ctrl+C
/// included) the system closes that connection and the server goes with it. The held connection
/// also means the server never resets under a window that is opening.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _process;
    private XDisplay? _held;
    private bool _disposed;

    /// <summary>The display name (":N").</summary>
    public string Display { get; }
    public int ProcessId => _process.Id;

    private PrivateXServer(Process process, XDisplay held, string display)
    {
        _process = process;
        _held = held;
        Display = display;
    }

    /// <summary>The Xvfb on the PATH, or null when none is installed.</summary>
    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Starts a server on the first free display from <paramref name="first"/> (40 numbers are tried;
    /// a number whose server exits at once, taken meanwhile by another, is passed over), with
    /// <paramref name="options"/> added to Xvfb's command line. Throws,
    /// saying why, when Xvfb is missing or no server starts.
    /// </summary>
    public static PrivateXServer Start(int first, params string[] options)
    {
        if (!OperatingSystem.IsLinux()) throw new InvalidOperationException("a private X server needs Linux");
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb)");
        string? lastProblem = null;
        for (int n = first; n < first + 40; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd: the number is written once the server takes clients.
            foreach (var a in new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate" })
                psi.ArgumentList.Add(a);
            foreach (var a in options) psi.ArgumentList.Add(a);
            var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            // Its complaints are read and dropped: a full pipe would stop the server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && line.Result?.Trim() == n.ToString(CultureInfo.InvariantCulture))
            {
                string display = ":" + n.ToString(CultureInfo.InvariantCulture);
                var held = XDisplay.Open(display, out lastProblem);
                if (held != null) return new PrivateXServer(p, held, display);
            }
            Stop(p);
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb could not start on a free display" + (lastProblem != null ? $" ({lastProblem})" : ""));
    }

    /// <summary>
    /// True when a server holds display <paramref name="n"/>: its lock names a live process, or its
    /// socket answers. A server killed outright leaves its socket (and maybe its lock) behind, and
    /// such leftovers once filled most numbers a search tries; Xvfb takes a stale socket over.
    /// </summary>
    internal static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            try
            {
                if (int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                    && pid > 0 && !Directory.Exists($"/proc/{pid}"))
                    return Answers(socket);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return true;
        }
        return File.Exists(socket) && Answers(socket);
    }

    private static bool Answers(string socket)
    {
        if (!File.Exists(socket)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (SocketException) { return false; }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static void Stop(Process p)
    {
        try
        {
            if (p.HasExited) return;
            kill(p.Id, 15);   // SIGTERM: Xvfb removes its lock file and socket
            if (!p.WaitForExit(5000)) { p.Kill(); p.WaitForExit(2000); }
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>Closes our connection and stops the server.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _held?.Dispose();
        _held = null;
        Stop(_process);
        _process.Dispose();
    }
}
