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
    /// <summary>Humans put back into play after a worm ate them (<see cref="Respawn"/>).</summary>
    public int Respawned { get; private set; }
    private readonly string _data;
    private readonly List<(NPC npc, long frame)> _eaten = new();
    private readonly Random _rng = new(11);
    private float _areaSide = 6f;

    /// <summary>Boots the game; <paramref name="beforeBoot"/> runs on the host before the first scene (a window, systems).</summary>
    public ArenaGame(ArenaContent content, bool multithreaded, bool loop = false, Action<Host>? beforeBoot = null)
    {
        Loop = loop;
        _data = Path.Combine(Path.GetTempPath(), "wormfeed-bench-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        // The bench's own list of eaten humans must not grow in the measured frames: its bytes
        // would count as the game's.
        _eaten.EnsureCapacity(content.LastCrowd);
        Host = new Host(1, _data);
        Host.Log.ToConsole = false;
        Host.Log.KeepInMemory = false;   // as the game runs: its log goes to its file
        Host.UseContent(content.Root);
        beforeBoot?.Invoke(Host);
        Host.GetSystem<Tessel.Physics.PhysicsSystem>().Multithreaded = multithreaded;
        Boot.Configure(Host, new AppOptions { Scene = "Loading", Level = 1, Autoplay = !loop });
        Host.Scenes.LoadNow("Loading");
        Active = Host.Content.Asset<GameObjectList>("humans/ActiveNpcs");
        Host.Content.Asset<NPCEvent>("humans/channels/NPCDead").Register(npc =>
        {
            Eaten++;
            if (!npc.GameObject.ActiveSelf) _eaten.Add((npc, Host.Clock.FrameCount));
        });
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

    /// <summary>The side of the areas the crowd waits in (as the arena was written), for respawns.</summary>
    public float AreaSide { get => _areaSide; set => _areaSide = value; }

    /// <summary>
    /// Keeps the crowd at its size: each human a worm ate at least 3 s ago (its worm has paid for it
    /// by then) comes back, running, in one of the four areas. Call between frames, outside timing.
    /// </summary>
    public void Respawn()
    {
        long now = Host.Clock.FrameCount;
        for (int i = _eaten.Count - 1; i >= 0; i--)
        {
            var (npc, frame) = _eaten[i];
            if (now - frame < 180) continue;
            _eaten.RemoveAt(i);
            if (!npc.IsAlive || npc.GameObject.ActiveSelf) continue;
            float q = 14f;
            float x = (_rng.Next(2) == 0 ? -q : q) + (float)(_rng.NextDouble() - 0.5) * _areaSide;
            float z = (_rng.Next(2) == 0 ? -q : q) + (float)(_rng.NextDouble() - 0.5) * _areaSide;
            npc.Transform.Position = new Vector3(x, 0f, z);
            npc.Transform.LocalScale = Vector3.One;
            npc.GameObject.SetActive(true);
            npc.InitNPCSpawnData(new Wormfeed.Game.Records.NPCData { SellingValue = npc.SellingValue, WeaponPushEventData = npc.WeaponPushEventData ?? new() });
            Respawned++;
        }
    }

    public VX_GameState State => Host.Content.Asset<VX_GameStateVariable>("variables/GameState").Value;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
