using System.Numerics;
using Raylib_cs;
using Tessel.Audio;
using Tessel.Core;
using Tessel.Input;
using Tessel.Rendering.Backend;

namespace Tessel.Rendering;

/// <summary>
/// The windowed mode of a host: opens the window, and each frame feeds the window's input to the
/// host, steps it by the real frame time, draws the 3-D world (then <c>host.DrawOverlay</c>), and
/// turns focus loss and minimising into <c>host.SetPaused</c>. F11 toggles fullscreen. Closing the
/// window quits the host (quit hooks, preference store saved). One window per process.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly Host _host;
    private readonly WindowOptions _options;
    private readonly WindowInputFeeder _input = new();
    private readonly RenderSystem _render;
    private RaylibBackend? _backend;
    private bool _paused;
    private bool _everFocused;
    private bool _open;
    private int _frames;
    private int _fps;
    private double _nextFrame;

    public int FramesDrawn => _frames;
    public bool IsOpen => _open;

    /// <summary>Where the last frame's time went, in milliseconds (for the benches).</summary>
    public readonly record struct FrameTimes(double Step, double World, double Overlay, double Present);
    public FrameTimes LastTimes { get; private set; }
    private long _stamp;
    private static double Lap(ref long stamp)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = (now - stamp) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        stamp = now;
        return ms;
    }

    /// <summary>True when a window can be opened here: on Linux, the X display DISPLAY names answers.</summary>
    public static bool DisplayAvailable => XDisplay.Answers();

    /// <summary>
    /// Opens the window library's window with a connection of our own to the display held until it
    /// is open (see <see cref="XDisplay"/>); throws, saying why, when the display does not answer or
    /// the window does not open.
    /// </summary>
    internal static void InitWindowHeld(int width, int height, string title)
    {
        using var held = XDisplay.Open(out string? problem)
            ?? throw new InvalidOperationException(problem + " Run with --headless, or start an X server (e.g. Xvfb :99 &) and set DISPLAY=:99.");
        if (!held.HasExtension("GLX"))
            throw new InvalidOperationException($"No window can open: the X display '{XDisplay.Name}' has no OpenGL (its GLX extension is missing). Run with --headless, or use a display with GLX (Xvfb has it unless started with -extension GLX).");
        if (held.WhyNoOpenGL33() is { } noGl)
            throw new InvalidOperationException($"No window can open: the game draws with OpenGL 3.3, and the X display '{XDisplay.Name}' has none: {noGl}. Run with --headless, or update the graphics driver.");
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"The window could not be opened{(XDisplay.Name is { } d ? $" on the X display '{d}'" : "")} (it needs OpenGL 3.3). Run with --headless.");
    }

    /// <summary>Fixed steps a windowed frame runs at most (a 20 fps frame still keeps game time).</summary>
    public const int WindowFixedStepCap = 3;

    /// <summary>Opens the window for <paramref name="host"/>; throws with a clear message when no window can be opened.</summary>
    public GameWindow(Host host, WindowOptions options)
    {
        _host = host;
        _options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        InitWindowHeld(options.Width, options.Height, options.Title);
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 240);
        _fps = options.TargetFps;
        // The window paces frames itself (see Pace), polling input while it waits.
        Raylib.SetTargetFPS(0);
        if (options.Fullscreen) ToggleFullscreen();

        host.Windowed = true;
        host.TargetFrameRate = options.TargetFps;
        // A slow frame must not ask for more physics than it can draw: game time falls behind instead.
        if (host.Clock.MaxFixedStepsPerFrame == 0) host.Clock.MaxFixedStepsPerFrame = WindowFixedStepCap;
        host.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _render = host.GetSystem<RenderSystem>();
        try { _backend = new RaylibBackend(); }
        catch
        {
            Raylib.CloseWindow();
            _open = false;
            host.Windowed = false;
            throw;
        }
        _render.Backend = _backend;
        var audio = host.GetSystem<AudioSystem>();
        if (options.Audio) audio.OpenDevice();
    }

    /// <summary>Runs frames until the window closes, the game asks to quit or the frame budget is spent; then quits the host.</summary>
    public void Run()
    {
        int limit = _options.Frames ?? int.MaxValue;
        while (_open && !_host.QuitRequested && !_host.IsQuitting && !Raylib.WindowShouldClose() && _frames < limit)
        {
            bool last = _frames + 1 >= limit;
            Frame(last ? _options.ScreenshotPath : null);
        }
        if (_options.ScreenshotPath != null && _frames < limit && _frames > 0 && _host.FatalError == null)
            _host.Log.Warning($"Stopped before the last frame; no screenshot was saved to {_options.ScreenshotPath}.");
        _host.Quit();
    }

    /// <summary>After the run: shows why the game stopped in this window until the player closes it (or the frame budget is spent).</summary>
    public void ShowMessage(string title, string message)
    {
        if (_open) MessageScreen.Loop(_options, title, message, _frames);
    }

    /// <summary>One frame: input, step, draw; saves the frame as PNG when <paramref name="screenshotPath"/> is given.</summary>
    public void Frame(string? screenshotPath = null)
    {
        // The game may change its frame rate at run time (0 or less: unthrottled).
        _fps = _host.TargetFrameRate;
        if (_options.PauseOnFocusLoss) UpdatePause();
        _input.Feed(_host.Input);
        float dt = Raylib.GetFrameTime();
        if (!(dt > 0f)) dt = 1f / 60f;
        dt = MathF.Min(dt, 0.25f);
        _stamp = System.Diagnostics.Stopwatch.GetTimestamp();
        _host.Step(_options.StepTime?.Invoke(dt) ?? dt);
        if (_host.IsQuitting) return;
        if (_host.Input.WasKeyPressed(Key.F11)) ToggleFullscreen();
        PollBetween();
        Draw(screenshotPath);
        _frames++;
        Pace();
    }

    /// <summary>A look at the window's events between the frame's stages, so that a short press has fewer places to hide.</summary>
    private void PollBetween()
    {
        Raylib.PollInputEvents();
        _input.Sample(_host.Input);
    }

    /// <summary>
    /// Waits out the rest of the frame's time, polling the window's events about every millisecond
    /// and handing them to the input, whose latches keep a press and release that both fall inside
    /// the wait (a quick click, a quick tap of a key) for the next frames. Falls behind without
    /// catching up: after a long frame the next one starts from now.
    /// </summary>
    private void Pace()
    {
        double now = Raylib.GetTime();
        if (_fps <= 0) { _nextFrame = now; return; }
        double target = _nextFrame + 1.0 / _fps;
        _nextFrame = target < now ? now : target;
        while (true)
        {
            double left = _nextFrame - Raylib.GetTime();
            if (left <= 0) break;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(200);
            PollBetween();
        }
    }

    private void Draw(string? screenshotPath)
    {
        double step = Lap(ref _stamp);
        Raylib.BeginDrawing();
        var clear = _render.ClearColor;
        Raylib.ClearBackground(new Raylib_cs.Color(clear.R8, clear.G8, clear.B8, (byte)255));
        var cam = _render.MainCamera;
        if (cam != null)
        {
            Raylib.BeginMode3D(ToRaylib(cam));
            _host.Draw3D();
            Raylib.EndMode3D();
        }
        PollBetween();
        double world = Lap(ref _stamp);
        _host.DrawOverlay();
        double overlay = Lap(ref _stamp);
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        LastTimes = new FrameTimes(step, world, overlay, Lap(ref _stamp));
    }

    /// <summary>Whether a screenshot that was asked for could not be written (the run then ends with status 1).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Saves what has been drawn so far this frame (call between drawing and the buffer swap).</summary>
    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        // A folder that cannot be made (a file in the way, no rights) costs the picture, not the run's saves.
        try { if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _host.Log.Error($"Could not save the screenshot to {full}: {ex.Message}");
            ScreenshotFailed = true;
            return;
        }
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) _host.Log.Info($"Screenshot saved to {full}.");
        else
        {
            _host.Log.Error($"Could not save the screenshot to {full}.");
            ScreenshotFailed = true;
        }
    }

    // Raylib's own 3-D state (depth test, its matrices for any immediate-mode drawing) in its right-handed frame: z negated.
    private static Camera3D ToRaylib(Camera cam)
    {
        var p = cam.Transform.Position;
        var f = cam.Transform.Forward;
        var u = cam.Transform.Up;
        static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
        return new Camera3D(Flip(p), Flip(p + f), Flip(u), cam.FieldOfView, CameraProjection.Perspective);
    }

    private void UpdatePause()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        // A window that never had focus (a bare X server without a window manager) is not "losing" it.
        bool shouldPause = (_everFocused && !focused) || Raylib.IsWindowMinimized();
        if (shouldPause == _paused) return;
        _paused = shouldPause;
        _host.SetPaused(shouldPause);
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        if (!_open) return;
        if (!_host.IsQuitting) _host.Quit();
        _backend?.Release();
        _render.Backend = null;
        _host.FindSystem<AudioSystem>()?.CloseDevice();
        Raylib.CloseWindow();
        _open = false;
        _host.Windowed = false;
    }
}
