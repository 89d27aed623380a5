using Tessel.Data;
using Tessel.Physics;
using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Autopilot;

/// <summary>
/// Steps a host whose autopilot plays, level after level, and records each level: the simulated
/// seconds from its crowd's spawn request to its goal, whether the goal was reached, and the humans
/// that left the yard (fell off the level, or stood outside its walls when the goal came). Used by
/// the campaign benchmark and the end-to-end tests; it reads the host's state and steps it, nothing else.
/// </summary>
public sealed class CampaignRun
{
    public sealed class LevelResult
    {
        public int Index;
        public string Name = "";
        public float SecondsToGoal;
        public bool Reached;
        public int Crowd;
        public int Fell;
        public int Outside;
        public int CoinsAtStart, CoinsAtEnd;
        /// <summary>Bytes this thread allocated in the frames of play after the level's first <see cref="SettleFrames"/>, those frames, and how many of them allocated.</summary>
        public long PlayBytes;
        public int PlayFrames, AllocFrames;
        /// <summary>The level and the bot as they were when the run stopped short of the goal.</summary>
        public string Stall = "";
        public override string ToString() =>
            $"{Index} {Name}: {(Reached ? "goal" : "NO GOAL")} in {SecondsToGoal:F1} s, crowd {Crowd}, fell {Fell}, outside {Outside}, coins {CoinsAtStart} -> {CoinsAtEnd}{Stall}";
    }

    private readonly Host _host;
    private readonly IntVariable _index;
    private readonly IntVariable _coins;
    private readonly FloatVariable _playerSpeed;
    private int _fell;
    private LevelHandler? _last;
    private readonly List<string> _outsideAt = new();

    public CampaignRun(Host host)
    {
        _host = host;
        _index = host.Content.Asset<IntVariable>("variables/CurrentLevelIndex");
        _coins = host.Content.Asset<IntVariable>("economy/currencies/CoinsBalance");
        _playerSpeed = host.Content.Asset<FloatVariable>("economy/player/MovementSpeed");
        // The ground timer removes a human that has been off the ground for 3 s: it left the level.
        host.Content.Asset<NPCEvent>("humans/channels/NPCDead").Register(npc =>
        {
            if (npc.OffGroundTime < 3f) return;
            _fell++;
            var p = npc.Transform.Position;
            Watch?.Invoke($"  fell at ({p.X:F1},{p.Y:F1},{p.Z:F1})");
        });
    }

    /// <summary>
    /// Plays the level shown now (or about to be) to its goal and on until the next level has spawned
    /// its crowd; gives up after <paramref name="maxSeconds"/> of simulated time in the level.
    /// </summary>
    /// <summary>When set, called every 5 simulated seconds of a level with a line on the bot's state.</summary>
    public Action<string>? Watch;

    /// <summary>When set, called the first frame a human in play goes wild (over 15 m/s on its own body, or below the ground), with its last 8 frames and its next 12.</summary>
    public Action<string>? Wild;
    public int LevelIndex => _index.Value;
    private readonly Dictionary<NPC, Queue<Seen>> _lastSeen = new();
    private readonly Dictionary<NPC, int> _reported = new();

    /// <summary>Frames after a level's spawn before its bytes are counted: the backend makes its room then.</summary>
    public const int SettleFrames = 180;

    public LevelResult PlayLevel(float maxSeconds)
    {
        var result = new LevelResult { Index = _index.Value };
        LevelHandler? level = null;
        // Frames are counted here, one per step (a headless host steps 1/60 s).
        long spawned = -1, limit = (long)(maxSeconds * 60f), f = 0;
        for (; f < limit + 600; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            _host.Step();
            if (spawned >= 0 && f - spawned > SettleFrames && !level!.ProgressionReached)
            {
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                result.PlayBytes += b;
                result.PlayFrames++;
                if (b > 0) result.AllocFrames++;
            }
            if (level == null)
            {
                level = Current();
                if (level != null) { _fell = 0; result.Index = _index.Value; }
            }
            if (level == null) continue;
            if (spawned < 0 && level.Spawned) spawned = f;
            // The stored balance is read 0.15 s into the game, after the first level's spawn request.
            if (spawned >= 0 && f == spawned + 30) result.CoinsAtStart = _coins.Value;
            if (spawned >= 0 && f - spawned > limit) break;
            if (level.ProgressionReached) break;
            if (Watch != null && spawned >= 0 && f % 300 == 0) Watch(Describe(level));
            if (Wild != null) LookForWild(level);
        }
        if (level == null) { result.Stall = "; no level came: " + Screens(); return result; }
        _last = level;
        result.Name = LevelRoot(level)?.Name ?? "";
        result.Reached = level.ProgressionReached;
        result.SecondsToGoal = spawned < 0 ? 0f : (f - spawned) / 60f;
        result.Crowd = (int)level.StartingNpcsCount;
        result.Outside = CountOutside(level);
        result.Fell = _fell;
        if (!result.Reached) { result.Stall = ";" + Describe(level); return result; }

        // On through the end-of-level panel and the win screen to the next level's crowd.
        int from = _index.Value;
        for (int k = 0; k < 60 * 40; k++)
        {
            _host.Step();
            if (_index.Value != from && Current() is { Spawned: true }) break;
        }
        result.CoinsAtEnd = _coins.Value;
        return result;
    }

    /// <summary>The level handler of the level shown, not the one of the level just left (it goes behind the fade).</summary>
    private LevelHandler? Current()
    {
        var handler = GameObject.FindFirst<LevelHandler>();
        return handler != null && handler != _last && handler.IsAlive ? handler : null;
    }

    private string Describe(LevelHandler level)
    {
        var bot = GameObject.FindFirst<AutoPlayer>();
        var player = GameObject.FindFirst<PlayerController>();
        var p = player != null ? player.Transform.Position : default;
        var state = _host.Content.Asset<Vellix.LevelManagement.VX_GameStateVariable>("variables/GameState").Value + (_host.QuitRequested ? " QUIT" : "") + " f" + _host.Clock.FrameCount;
        return $"  {state} x{_host.Clock.TimeScale} {level.CurrentProgression:F0}% active {level.ActiveNpcs?.Count} coins {_coins.Value} bot {bot?.CurrentPhase} carried {bot?.Carried} at ({p.X:F1}, {p.Z:F1}) deliveries {bot?.Deliveries} buys {bot?.Purchases} {bot?.Heading} fell {_fell} outside {CountOutside(level, _outsideAt)} {string.Join(" ", _outsideAt)}";
    }

    private record struct Seen(long Frame, long Step, Vector3 At, Vector3 V, bool Ai, bool Hit, bool Fall, bool Grounded, bool Gate,
        bool Carried, bool? Kinematic, RigidbodyConstraints? Constraints, bool? Collider, float OffGround, Vector3 Player, float PlayerSpeed, string? Parent)
    {
        public override string ToString() =>
            $"f{Frame} step{Step} at ({At.X:F2},{At.Y:F2},{At.Z:F2}) v ({V.X:F1},{V.Y:F1},{V.Z:F1}) ai {Ai} hit {Hit} fall {Fall} grounded {Grounded} gate {Gate} carried {Carried} kin {Kinematic} cons {Constraints} col {Collider} offground {OffGround:F2} player ({Player.X:F1},{Player.Y:F1},{Player.Z:F1}) speed {PlayerSpeed:F0} parent {Parent}";
    }

    private void LookForWild(LevelHandler level)
    {
        if (level.ActiveNpcs == null) return;
        var player = GameObject.FindFirst<PlayerController>();
        var pp = player != null ? player.Transform.Position : default;
        foreach (var go in level.ActiveNpcs)
        {
            if (go == null || !go.ActiveInHierarchy) continue;
            var npc = go.GetComponent<NPC>();
            if (npc == null) continue;
            var rb = npc.Rigidbody;
            var p = go.Transform.Position;
            var v = rb != null ? rb.Velocity : default;
            bool carried = npc.OriginalParent != null && go.Transform.Parent != npc.OriginalParent;
            var now = new Seen(_host.Clock.FrameCount, _host.Clock.FixedStepCount, p, v, npc.AIEnabled, npc.IsHit, npc.Falling, npc.Grounded, npc.IsInGate,
                carried, rb?.IsKinematic, rb?.Constraints, npc.Collider?.Enabled, npc.OffGroundTime, pp, _playerSpeed.Value, null);
            bool wild = (v.Length() > 15f && rb is { IsKinematic: false } && npc.Collider is { Enabled: true }) || p.Y < -0.6f;
            if (!_lastSeen.TryGetValue(npc, out var q)) _lastSeen[npc] = q = new Queue<Seen>();
            if (_reported.TryGetValue(npc, out int left))
            {
                if (left > 0) { Wild!($"     after {now}"); _reported[npc] = left - 1; }
            }
            else if (wild)
            {
                _reported[npc] = 12;
                foreach (var b in q) Wild!($"     before {b}");
                Wild!($"  WILD {go.Name} {now with { Parent = go.Transform.Parent?.GameObject.Name }}");
            }
            q.Enqueue(now);
            if (q.Count > 8) q.Dequeue();
        }
    }

    /// <summary>The game state and the panels open, for a level that did not come after the last one's goal.</summary>
    private string Screens()
    {
        var state = _host.Content.Asset<Vellix.LevelManagement.VX_GameStateVariable>("variables/GameState").Value;
        var open = _host.Content.Asset<BoolVariable>("ui/UIOpen").Value;
        var panels = new List<Wormfeed.Game.UI.PanelUI>();
        GameObject.FindAll(panels);
        var shown = panels.Where(p => p.IsOpen).Select(p => p.GetType().Name);
        var bot = GameObject.FindFirst<AutoPlayer>();
        return $"state {state} index {_index.Value} ui open {open} panels [{string.Join(", ", shown)}] bot {bot?.CurrentPhase} f{_host.Clock.FrameCount}";
    }

    private static GameObject? LevelRoot(LevelHandler level)
    {
        var t = level.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.GameObject;
    }

    /// <summary>Humans in play standing outside the yard: beyond the inner faces of the level's walls WallE, WallW, WallN and WallS.</summary>
    private static int CountOutside(LevelHandler level, List<string>? where = null)
    {
        where?.Clear();
        var root = LevelRoot(level)?.Transform;
        if (root == null || level.ActiveNpcs == null) return 0;
        float Face(string name, int axis, int side)
        {
            var w = root.Find(name);
            if (w == null) return side * float.MaxValue;
            var p = w.Position;
            var s = w.LocalScale;
            return axis == 0 ? p.X - side * s.X / 2f : p.Z - side * s.Z / 2f;
        }
        // A little slack: a body standing against a wall reaches into it by its radius.
        float east = Face("WallE", 0, 1) + 0.5f, west = Face("WallW", 0, -1) - 0.5f;
        float north = Face("WallN", 2, 1) + 0.5f, south = Face("WallS", 2, -1) - 0.5f;
        int outside = 0;
        foreach (var go in level.ActiveNpcs)
        {
            if (go == null || !go.ActiveInHierarchy) continue;
            var p = go.Transform.Position;
            if (p.X > east || p.X < west || p.Z > north || p.Z < south || p.Y < -1f)
            {
                outside++;
                if (where != null && where.Count < 4) where.Add($"({p.X:F1},{p.Y:F1},{p.Z:F1})");
            }
        }
        return outside;
    }
}
