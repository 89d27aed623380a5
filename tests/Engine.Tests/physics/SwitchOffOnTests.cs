using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

/// <summary>Pooled objects are switched off and on instead of made anew: their bodies must come back whole, and cheaply.</summary>
public class SwitchOffOnTests
{
    /// <summary>A dynamic capsule placed off its object's origin, with a trigger sphere on a child (a pooled human or coin).</summary>
    private static GameObject Pooled(Vector3 at)
    {
        var go = new GameObject("pooled");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 1.8f;
        cap.Center = new Vector3(0, 0.9f, 0);
        var sense = new GameObject("sense");
        sense.Transform.SetParent(go.Transform, false);
        var s = sense.AddComponent<SphereCollider>();
        s.Radius = 0.6f;
        s.IsTrigger = true;
        return go;
    }

    [Fact]
    public void Switched_back_on_it_falls_rests_and_triggers_again_without_allocating()
    {
        using var host = NewHost();
        Ground();
        var log = new List<string>();
        var area = Box("area", new Vector3(5, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var logger = area.Listen(log);
        var go = Pooled(new Vector3(5, 3, 0));
        host.FixedStep(100);
        Assert.InRange(go.Transform.Position.Y, -0.03f, 0.01f);
        Assert.Equal(new[] { "area+pooled", "area+sense" }, log.Order());
        log.Clear();

        void Cycle(float x)
        {
            go.SetActive(false);
            host.FixedStep();
            go.Transform.Position = new Vector3(x, 3, 0);
            go.SetActive(true);
            host.FixedStep(100);
        }
        Cycle(-5);    // switched off inside the area: it leaves silently, and rests on the ground elsewhere
        Assert.Equal(new Vector3(-5, 0, 0), go.Transform.Position, new Vec3Near(0.03f));
        Assert.Empty(log);
        Cycle(5);     // back into it: its capsule and its trigger both enter again
        Assert.Equal(new[] { "area+pooled", "area+sense" }, log.Order());
        Assert.InRange(go.Transform.Position.Y, -0.03f, 0.01f);

        // The log's strings would allocate: count instead.
        GameObject.Destroy(logger);
        var counter = area.AddComponent<Counter>();
        Assert.Equal(0, AllocatedBy(() => Cycle(5)));
        Assert.InRange(counter.Enters, 2, 6);   // capsule and trigger, once per try
    }

    [Fact]
    public void A_collider_moved_on_its_body_while_off_comes_back_there_without_allocating()
    {
        using var host = NewHost();
        Ground();
        var go = new GameObject("carrier");
        go.Transform.Position = new Vector3(0, 0.1f, 0);
        go.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        var bar = new GameObject("bar");
        bar.Transform.SetParent(go.Transform, false);
        var box = bar.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 0.3f, 0.3f);
        host.FixedStep(20);
        int k = 0;
        void Cycle()
        {
            box.Enabled = false;
            host.FixedStep();
            bar.Transform.LocalPosition = new Vector3(0, 1, 1 + 0.5f * (k++ % 3));   // a bar pushed out further
            box.Enabled = true;
            host.FixedStep(2);
        }
        for (int i = 0; i < 3; i++) Cycle();
        Assert.Equal(0, AllocatedBy(() => { for (int i = 0; i < 6; i++) Cycle(); }));
        // Last placed 1 + 0.5 * (8 % 3) = 2 in front of the carrier: a ray finds it there and not at 1.
        float z = go.Transform.Position.Z;
        Assert.True(Tessel.Physics.Physics.Raycast(new Vector3(0, 5, z + 2f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.True(Tessel.Physics.Physics.Raycast(new Vector3(0, 5, z + 1f), -Vector3.UnitY, 10f, out var under));
        Assert.NotSame(box, under.Collider);
    }

    [Fact]
    public void A_collider_resized_while_off_comes_back_at_its_new_size()
    {
        using var host = NewHost();
        Ground();
        var go = Pooled(new Vector3(0, 0.2f, 0));
        host.FixedStep(50);
        var cap = go.GetComponent<CapsuleCollider>()!;
        go.SetActive(false);
        cap.Radius = 1f;
        cap.Height = 4f;
        go.SetActive(true);
        host.FixedStep();
        // A ray 0.7 beside the axis misses a capsule of radius 0.4 and hits one of radius 1.
        Assert.True(Tessel.Physics.Physics.Raycast(new Vector3(0.7f, 10, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(cap, hit.Collider);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_box_resized_while_off_comes_back_at_its_new_size_without_allocating(bool trigger)
    {
        using var host = NewHost();
        Ground();
        var pole = Box("pole", new Vector3(0, 1, 0), new Vector3(1, 0.3f, 0.3f), trigger: trigger);
        var box = pole.GetComponent<BoxCollider>()!;
        host.FixedStep(5);
        int k = 0;
        void Cycle(float length)
        {
            box.Enabled = false;
            box.Size = new Vector3(length, 0.3f, 0.3f);   // stretched by a power while off
            box.Enabled = true;
            host.FixedStep(2);
        }
        for (int i = 0; i < 3; i++) Cycle(1 + 2 * (k++ % 3));
        Assert.Equal(0, AllocatedBy(() => { for (int i = 0; i < 6; i++) Cycle(1 + 2 * (k++ % 3)); }));
        Cycle(6);
        // A box 6 long reaches x = 2.9; one left at an older length (5 at most) would not.
        Assert.True(Tessel.Physics.Physics.Raycast(new Vector3(2.8f, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void A_destroyed_body_leaves_nothing_behind_in_the_backend_world()
    {
        using var host = NewHost();
        Ground();
        var go = Pooled(new Vector3(0, 1, 0));
        host.FixedStep();
        var world = host.GetSystem<PhysicsSystem>().World;
        int before = world.RigidBodies.Count;
        go.SetActive(false);
        host.FixedStep();
        GameObject.Destroy(go);
        host.FixedStep();
        Assert.Equal(before - 2, world.RigidBodies.Count);   // its body and its trigger's own body
    }

    [Fact]
    public void Switched_off_whole_its_colliders_go_with_the_body_while_a_body_switched_off_alone_leaves_them_standing()
    {
        using var host = NewHost();
        Ground();
        var world = host.GetSystem<PhysicsSystem>().World;
        var go = Pooled(new Vector3(0, 0.2f, 0));
        var other = Pooled(new Vector3(3, 0.2f, 0));
        host.FixedStep(20);
        other.SetActive(false);   // the world's own first uses
        other.SetActive(true);
        host.FixedStep();
        int bodies = world.RigidBodies.Count;
        // The body goes first (it comes first on the object): its colliders are next, so they are
        // not stood up as statics in between, which made a backend body for each the first time.
        Assert.Equal(0, Allocated.By(() => go.SetActive(false)));   // once: a second call does nothing
        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.True(Tessel.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var under));
        Assert.Equal("ground", under.Collider.GameObject.Name);
        go.SetActive(true);
        host.FixedStep(5);
        Assert.True(Tessel.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var back));
        Assert.Same(go, back.Collider.GameObject);

        go.GetComponent<Rigidbody>()!.Enabled = false;   // the object stays: its capsule stays, standing still
        host.FixedStep();
        Assert.True(Tessel.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var standing));
        Assert.Same(go.GetComponent<CapsuleCollider>(), standing.Collider);
    }

    private sealed class Counter : Component
    {
        public int Enters;
        protected override void OnTriggerEnter(Component other) => Enters++;
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
