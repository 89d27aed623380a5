using System.Diagnostics;
using Vellix.LevelManagement;

namespace Wormfeed.App;

/// <summary>
/// --mark-first-level: once the first level has had one whole frame (and, in a window, that frame
/// has been drawn), prints "first level frame: N ms after process start" and asks the app to quit.
/// The start-up benchmark reads the line.
/// </summary>
public sealed class FirstLevelMark : EngineSystem
{
    public const string Line = "first level frame:";
    public override int Order => int.MinValue;

    private VX_LevelManager? _levels;
    private long _levelFrame = -1;
    private bool _done;

    public static void Install(Host host) => host.GetSystem<FirstLevelMark>();

    // At the start of a frame the previous one has been drawn and shown.
    protected override void OnFrameStart()
    {
        if (_done || _levelFrame < 0 || Host.Clock.FrameCount < _levelFrame + 2) return;
        _done = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine($"{Line} {ms:F0} ms after process start (frame {Host.Clock.FrameCount - 1})");
        Console.Out.Flush();
        Host.RequestQuit();
    }

    protected override void OnFrameEnd()
    {
        if (_levelFrame >= 0) return;
        _levels ??= Host.Scenes.FindFirst<VX_LevelManager>();
        if (_levels?.currentLevel != null) _levelFrame = Host.Clock.FrameCount;
    }
}
