using Vellix.LevelManagement;

namespace Wormfeed.App.Tools;

/// <summary>
/// Prints "level NAME won at frame F" on each level win, so that two runs can be compared by their
/// output alone (the autopilot installs it).
/// </summary>
public sealed class WinReport : EngineSystem
{
    public const string Line = "won at frame";
    private Action? _won;
    private VX_LevelManager? _levels;

    public static void Install(Host host) => host.GetSystem<WinReport>();

    protected override void OnAttached()
    {
        _won = () =>
        {
            if (_levels == null) _levels = Host.Scenes.FindFirst<VX_LevelManager>();
            string name = _levels?.currentLevel?.Name ?? "?";
            Console.Out.WriteLine($"level '{name}' {Line} {Host.Clock.FrameCount}");
        };
        Host.Content.Asset<EventChannel>("channels/flow/OnLevelWin").Register(_won);
    }
}
