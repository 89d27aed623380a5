using Tessel.Physics;
using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Tests.actors;

/// <summary>Humans keep apart by steering (they do not collide with each other), leave the player room, and are kept out of walls.</summary>
public class CrowdSeparationTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    // start gap between centres (metres); both run the same way, side by side
    [InlineData(0f)]      // on one spot: they still part, the same way every run
    [InlineData(0.3f)]    // deep overlap
    [InlineData(0.65f)]   // just touching
    public void Two_overlapping_runners_part_to_their_radii_without_colliding(float gap)
    {
        using var f = new CrowdFixture();
        f.PlayerPosition.Value = new Vector3(0f, 0f, 40f);
        var a = f.Spawn(new Vector3(0f, 0f, 0f));
        var b = f.Spawn(new Vector3(gap, 0f, 0f));
        f.Seconds(CrowdFixture.EnableWait + 0.1f);
        f.OnGameStateUpdate.Raise(Vellix.LevelManagement.VX_GameState.Playing);
        Assert.True(Physics.GetIgnoreLayerCollision(ActorLayers.Humans, ActorLayers.Humans));
        f.Seconds(1f);
        float d = Flat(a.Transform.Position, b.Transform.Position);
        Assert.InRange(d, a.BodyRadius + b.BodyRadius - 0.05f, a.BodyRadius + b.BodyRadius + 0.3f);
        // Still running after the player: parting is a side step, not a stop.
        Assert.True(a.Transform.Position.Z > 2f && b.Transform.Position.Z > 2f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(300f)]    // one human far off: the grid covers a wide rectangle
    [InlineData(3000f)]   // wider than the grid may grow: far cells share its border
    public void A_crowd_gathered_on_one_point_fills_space_instead_of_stacking(float strayAt)
    {
        using var f = new CrowdFixture();
        f.PlayerPosition.Value = new Vector3(0f, 0f, 0f);
        var crowd = new List<NPC>();
        for (int i = 0; i < 40; i++) crowd.Add(f.Spawn(new Vector3(8f * MathF.Cos(i * 0.4f), 0f, 8f * MathF.Sin(i * 0.4f))));
        if (strayAt > 0f) f.Spawn(new Vector3(strayAt, 0f, strayAt));
        f.Seconds(CrowdFixture.EnableWait + 0.1f);
        f.OnGameStateUpdate.Raise(Vellix.LevelManagement.VX_GameState.Playing);
        f.Seconds(4f);
        float closest = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
                closest = MathF.Min(closest, Flat(crowd[i].Transform.Position, crowd[j].Transform.Position));
        // Pressing inwards they overlap a little (two bodies 0.7 across), never by much.
        Assert.True(closest > 0.6f, $"two humans {closest:F2} m apart");
        foreach (var n in crowd) Assert.True(n.Grounded && MathF.Abs(n.Transform.Position.Y) < 0.2f, "a human climbed the crowd");
    }

    [Theory]
    [InlineData(0.8f, false)]   // at his side: no push into him
    [InlineData(3f, true)]      // farther: runs at him
    public void At_the_players_side_a_human_stops_pressing_into_him(float distance, bool presses)
    {
        using var f = new CrowdFixture();
        f.PlayerPosition.Value = new Vector3(distance, 0f, 0f);
        var npc = f.SpawnRunning(Vector3.Zero);
        f.Frames(1);
        float into = npc.Rigidbody!.Velocity.X;
        if (presses) Assert.True(into > 1f, $"{into:F2} m/s towards the player");
        else Assert.InRange(into, -0.01f, 0.01f);
    }

    [Fact]
    public void A_carried_human_swept_into_a_wall_is_let_go_where_it_stood_clear()
    {
        using var f = new CrowdFixture();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(4f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 6f);   // its near face at x = 3.5
        var carrier = new GameObject("Carrier");
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        f.PlayerPosition.Value = new Vector3(-20f, 0f, 0f);
        var npc = f.SpawnRunning(new Vector3(1f, 0f, 0f));
        // Caught as the bar catches: a child of the carrier, every axis frozen.
        npc.Transform.SetParent(carrier.Transform, keepWorld: true);
        npc.Rigidbody!.Constraints = RigidbodyConstraints.FreezeAll;
        for (int i = 0; i < 100; i++)
        {
            carrier.Transform.Position += new Vector3(0.06f, 0f, 0f);   // 3 m/s, on into the wall
            f.Frames(1);
            Assert.True(npc.Transform.Position.X < 3.5f - npc.BodyRadius * 0.5f, $"carried {npc.Transform.Position.X:F2} into the wall");
        }
        Assert.Same(f.Container.Transform, npc.Transform.Parent);
        Assert.NotEqual(RigidbodyConstraints.FreezeAll, npc.Rigidbody.Constraints);
    }
}
