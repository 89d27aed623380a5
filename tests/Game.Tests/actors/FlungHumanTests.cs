using Tessel.Physics;
using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Tests.actors;

/// <summary>
/// A human whose velocity is no longer written (shoved by a trap, knocked and shoved by the
/// player's body) keeps whatever the shove gave it: stacked shoves or a fast player's body must
/// not send it through a wall, and far from the player no other guard would see it go.
/// </summary>
public class FlungHumanTests
{
    [Theory]
    [InlineData(20f, 1)]    // one glove push, as authored: kept whole
    [InlineData(20f, 4)]    // pushes on one slide must not add up
    [InlineData(60f, 1)]    // what a fast player's body gives a human it runs into
    public void A_shoved_human_never_goes_faster_than_a_push_nor_through_a_wall(float push, int times)
    {
        using var f = new CrowdFixture();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(12.5f, 0.6f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(5f, 1.2f, 20f);   // a level's outer wall, inner face at x = 10
        f.PlayerPosition.Value = new Vector3(-25f, 0f, 0f);   // far off: the player's own guards do not apply
        var npc = f.SpawnRunning(Vector3.Zero);
        // Knocked down by the bar's edge: lying, its velocity is no longer written.
        f.Seconds(0.2f);
        f.TaggedTrigger(NPC.WeaponTag, npc.Transform.Position + new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f)).SetActive(true);
        f.Frames(2);
        Assert.True(npc.IsHit);
        float fastest = 0f;
        for (int i = 0; i < times; i++)
        {
            npc.TrapPush(new Vector3(push, 0f, 0f), ForceMode.VelocityChange);
            f.Frames(1);
            // The step of a shove moves it by that shove on top of what it had: they never add up further.
            Assert.InRange(Flat(npc.Rigidbody!.Velocity), 0f, push + (i > 0 ? NPC.MaxShovedSpeed : 0f) + 0.5f);
        }
        for (int i = 0; i < 150; i++)
        {
            f.Frames(1);
            fastest = MathF.Max(fastest, Flat(npc.Rigidbody!.Velocity));
            Assert.True(npc.Transform.Position.X < 10f, $"step {i}: at x {npc.Transform.Position.X:F2}, beyond the wall's inner face");
        }
        Assert.InRange(fastest, Math.Min(push, NPC.MaxShovedSpeed) * 0.75f, NPC.MaxShovedSpeed + 0.5f);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
