using Vellix.LevelManagement;
using Wormfeed.App;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;

namespace Wormfeed.Bench.Sim;

/// <summary>
/// The real game (Loading, then Main with its managers and HUD) in a host of its own, started at
/// the generated arena level with its data in a fresh folder, played by the game's autopilot (or,
/// with <c>loop</c>, by a pilot that drives a loop past the worms with the crowd in tow).
/// </summary>
public sealed class ArenaGame : IDisposable
{
    public Host Host { get; }
    public SharedList<GameObject> Active { get; }
    public SimPilot? Pilot { get; private set; }
    public bool Loop { get; }
    public int Eaten { get; private set; }
    public int CoinsPicked { get; private set; }
    private readonly string _data;

    /// <summary>Boots the game; <paramref name="beforeBoot"/> runs on the host before the first scene (a window, systems).</summary>
    public ArenaGame(ArenaContent content, bool multithreaded, bool loop = false, Action<Host>? beforeBoot = null)
    {
        Loop = loop;
        _data = Path.Combine(Path.GetTempPath(), "wormfeed-bench-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Host = new Host(1, _data);
        Host.Log.ToConsole = false;
        Host.UseContent(content.Root);
        beforeBoot?.Invoke(Host);
        Host.GetSystem<Tessel.Physics.PhysicsSystem>().Multithreaded = multithreaded;
        Boot.Configure(Host, new AppOptions { Scene = "Loading", Level = 1, Autoplay = !loop });
        Host.Scenes.LoadNow("Loading");
        Active = Host.Content.Asset<GameObjectList>("humans/ActiveNpcs");
        Host.Content.Asset<NPCEvent>("humans/channels/NPCDead").Register(_ => Eaten++);
        Host.Content.Asset<CurrencyObjectEvent>("economy/channels/CurrencyPickup").Register(_ => CoinsPicked++);
    }

    /// <summary>Steps (with <paramref name="step"/>) until the level stands, then (looping) puts the pilot in the Main scene.</summary>
    public void StartLevel(Action step)
    {
        for (int i = 0; i < 600 && GameObject.FindFirst<LevelHandler>() == null; i++) step();
        if (GameObject.FindFirst<LevelHandler>() == null) throw new InvalidOperationException("the arena level did not load (see the host's log)");
        if (!Loop) return;
        var c = Host.Content;
        Pilot = new GameObject("BenchPilot").AddComponent<SimPilot>();
        Pilot.JoyVector = c.Asset<Vector2Variable>("variables/input/JoyVector");
        Pilot.JoySpeed = c.Asset<FloatVariable>("variables/input/JoySpeed");
        Pilot.PlayerPosition = c.Asset<Vector3Variable>("economy/player/Position");
        Pilot.GameState = c.Asset<VX_GameStateVariable>("variables/GameState");
        Pilot.TouchStarted = c.Asset<VoidEvent>("channels/input/TouchStarted");
        Pilot.Route = ArenaContent.Route;
    }

    public VX_GameState State => Host.Content.Asset<VX_GameStateVariable>("variables/GameState").Value;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
