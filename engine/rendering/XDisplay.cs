using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessel.Rendering;

/// <summary>
/// A connection to the X display that DISPLAY names, opened through libX11 before the window
/// library tries: that library ends the process with a crash when the display does not answer,
/// where this says why. Held until the window is open, the connection also keeps a bare X server
/// from resetting under the window (a server resets when its last client leaves, and drops the
/// clients that connect meanwhile). On systems other than Linux there is nothing to open.
/// </summary>
public sealed class XDisplay : IDisposable
{
    /// <summary>The library the connection is opened through (a test points it elsewhere).</summary>
    internal static string LibraryName = "libX11.so.6";

    /// <summary>How long failed opens are tried again: a display that is starting, or resetting because its last client left, answers within it.</summary>
    internal static TimeSpan Patience = TimeSpan.FromSeconds(3);

    /// <summary>How long one open waits for the server's answer (a stopped server never answers).</summary>
    internal static TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    private IntPtr _display;

    private XDisplay(IntPtr display) { _display = display; }

    /// <summary>The name of the display a window would open on (DISPLAY), or null when it is not set.</summary>
    public static string? Name
    {
        get
        {
            var d = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(d) ? null : d;
        }
    }

    /// <summary>
    /// Opens the display, trying again for <see cref="Patience"/> while it does not answer. Returns
    /// null with <paramref name="problem"/> set to one sentence naming the display and the reason.
    /// </summary>
    public static XDisplay? Open(out string? problem) => Open(null, out problem);

    /// <summary>As <see cref="Open(out string?)"/>, on the display named (":N"), or on DISPLAY's when <paramref name="display"/> is null.</summary>
    public static XDisplay? Open(string? display, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new XDisplay(IntPtr.Zero);
        string? name = display ?? Name;
        if (name == null)
        {
            problem = "No window can open: DISPLAY is not set.";
            return null;
        }
        if (!Library.Load(out string? missing))
        {
            problem = $"No window can open on the X display '{name}': {missing}.";
            return null;
        }
        var clock = Stopwatch.StartNew();
        int attempts = 0;
        int pause = 100;
        while (true)
        {
            attempts++;
            var (opened, answered) = OpenOnce(display);
            if (opened != IntPtr.Zero) return new XDisplay(opened);
            if (!answered)
            {
                problem = $"No window can open: the X display '{name}' accepted the connection but did not answer within {AnswerTimeout.TotalSeconds:0} s.";
                return null;
            }
            if (clock.Elapsed + TimeSpan.FromMilliseconds(pause) > Patience)
            {
                problem = $"No window can open: the X display '{name}' does not answer ({attempts} tries in {clock.Elapsed.TotalSeconds:0.0} s).";
                return null;
            }
            using (var wait = new ManualResetEventSlim()) wait.Wait(pause);
            pause = Math.Min(pause * 2, 800);
        }
    }

    /// <summary>True when a window could open here now (the connection is closed again at once).</summary>
    public static bool Answers()
    {
        using var d = Open(out _);
        return d != null;
    }

    // The open runs on a thread of its own so that a server that takes the connection and never
    // answers cannot hang the caller. Without a name libX11 reads DISPLAY from the C environment,
    // as the window library does.
    private static (IntPtr display, bool answered) OpenOnce(string? name)
    {
        IntPtr result = IntPtr.Zero;
        var thread = new Thread(() =>
        {
            IntPtr text = name == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(name);
            try { result = Library.Open(text); }
            finally { if (text != IntPtr.Zero) Marshal.FreeCoTaskMem(text); }
        }) { IsBackground = true, Name = "X display probe" };
        thread.Start();
        if (!thread.Join(AnswerTimeout)) return (IntPtr.Zero, false);
        return (result, true);
    }

    /// <summary>Whether the server has the named extension ("GLX": the window library cannot draw without it, and crashes).</summary>
    public bool HasExtension(string name) => _display == IntPtr.Zero || Library.HasExtension(_display, name);

    /// <summary>Null when the display can give a window an OpenGL 3.3 core context, else why not (see <see cref="GlxCheck"/>).</summary>
    public string? WhyNoOpenGL33() => _display == IntPtr.Zero ? null : GlxCheck.Why33CoreIsMissing(_display, LibraryName);

    /// <summary>
    /// Leaves the display by closing the connection's socket. XCloseDisplay would talk to the server
    /// first, and on a server that has gone meanwhile Xlib ends the whole process; the few bytes of
    /// Xlib's bookkeeping for this connection are left behind instead.
    /// </summary>
    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        Library.Leave(_display);
        _display = IntPtr.Zero;
    }

    private static unsafe class Library
    {
        private static delegate* unmanaged<IntPtr, IntPtr> _open;
        private static delegate* unmanaged<IntPtr, int> _socketOf;
        private static delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int> _queryExtension;
        private static readonly object Gate = new();
        private static string? _loadedName;

        public static bool Load(out string? missing)
        {
            missing = null;
            lock (Gate)
            {
                if (_open != null && _loadedName == LibraryName) return true;
                if (!NativeLibrary.TryLoad(LibraryName, out var lib))
                {
                    missing = $"the X client library ({LibraryName}) is not installed";
                    return false;
                }
                if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
                    || !NativeLibrary.TryGetExport(lib, "XConnectionNumber", out var socketOf))
                {
                    missing = $"{LibraryName} has no XOpenDisplay";
                    return false;
                }
                // The window library makes Xlib thread-safe too; both connections may be used from different threads.
                if (NativeLibrary.TryGetExport(lib, "XInitThreads", out var init)) ((delegate* unmanaged<int>)init)();
                _open = (delegate* unmanaged<IntPtr, IntPtr>)open;
                _socketOf = (delegate* unmanaged<IntPtr, int>)socketOf;
                _queryExtension = NativeLibrary.TryGetExport(lib, "XQueryExtension", out var query)
                    ? (delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)query : null;
                _loadedName = LibraryName;
                return true;
            }
        }

        public static IntPtr Open(IntPtr name) => _open(name);
        public static bool HasExtension(IntPtr display, string name)
        {
            if (_queryExtension == null) return true;
            IntPtr text = Marshal.StringToCoTaskMemUTF8(name);
            try
            {
                int opcode, firstEvent, firstError;
                return _queryExtension(display, text, &opcode, &firstEvent, &firstError) != 0;
            }
            finally { Marshal.FreeCoTaskMem(text); }
        }

        public static void Leave(IntPtr display)
        {
            int socket = _socketOf(display);
            if (socket >= 0) close(socket);
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int close(int fd);
    }
}
