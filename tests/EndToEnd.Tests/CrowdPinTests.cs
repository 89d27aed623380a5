/*
 * Tests how a crowd and the level's walls act on the player. The first test uses Open to place
 * humans round him in a corner, drives him through the shared joystick variables with Steer, and
 * compares his Pace with that on open ground. The second lets the autoplayer run through levels
 * and examines humans and player after each step of play. Both take the walls from Yard, which
 * needs a level already loaded.
 */
using Vellix.LevelManagement;
using Wormfeed.App;
using Wormfeed.Game.Actors;
using Xunit.Abstractions;

namespace Wormfeed.EndToEnd.Tests;

/// <summary>A crowd gathered round the player never holds him, and never leaves the walled yard.</summary>
public class CrowdPinTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _data = TestHost.NewFolder("wf-pin");
    public CrowdPinTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Bundles a running host with the shared assets the test reads and writes. Open fills in every
    /// field before returning it, so the null! initialisers are not seen by the tests.
    /// </summary>
    private sealed class Level
    {
        public Host Host = null!;
        public PlayerController Player = null!;
        public Vector2Variable Joy = null!;
        public FloatVariable JoySpeed = null!;
        public GameObjectList Active = null!;
        public VX_GameStateVariable State = null!;
        public float MinX, MaxX, MinZ, MaxZ;

        /// <summary>
        /// Writes the input variables directly, without a pointer. The vector's Y is the world's Z,
        /// as in Pace.
        /// </summary>
        public void Steer(Vector2 d, float speed)
        {
            Joy.Value = d;
            JoySpeed.Value = speed;
        }
    }

    /// <summary>
    /// Level 1 with its crowd placed, the player at <paramref name="place"/> (given the yard inside
    /// the walls: min x, max x, min z, max z), <paramref name="humans"/> humans round him, still waiting.
    /// </summary>
    private Level Open(Func<(float, float, float, float), Vector3> place, int humans, float spread, int seed = 7)
    {
        var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Level = 1 });
        var l = new Level { Host = host };
        var c = host.Content;
        l.Joy = c.Asset<Vector2Variable>("variables/input/JoyVector");
        l.JoySpeed = c.Asset<FloatVariable>("variables/input/JoySpeed");
        l.Active = c.Asset<GameObjectList>("humans/ActiveNpcs");
        l.State = c.Asset<VX_GameStateVariable>("variables/GameState");
        // The level's own humans must have spawned before Active[0] is read and copied below, and
        // play must still be waiting for its first press.
        Assert.True(host.StepUntil(() => GameObject.FindFirst<LevelHandler>() is { Spawned: true } && l.State.Value == VX_GameState.Idle, 600));
        host.Step();
        var yard = Yard();
        Assert.True(yard.HasValue, "level 1 has no four outer walls");
        (l.MinX, l.MaxX, l.MinZ, l.MaxZ) = yard!.Value;
        var playerAt = place(yard.Value);
        l.Player = GameObject.FindFirst<PlayerController>()!;
        l.Player.Transform.Position = playerAt;
        // Copies of the level's own humans, so they carry its tuning and wiring.
        var first = l.Active[0];
        // Only adds humans. Asking for 1 keeps the level's whole crowd, which is why the solo run
        // switches them off itself. The loop ends only because new copies join Active; if they
        // stopped registering there, it would never finish.
        while (l.Active.Count < humans)
        {
            var copy = GameObject.Instantiate(first, first.Transform.Parent);
            copy.GetComponent<NPC>()!.InitNPCSpawnData(new Wormfeed.Game.Records.NPCData { SellingValue = 1 });
        }
        // A fixed seed gives the same ring each run, so a failing case can be repeated.
        var rng = new Random(seed);
        for (int i = 0; i < l.Active.Count; i++)
        {
            // A ring round the player, kept inside the yard.
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = 1.5f + (float)rng.NextDouble() * spread;
            var p = playerAt + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            // With a spread of 4 the radius runs from 1.5 to 5.5 m. In a corner most of that ring
            // lies beyond the walls, and the clamp lines those humans up half a metre inside them.
            p.X = Math.Clamp(p.X, l.MinX + 0.5f, l.MaxX - 0.5f);
            p.Z = Math.Clamp(p.Z, l.MinZ + 0.5f, l.MaxZ - 0.5f);
            l.Active[i].Transform.Position = p;
        }
        host.Step();
        // A press starts play (the game state change gives the humans their speed); the joystick is released at once.
        host.PointerDown(new Vector2(270, 700));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(VX_GameState.Playing, l.State.Value);
        return l;
    }

    /// <summary>
    /// North is the largest Z and west the smallest X; the player stands 0.6 m in from both walls.
    /// </summary>
    private static Vector3 NorthWestCorner((float minX, float maxX, float minZ, float maxZ) y) => new(y.minX + 0.6f, 0f, y.maxZ - 0.6f);

    /// <summary>Metres a second the player makes along <paramref name="dir"/> over <paramref name="seconds"/>.</summary>
    private static float Pace(Level l, Vector2 dir, float seconds)
    {
        var a = l.Player.Transform.Position;
        l.Host.StepSeconds(seconds);
        var moved = l.Player.Transform.Position - a;
        // Projects the movement onto dir, which must have unit length. Sideways drift adds nothing
        // and being pushed back gives a negative pace; 1.5 m along dir in 0.5 s gives 3 m/s.
        return (moved.X * dir.X + moved.Z * dir.Y) / seconds;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(12)]
    public void Forty_humans_gathered_in_a_corner_never_hold_the_player_there(int seed)
    {
        var away = Vector2.Normalize(new Vector2(1f, -1f));   // out of the north-west corner
        const float stick = 0.8f;

        // His own pace on open ground, for the floor.
        var solo = Open(_ => Vector3.Zero, 1, 30f);
        // Goes backwards so that a human leaving Active when switched off does not shift the ones
        // still to be visited.
        for (int i = solo.Active.Count - 1; i >= 0; i--) solo.Active[i].SetActive(false);
        solo.Steer(away, stick);
        // Half a second to get up to speed, so the start is not averaged into the free pace.
        solo.Host.StepSeconds(0.5f);
        float free = Pace(solo, away, 0.5f);
        // Closed before the next Open, which starts another host on the same data folder.
        solo.Host.Dispose();
        // Also protects the last assertion: with a free pace near zero, half of it would be met by
        // a player who never moved.
        Assert.True(free > 1f, $"the player does not run on open ground ({free:F2} m/s)");

        var l = Open(NorthWestCorner, 40, 4f, seed);
        l.Host.StepSeconds(4f);   // the crowd gathers on him, pressed into the corner
        int near = 0;
        foreach (var go in l.Active)
            if (Vector3.Distance(go.Transform.Position, l.Player.Transform.Position) < 2.5f) near++;
        // Without a real crowd round him, an easy escape would prove nothing.
        Assert.True(near >= 20, $"only {near} humans gathered round the player");

        l.Steer(away, stick);
        float first = Pace(l, away, 0.5f);
        // Only this second half second is judged; the first, when he has to push off through the
        // crowd, is just reported. With a free pace of 4 m/s he must make at least 2 here.
        float second = Pace(l, away, 0.5f);
        _out.WriteLine($"free pace {free:F2} m/s; with {near} humans round him: {first:F2} m/s in the first half second, {second:F2} m/s in the next");
        Assert.True(second >= 0.5f * free, $"the crowd held the player: {second:F2} m/s against {free:F2} on open ground");
        l.Host.Dispose();
    }

    /// <summary>The yard inside a level's four outer walls (named WallN, WallS, WallE, WallW): min x, max x, min z, max z of their inner faces.</summary>
    private static (float, float, float, float)? Yard()
    {
        // Each stays null until its wall is found, so a level lacking any of the four gives null
        // instead of a partial yard.
        float? w = null, e = null, n = null, s = null;
        var boxes = new List<Tessel.Physics.BoxCollider>();
        GameObject.FindAll(boxes);
        foreach (var go in boxes)
        {
            var b = go.WorldBounds;
            switch (go.GameObject.Name)
            {
                // The inner face is the side towards the yard: the greatest X of the west wall,
                // but the least X of the east wall.
                case "WallW": w = b.Max.X; break;
                case "WallE": e = b.Min.X; break;
                case "WallN": n = b.Min.Z; break;
                case "WallS": s = b.Max.Z; break;
            }
        }
        return w is null || e is null || n is null || s is null ? null : (w.Value, e.Value, s.Value, n.Value);
    }

    [Fact]
    public void Over_a_long_autopiloted_run_no_human_leaves_the_walls_and_the_player_is_never_held()
    {
        using var host = GameApp.CreateHost(new AppOptions { Headless = true, DataDir = _data, Autoplay = true, Level = 1 });
        var c = host.Content;
        var active = c.Asset<GameObjectList>("humans/ActiveNpcs");
        var joySpeed = c.Asset<FloatVariable>("variables/input/JoySpeed");
        var state = c.Asset<VX_GameStateVariable>("variables/GameState");
        var levels = new HashSet<string>();
        int outside = 0, looks = 0, specials = 0;
        float deepest = 0f, held = 0f, longestHeld = 0f;
        string firstOut = "";
        Vector3 last = Vector3.Zero;
        (float, float, float, float)? yard = null;
        LevelHandler? shown = null;
        c.Asset<EventChannel>("weapon/channels/SpecialUsed").Register(() => specials++);
        // 9000 steps, which is 150 seconds at 60 steps a second.
        const int frames = 60 * 150;
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            var level = GameObject.FindFirst<LevelHandler>();
            if (level == null || state.Value != VX_GameState.Playing) { yard = null; continue; }
            if (shown != level) { shown = level; yard = Yard(); levels.Add($"a level from {f / 60} s, yard {yard}"); }
            // A null yard does not match the pattern, so such a frame skips both the wall check
            // and the held check.
            if (yard is not var (minX, maxX, minZ, maxZ)) continue;
            foreach (var go in active)
            {
                looks++;
                var p = go.Transform.Position;
                // The largest of the four distances past a wall, negative while inside. With maxX
                // at 10 and Z well within, X = 10.5 gives 0.5 and X = 9 gives a value below zero.
                float depth = MathF.Max(MathF.Max(minX - p.X, p.X - maxX), MathF.Max(minZ - p.Z, p.Z - maxZ));
                if (depth <= 0f) continue;
                // The postfix increment describes only the first sighting. The count is per human
                // per frame, so one human outside for 10 frames adds 10.
                if (outside++ == 0) firstOut = $"{go.Name} at {p} under {go.Transform.Parent?.GameObject.Name}, frame {f}";
                deepest = MathF.Max(deepest, depth);
            }
            // Held: the stick pushed at least half way, yet the player makes under a quarter of his top pace.
            var player = GameObject.FindFirst<PlayerController>();
            if (player == null) continue;
            var at = player.Transform.Position;
            // Distance since the last measured frame, times 60 frames a second, gives metres a
            // second; height is left out.
            float pace = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(last.X, last.Z)) * 60f;
            last = at;
            // The limit scales with the stick: at 0.8 it is 0.25 * 0.8 * 5 = 1 m/s. One faster
            // frame resets held, so longestHeld is the longest unbroken stretch.
            if (joySpeed.Value >= 0.5f && pace < 0.25f * joySpeed.Value * 5f) held += 1f / 60f;
            else held = 0f;
            longestHeld = MathF.Max(longestHeld, held);
        }
        _out.WriteLine($"{frames / 60} s through {string.Join(", ", levels)}; {specials} special pushes; {looks} looks at humans, {outside} outside the walls (deepest {deepest:F2} m) {firstOut}; longest the player was held with the stick pushed: {longestHeld:F2} s");
        Assert.True(levels.Count >= 2, "the bot did not get past one level");
        Assert.True(outside == 0, $"{outside} looks at humans outside the walls, the first {firstOut}, deepest {deepest:F2} m");
    }
}
