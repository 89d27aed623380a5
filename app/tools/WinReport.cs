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

    private EventChannel? _channel;

    /// <summary>Listens on the current content's win channel (again after a live reload).</summary>
    public static void Install(Host host) => host.GetSystem<WinReport>().Listen();

    private void Listen()
    {
        _won ??= () =>
        {
            if (_levels == null) _levels = Host.Scenes.FindFirst<VX_LevelManager>();
            string name = _levels?.currentLevel?.Name ?? "?";
            Console.Out.WriteLine($"level '{name}' {Line} {Host.Clock.FrameCount}");
        };
        var channel = Host.Content.Asset<EventChannel>("channels/flow/OnLevelWin");
        if (channel == _channel) return;
        _channel?.Unregister(_won);
        _channel = channel;
        channel.Register(_won);
    }
}
