namespace Tessel.Rendering;

/// <summary>How the game window opens and how long it runs.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Tessel";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Fullscreen { get; set; }
    public bool Resizable { get; set; } = true;
    /// <summary>Frames per second aimed at; 0 runs unthrottled (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public int? Frames { get; set; }
    /// <summary>Save the last frame drawn as PNG here when stopping.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Open the audio device (a machine without one runs silent).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>Multisampled edges; costs fill rate on software GL.</summary>
    public bool Antialias { get; set; }
    /// <summary>Called before each step with the measured frame time; returns the time to step (replays step the recorded times).</summary>
    public Func<float, float>? StepTime { get; set; }
    /// <summary>Focus loss and minimising pause the game (off in replays, which apply the recorded pauses).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;
}
