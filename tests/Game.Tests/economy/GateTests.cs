/*
 * Exercises Gate on the level GateFixture builds, calling Unlock, LoadUnlockState and InitColor
 * directly instead of paying at the pad. The tests follow the humans through the gate area's list,
 * their IsInGate and AIEnabled flags and their positions, and check navigation through the
 * fixture's path from z = 8 to z = -6. BuildLevel has to come first, since the fixture's gate and
 * area are null until then.
 */
using Vellix.LevelManagement;
using Tessel.Navigation;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Tests.economy;

public class GateTests
{
    [Fact]
    public void A_locked_gate_holds_its_crowd_and_opening_it_lets_the_humans_and_their_paths_out()
    {
        using var f = new GateFixture();
        f.BuildLevel();
        // The humans at z = 8 and this position at z = -6 lie on opposite sides of the doors at z
        // = 4, so the way between them is the opening.
        f.Crowd.PlayerPosition.Value = new Vector3(0f, 0f, -6f);
        var held = new List<NPC>();
        foreach (float x in new[] { -1f, 0f, 1f }) held.Add(f.Crowd.Spawn(new Vector3(x, 0f, 8f)));
        f.Crowd.Frames(1);
        f.Crowd.OnGameStateUpdate.Raise(VX_GameState.Playing);

        // Closed: the doors block the bodies and the paths, the leaves are down.
        Assert.NotEqual(NavPathStatus.Complete, f.PathFromInside().Status);
        // Falls back to the component on the wall's own object when ObstacleComponent is null.
        foreach (var wall in f.Gate.Walls) Assert.False(wall.ObstacleComponent?.Enabled ?? wall.GetComponent<NavMeshObstacle>()!.Enabled);
        f.Crowd.Seconds(4f);
        foreach (var npc in held) Assert.True(npc.Transform.Position.Z > 4f, "a human left the locked enclosure");
        // The area may list a human more than once, so distinct ones are counted.
        Assert.Equal(held.Count, f.Area.NpcsInGate.Distinct().Count());
        Assert.All(held, n => Assert.True(n.IsInGate));

        f.Gate.Unlock(false);
        Assert.All(held, n => Assert.False(n.IsInGate));
        Assert.All(held, n => Assert.True(n.AIEnabled));
        Assert.False(f.Gate.ClosedDoors!.ActiveSelf);
        foreach (var wall in f.Gate.Walls) Assert.True(wall.GetComponent<NavMeshObstacle>()!.Enabled);
        // No frame runs between Unlock and this path, so the obstacle changes must reach
        // navigation at once.
        var path = f.PathFromInside();
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Through the opening, clear of the open leaves at x = ±2.
        foreach (var c in path.Corners) if (c.Z > 3.5f && c.Z < 6.5f) Assert.InRange(c.X, -1.8f, 1.8f);

        f.Crowd.Seconds(4f);
        foreach (var npc in held) Assert.True(npc.Transform.Position.Z < 3f, "a freed human stayed in the enclosure at " + npc.Transform.Position + " enabled " + npc.AIEnabled);
        Assert.False(f.Area.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_restored_gate_frees_once_more_the_humans_the_area_caught_after_the_first_release()
    {
        using var f = new GateFixture();
        f.BuildLevel();
        var late = f.Crowd.SpawnRunning(new Vector3(0f, 0f, 20f));
        late.Transform.Position = new Vector3(0f, 0f, 8f);
        // Caught by the area just before the scheduled re-release.
        f.Gate._unlocked = true;
        f.Crowd.Frames(2);
        // Switching the AI off here means that finding it on afterwards can only be the work of
        // LoadUnlockState.
        late.DisableAI();
        Assert.True(late.IsInGate);
        f.Gate.LoadUnlockState();
        Assert.False(late.IsInGate);
        Assert.True(late.AIEnabled);
    }

    [Fact]
    public void The_gate_dresses_in_its_colour_or_keeps_its_look_when_the_colour_has_none()
    {
        using var f = new GateFixture();
        f.BuildLevel();
        var authored = f.Gate._renderer!.SharedMaterials;
        f.Gate._colorContainer = f.Crowd.Colors;
        f.Gate._colorID = ColorID.pink;
        f.Gate.InitColor();
        Assert.Equal(f.Crowd.Colors.GetMaterials(ColorID.pink), f.Gate._renderer.SharedMaterials);

        // The authored materials go back first, otherwise the pink set from the first half would
        // be what is kept.
        f.Gate._renderer.SharedMaterials = authored;
        f.Gate._colorContainer = DataAsset.Create<MaterialColorDataContainer>("Empty");
        f.Gate.InitColor();
        Assert.Equal(authored, f.Gate._renderer.SharedMaterials);
    }
}
