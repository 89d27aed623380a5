/*
 * Checks that colliders follow changes made after they were created: a body added or disabled, a
 * switch to trigger, a new place or a new scale. Ownership by a body changes at once, while
 * movement, blocking and trigger reports are read after a step. Walkers get their velocity written
 * before each step, so where they stop shows where the collider really is. Raycasts do the same
 * for objects that nothing walks into.
 */
using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

using Physics = Tessel.Physics.Physics;

/// <summary>
/// The alias above is needed because inside the Tessel namespaces the bare name Physics would mean
/// the namespace, not the class.
/// </summary>
public class HierarchyTests
{
    [Fact]
    public void Collider_made_before_its_body_joins_the_body_and_returns_to_static_without_it()
    {
        using var host = NewHost();
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(0, 5, 0);
        var box = go.AddComponent<BoxCollider>();
        var child = new GameObject("lid");
        child.Transform.SetParent(go.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var lid = child.AddComponent<SphereCollider>();
        Assert.Null(box.AttachedRigidbody);

        // Adding the body claims the collider on its own object and the one on the child, without
        // waiting for a step.
        var rb = go.AddComponent<Rigidbody>();
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Same(rb, lid.AttachedRigidbody);
        host.FixedStep(10);
        Assert.True(go.Transform.Position.Y < 5f);   // it falls as one body
        Assert.Equal(go.Transform.Position.Y + 1f, child.Transform.Position.Y, 4);
        // The child's sphere rides along: a ray finds it where the child is now.
        Assert.True(Physics.Raycast(child.Transform.Position + new Vector3(0, 3, 0), -Vector3.UnitY, 3f, out var h));
        // The ray starts 3 above the sphere's centre and is 3 long, so it ends at that centre and
        // cannot go on to what lies below.
        Assert.Same(lid, h.Collider);

        rb.Enabled = false;
        Assert.Null(box.AttachedRigidbody);
        float y = go.Transform.Position.Y;
        host.FixedStep(10);
        // Compared without tolerance: after the body is disabled, ten steps may not move the
        // object at all.
        Assert.Equal(y, go.Transform.Position.Y);   // static again
    }

    [Fact]
    public void Switching_a_collider_to_trigger_stops_it_blocking_and_starts_reporting()
    {
        using var host = NewHost();
        var log = new List<string>();
        Ground();
        var wall = Box("wall", new Vector3(2, 1, 0), new Vector3(1, 2, 4));
        wall.Listen(log);
        var walker = Capsule("walker", new Vector3(0, 1, 0));
        var rb = walker.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        for (int i = 0; i < 50; i++) { rb.Velocity = new Vector3(2, 0, 0); host.FixedStep(); }
        // The wall's near face is at 2 - 0.5 = 1.5, so a capsule of radius 0.5 stops at 1.
        // Unblocked, 50 steps at 2 units/s would bring it to 2.
        Assert.InRange(walker.Transform.Position.X, 0.9f, 1.1f);   // held by the wall
        Assert.Empty(log);

        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The walker is still pressed against the face, so the switch alone has to produce the
        // entry.
        host.FixedStep();
        Assert.Equal(new[] { "wall+walker" }, log);
        for (int i = 0; i < 80; i++) { rb.Velocity = new Vector3(2, 0, 0); host.FixedStep(); }
        // 80 steps add 3.2 units, from 1 to about 4.2. The far face is at 2.5, so the capsule is
        // clear of it past 3 and exactly one exit follows.
        Assert.True(walker.Transform.Position.X > 3.5f);
        Assert.Equal(new[] { "wall+walker", "wall-walker" }, log);
    }

    [Fact]
    public void Static_collider_moved_by_code_blocks_where_it_now_is()
    {
        using var host = NewHost();
        Ground();
        var gate = Box("gate", new Vector3(0, 1, 10), new Vector3(4, 2, 1));
        var walker = Capsule("walker", new Vector3(0, 1, 0));
        var rb = walker.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        gate.Transform.Position = new Vector3(0, 1, 3);
        gate.Transform.LocalScale = new Vector3(1, 1, 2);   // now 2 deep: its near face is at z = 2
        for (int i = 0; i < 60; i++) { rb.Velocity = new Vector3(0, 0, 2); host.FixedStep(); }
        // With the near face at 2, the walker stops at 1.5. Had only the position been taken over,
        // it would stop at 2, and with the gate still at z = 10 it would reach 2.4.
        Assert.InRange(walker.Transform.Position.Z, 1.4f, 1.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scaling_an_object_resizes_its_collider_without_allocating(bool onBody)
    {
        using var host = NewHost();
        var go = onBody ? Capsule("c", new Vector3(0, 1, 0), kind: Kind.Kinematic) : Box("b", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        // The ray passes 1.5 beside the centre: outside a half-width of 0.5 at first, inside at
        // the last scale of 4.9, where the half-width is 2.45.
        var probe = new Vector3(1.5f, 5, 0);
        host.FixedStep();
        Assert.False(Physics.Raycast(probe, -Vector3.UnitY, 10f, out _));
        for (int i = 0; i < 3; i++) { go.Transform.LocalScale = new Vector3(1.1f + i * 0.01f); host.FixedStep(); }   // warm up
        var collider = go.GetComponent<Collider>()!;
        var shape = collider.shape;
        Assert.Equal(0, AllocatedBy(() =>
        {
            for (int i = 0; i < 40; i++) { go.Transform.LocalScale = new Vector3(1f + i * 0.1f, 1f, 1f + i * 0.1f); host.FixedStep(); }
        }));
        // The shape must be resized in place, since a new one for each scale would allocate.
        Assert.Same(shape, collider.shape);
        Assert.True(Physics.Raycast(probe, -Vector3.UnitY, 10f, out var h));
        Assert.Equal(go.Name, h.Collider.Name);
        go.Transform.LocalScale = Vector3.Zero;   // shrunk to a point: still in the world, hit by nothing around it
        host.FixedStep();
        Assert.False(Physics.Raycast(new Vector3(0.01f, 5, 0), -Vector3.UnitY, 10f, out _));
    }
}
