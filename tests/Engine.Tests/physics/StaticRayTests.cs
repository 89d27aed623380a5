/*
 * Casts rays straight down and compares the name of the first collider hit, with null for a miss,
 * while the scene changes between casts. One test moves a dynamic crate and a trigger pad onto the
 * ground layer; the other moves, resizes and toggles a static floor. Layer and Enabled changes are
 * also checked with no step in between, while a move or resize is given one fixed step first.
 */
using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

using Physics = Tessel.Physics.Physics;

/// <summary>Rays that can only hit static colliders take a shortcut; they must see exactly what any other ray sees.</summary>
public class StaticRayTests
{
    private const int GroundLayer = 8;
    private static readonly Vector3 Down = -Vector3.UnitY;

    private static string? HitName(Vector3 from, int mask, bool triggers = true) =>
        Physics.Raycast(from, Down, 10f, out var h, mask, triggers) ? h.Collider.Name : null;

    [Fact]
    public void A_ground_ray_sees_ground_under_bodies_and_sees_whatever_comes_onto_or_leaves_the_ground_layer()
    {
        using var host = NewHost();
        var ground = Ground();
        ground.Layer = GroundLayer;
        // Box leaves gravity off by default, so the crate stays at y = 0 to 1 through the steps.
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, Kind.Dynamic);
        host.FixedStep();
        var from = new Vector3(0, 3, 0);
        // A mask of -1 has all bits set, so the crate's top at y = 1 comes before the ground; the
        // next ray passes through the crate, which is still on layer 0.
        Assert.Equal("crate", HitName(from, -1));
        Assert.Equal("ground", HitName(from, 1 << GroundLayer));

        // From here the ground layer also holds a dynamic body, so a ray masked to that layer
        // can't look at static colliders alone.
        crate.Layer = GroundLayer;                                   // no step in between
        Assert.Equal("crate", HitName(from, 1 << GroundLayer));
        host.FixedStep();
        Assert.Equal("crate", HitName(from, 1 << GroundLayer));
        crate.Layer = 0;
        Assert.Equal("ground", HitName(from, 1 << GroundLayer));

        var pad = Box("pad", new Vector3(4, 0.2f, 0), new Vector3(1, 0.2f, 1), trigger: true);
        pad.Layer = GroundLayer;
        host.FixedStep();
        // At x = 4 the ray is clear of the crate and meets the pad's top at y = 0.3 first.
        Assert.Equal("pad", HitName(new Vector3(4, 3, 0), 1 << GroundLayer));
        Assert.Equal("ground", HitName(new Vector3(4, 3, 0), 1 << GroundLayer, triggers: false));
    }

    [Fact]
    public void A_ground_ray_follows_a_static_collider_that_moves_grows_or_is_switched_off()
    {
        using var host = NewHost();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        floor.Layer = GroundLayer;
        host.FixedStep();
        const int mask = 1 << GroundLayer;
        Assert.Equal("floor", HitName(new Vector3(0, 3, 0), mask));
        Assert.Null(HitName(new Vector3(10, 3, 0), mask));

        floor.Transform.Position = new Vector3(10, -0.5f, 0);
        host.FixedStep();
        // Both places are checked, since a stale entry at the old one would be as wrong as a miss
        // at the new one.
        Assert.Null(HitName(new Vector3(0, 3, 0), mask));
        Assert.Equal("floor", HitName(new Vector3(10, 3, 0), mask));

        floor.GetComponent<BoxCollider>()!.Size = new Vector3(30, 1, 4);   // now reaching x = -5 .. 25
        host.FixedStep();
        Assert.Equal("floor", HitName(new Vector3(0, 3, 0), mask));

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Null(HitName(new Vector3(10, 3, 0), mask));
        floor.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.Equal("floor", HitName(new Vector3(10, 3, 0), mask));
    }
}
