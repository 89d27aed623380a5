/*
 * Runs the static ray, overlap and bounds code against small scenes built with the fixture's Box,
 * Capsule and Ground. The queries take no host argument, so a test opens its host first and then
 * adds the objects the queries should find. Nothing here steps the host, so colliders and later
 * changes to layer, size or Enabled must show in the very next query. Result lists are reused
 * between calls, and the checks hold only if a query replaces what the list held before.
 */
using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

using Physics = Tessel.Physics.Physics;

public class RaycastTests
{
    [Theory]
    [InlineData(-3f, true)]    // over the left floor
    [InlineData(0f, false)]    // over the hole between the floors
    [InlineData(3f, true)]
    public void Ground_probe_of_length_one_hits_floor_and_misses_over_a_hole(float x, bool expected)
    {
        using var host = NewHost();
        // The floors span x = -11 to -1 and 1 to 11 with their tops at y = 0, which leaves a hole
        // 2 wide around x = 0.
        Box("left", new Vector3(-6, -0.5f, 0), new Vector3(10, 1, 10));
        Box("right", new Vector3(6, -0.5f, 0), new Vector3(10, 1, 10));
        // Starting 0.5 above the tops, a ray of length 1 ends at y = -0.5, so a hit must come at
        // half its length.
        bool hit = Physics.Raycast(new Vector3(x, 0.5f, 0), -Vector3.UnitY, 1f, out var h);
        Assert.Equal(expected, hit);
        if (!expected) return;
        Assert.Equal(0.5f, h.Distance, 4);
        Assert.Equal(new Vector3(x, 0, 0), h.Point);
        Assert.Equal(Vector3.UnitY, h.Normal);
        Assert.Equal(x < 0 ? "left" : "right", h.Collider.Name);
    }

    [Fact]
    public void Ray_skips_the_collider_containing_its_origin_and_reports_the_closest()
    {
        using var host = NewHost();
        Ground();
        // Height 2 around y = 1 makes the capsule span y = 0 to 2, so the rays from (0, 1, 0)
        // start inside it.
        var probe = Capsule("self", new Vector3(0, 1, 0), kind: Kind.Kinematic);
        Box("near", new Vector3(0, 1, 3), Vector3.One);
        Box("far", new Vector3(0, 1, 6), Vector3.One);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ * 5f, 100f, out var h));   // direction need not be unit length
        Assert.Equal("near", h.Collider.Name);
        // The near face is at z = 3 - 0.5 = 2.5. Distance is in world units, not in multiples of
        // the direction's length, which would give 0.5 here.
        Assert.Equal(2.5f, h.Distance, 4);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 5f, out h));
        Assert.Equal("ground", h.Collider.Name);

        var all = new List<RaycastHit>();
        Assert.Equal(2, Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, all));
        Assert.Equal(new[] { "near", "far" }, all.Select(a => a.Collider.Name));
        // From y = 5 the ray ends at 0.5, short of the ground but past the capsule's top at 2.
        // Starting outside it, the ray now does hit the capsule; any count but one yields null and
        // fails.
        Assert.Same(probe.GetComponent<Rigidbody>(), Physics.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, 4.5f, all) == 1 ? all[0].Rigidbody : null);
    }

    [Fact]
    public void Layer_mask_and_trigger_switch_choose_what_a_ray_sees()
    {
        using var host = NewHost();
        var ground = Ground();
        ground.Layer = 8;
        var pad = Box("pad", new Vector3(0, 0.5f, 0), new Vector3(2, 0.2f, 2), trigger: true);
        var down = -Vector3.UnitY;
        var from = new Vector3(0, 2, 0);

        Assert.True(Physics.Raycast(from, down, 5f, out var h));
        Assert.Equal("pad", h.Collider.Name);   // triggers are hit by default
        Assert.True(Physics.Raycast(from, down, 5f, out h, includeTriggers: false));
        Assert.Equal("ground", h.Collider.Name);
        Assert.True(Physics.Raycast(from, down, 5f, out h, layerMask: 1 << 8));
        Assert.Equal("ground", h.Collider.Name);
        // This mask drops layer 8 and layer 0, so neither the ground nor the pad is left to hit.
        Assert.False(Physics.Raycast(from, down, 5f, out _, layerMask: ~(1 << 8) & ~1));
        pad.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(from, down, 5f, out _, layerMask: 1));
    }

    [Fact]
    public void Overlap_queries_find_colliders_by_shape_and_layer()
    {
        using var host = NewHost();
        Box("a", new Vector3(0, 0, 0), Vector3.One);
        var b = Box("b", new Vector3(3, 0, 0), Vector3.One, Kind.Dynamic);
        b.Layer = 5;
        var found = new List<Collider>();
        // The facing sides are at x = 0.5 and 2.5, each 1 away from the centre: radius 1.1 touches
        // both boxes and 0.9 neither.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.1f, found));
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.1f, found, layerMask: 1 << 5));
        Assert.Equal("b", found[0].Name);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 0.9f, found));
        // A box turned 45° about Y reaches corners that its unturned self does not.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The box argument holds half extents. Here x is 0.9 × 0.9 = 0.81, short of the gap of 1,
        // while 1.2 in the next call reaches both.
        Assert.Equal(0, Physics.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(0.9f, 0.5f, 0.5f) * 0.9f, Quaternion.Identity, found));
        Assert.Equal(2, Physics.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(1.2f, 0.5f, 0.2f), Quaternion.Identity, found));
        // Turned, the box reaches only (1.2 + 0.2) × cos 45° ≈ 0.99 along x, just short of both
        // sides.
        Assert.Equal(0, Physics.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(1.2f, 0.5f, 0.2f), turned, found));
    }

    [Fact]
    public void World_bounds_follow_transform_scale_and_rotation()
    {
        using var host = NewHost();
        var go = Box("b", new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        go.Transform.LocalScale = new Vector3(1, 2, 1);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var box = go.GetComponent<BoxCollider>()!;
        box.Center = new Vector3(0, 0.5f, 0);
        var wb = box.WorldBounds;
        // The centre offset is scaled as well: 0.5 × 2 = 1 above the object's y of 2.
        Assert.Equal(new Vector3(1, 3, 3), wb.Center);
        AssertNear(new Vector3(1, 2, 2), wb.Size);
        // WorldSize is scaled but not turned, whereas the bounds above swap x and z through the
        // quarter turn.
        Assert.Equal(new Vector3(2, 2, 1), box.WorldSize);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Direction = Axis.X;   // local X is world Z after the turn
        cap.Center = Vector3.Zero;
        AssertNear(new Vector3(2, 2, 2), cap.WorldBounds.Size);   // radius 0.5 × scale 2 makes a sphere of the default 2-long capsule
        cap.Height = 6;
        AssertNear(new Vector3(2, 2, 6), cap.WorldBounds.Size);
        Assert.True(wb.Contains(new Vector3(1, 3.9f, 3.9f)) && !wb.Contains(new Vector3(2.1f, 3, 3)));
    }

    /// <summary>
    /// A quarter turn in floats leaves tiny remainders, so turned sizes are compared within a
    /// tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
