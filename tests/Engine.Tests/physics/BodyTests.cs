/*
 * Builds small scenes, advances them by fixed steps of 0.02 s and compares velocities and
 * transforms with motion worked out by hand. The fixture's helpers take no host argument, so a
 * test calls NewHost before it builds anything and disposes the host at its end. Forces,
 * velocities and moves are handed over between steps and show their result after the next
 * FixedStep, so the tests write, step, then read. The last two tests look at the step itself:
 * equal setups must give equal bits, and a settled scene must not allocate.
 */
using Tessel.Physics;
using static Tessel.Tests.physics.PhysicsFixture;

namespace Tessel.Tests.physics;

public class BodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]            // F·dt/m = 10 · 0.02 / 2
    [InlineData(ForceMode.Acceleration, 0.2f)]     // F·dt
    [InlineData(ForceMode.Impulse, 5f)]            // F/m
    [InlineData(ForceMode.VelocityChange, 10f)]    // F
    public void Each_force_mode_changes_a_2kg_body_velocity_by_its_rule_at_the_next_step(ForceMode mode, float expected)
    {
        using var host = NewHost();
        var rb = Box("b", Vector3.Zero, Vector3.One, Kind.Dynamic).GetComponent<Rigidbody>()!;
        // A mass of 2 and a step of 0.02 make the four rules give four different speeds, so a mode
        // handled like another one fails its row.
        rb.Mass = 2f;
        var kin = Box("k", new Vector3(5, 0, 0), Vector3.One, Kind.Kinematic).GetComponent<Rigidbody>()!;
        host.FixedStep();
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // The kinematic body gets the same push and must ignore it in velocity and in place.
        kin.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(Vector3.Zero, rb.Velocity);   // not before the step
        host.FixedStep();
        Assert.Equal(expected, rb.Velocity.X, 5);
        Assert.Equal(0f, rb.Velocity.Y);
        Assert.Equal(Vector3.Zero, kin.Velocity);
        Assert.Equal(new Vector3(5, 0, 0), kin.Transform.Position);
        host.FixedStep();
        Assert.Equal(expected, rb.Velocity.X, 5);   // once, not every step
    }

    /// <summary>
    /// The three floats serve as flags where only zero or non-zero counts. Movement on a locked
    /// axis is compared with exact zero, so even a tiny drift fails.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1f, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, 0f, 1f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeAll, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 1f, 1f, 1f)]
    public void Locked_axes_hold_under_a_force_and_gravity(RigidbodyConstraints locks, float mx, float my, float mz)
    {
        using var host = NewHost();
        var go = Box("b", new Vector3(0, 5, 0), Vector3.One, Kind.Dynamic, gravity: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Constraints = locks;
        var start = go.Transform.Position;
        var startRot = go.Transform.Rotation;
        for (int i = 0; i < 20; i++)
        {
            // An upward 20 against gravity's 9.81 leaves a clear climb, so a free Y axis moves
            // instead of hovering in balance.
            rb.AddForce(new Vector3(3, 20, -3), ForceMode.Acceleration);
            // Spin is written again before each step, so the rotation lock has something to hold
            // back all twenty times.
            if ((locks & RigidbodyConstraints.FreezeRotation) != 0) rb.AngularVelocity = new Vector3(90, 90, 90);
            host.FixedStep();
        }
        var moved = go.Transform.Position - start;
        Assert.Equal(mx != 0, moved.X != 0);
        Assert.Equal(my != 0, moved.Y != 0);
        Assert.Equal(mz != 0, moved.Z != 0);
        if ((locks & RigidbodyConstraints.FreezeRotation) != 0) Assert.Equal(startRot, go.Transform.Rotation);
        // Locks restrict the simulation, not the transform.
        go.Transform.Position = new Vector3(7, 7, 7);
        host.FixedStep();
        // A free X axis still carries 20 · 0.02 · 3 = 1.2 units/s and moves 0.024 in this step,
        // hence only one decimal.
        Assert.Equal(7f, rb.Position.X, 1);
    }

    /// <summary>
    /// Tracking holds only if ground contact takes nothing from the written velocity and the body
    /// stays awake. The slow capsule moves 0.001 per step, so at four decimals even one lost step
    /// would show.
    /// </summary>
    [Fact]
    public void Velocity_written_every_step_tracks_exactly_over_frictionless_ground()
    {
        using var host = NewHost();
        Ground();
        var fast = Capsule("fast", new Vector3(0, 1, 0));
        var slow = Capsule("slow", new Vector3(0, 1, 5));   // slow enough to fall asleep if it were let
        foreach (var g in new[] { fast, slow }) g.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
        host.FixedStep(100);   // settle on the ground
        var f0 = fast.Transform.Position; var s0 = slow.Transform.Position;
        for (int i = 0; i < 150; i++)
        {
            fast.GetComponent<Rigidbody>()!.Velocity = new Vector3(4, 0, 0);
            slow.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 0.05f);
            host.FixedStep();
        }
        // 150 steps of 0.02 s make 3 s, so the fast capsule covers 12 units and the slow one 0.15.
        Assert.Equal(f0.X + 4f * 3f, fast.Transform.Position.X, 3);
        Assert.Equal(s0.Z + 0.05f * 3f, slow.Transform.Position.Z, 4);
        Assert.Equal(f0.Y, fast.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kinematic_body_pushes_a_dynamic_one(bool viaMovePosition)
    {
        using var host = NewHost();
        var pusher = Box("pusher", new Vector3(-2, 0, 0), Vector3.One, Kind.Kinematic);
        var crate = Box("crate", new Vector3(0, 0, 0), Vector3.One, Kind.Dynamic);
        var rb = pusher.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 100; i++)
        {
            var next = pusher.Transform.Position + new Vector3(0.05f, 0, 0);   // 2.5 units per second
            if (viaMovePosition) rb.MovePosition(next); else pusher.Transform.Position = next;
            host.FixedStep();
        }
        Assert.Equal(3f, pusher.Transform.Position.X, 3);   // followed exactly
        // The pusher ends at -2 + 100 · 0.05 = 3 with its front face at 3.5, so a crate touching
        // it is centred at 4. The lower bound of 3.9 leaves room for 0.1 of overlap.
        Assert.InRange(crate.Transform.Position.X, 3.9f, 6f);   // shoved ahead, not passed through
    }

    [Fact]
    public void MoveRotation_turns_a_kinematic_body_exactly_and_a_dynamic_one_for_one_step()
    {
        using var host = NewHost();
        var kin = Box("k", Vector3.Zero, Vector3.One, Kind.Kinematic).GetComponent<Rigidbody>()!;
        var dyn = Box("d", new Vector3(5, 0, 0), Vector3.One, Kind.Dynamic).GetComponent<Rigidbody>()!;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        kin.MoveRotation(turn);
        dyn.MoveRotation(turn);
        dyn.MovePosition(new Vector3(5, 1, 0));
        host.FixedStep();
        Assert.Equal(turn, kin.Transform.Rotation);
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // this allows about 0.009 radians. The kinematic body above has to match exactly.
        Assert.True(Quaternion.Dot(turn, dyn.Transform.Rotation) > 0.99999f);
        Assert.Equal(1f, dyn.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, dyn.Velocity);             // its own velocity came back
        Assert.Equal(Vector3.Zero, dyn.AngularVelocity);
        // The move must not live on as speed: one unit per step kept up for these five steps would
        // end at Y = 6, not 1.
        host.FixedStep(5);
        Assert.Equal(1f, dyn.Transform.Position.Y, 4);
    }

    [Fact]
    public void Transform_write_teleports_a_dynamic_body_and_keeps_its_velocity()
    {
        using var host = NewHost();
        var go = Box("b", Vector3.Zero, Vector3.One, Kind.Dynamic);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        host.FixedStep();
        go.Transform.Position = new Vector3(10, 3, 0);
        host.FixedStep();
        // The step starts from the written place and adds 1 · 0.02. The 0.02 travelled before the
        // teleport is gone, while the velocity is kept.
        Assert.Equal(10.02f, go.Transform.Position.X, 4);
        Assert.Equal(3f, go.Transform.Position.Y);
        Assert.Equal(new Vector3(10.02f, 3, 0), rb.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ignoring_a_layer_pair_drops_a_resting_contact(bool byMatrix)
    {
        // The resting crate's contact with the ground must go at once, not when they next separate.
        using var host = NewHost();
        Ground().Layer = 6;
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, Kind.Dynamic, gravity: true);
        crate.Layer = 7;
        // Pair 6-9 is switched off in advance, so the two cases end the contact by different
        // routes: one switches off the pair in use, the other moves the crate to a layer that is
        // already ignored.
        Tessel.Physics.Physics.IgnoreLayerCollision(6, 9);
        host.FixedStep(100);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        if (byMatrix) Tessel.Physics.Physics.IgnoreLayerCollision(6, 7);
        else crate.Layer = 9;
        // Twenty steps are 0.4 s of free fall, about 0.8 units, which takes the centre from 0.5 to
        // about -0.3. A contact kept alive would hold it at 0.5.
        host.FixedStep(20);
        Assert.True(crate.Transform.Position.Y < 0f, $"y {crate.Transform.Position.Y}");
    }

    [Fact]
    public void Dynamic_body_falls_and_rests_on_the_ground()
    {
        using var host = NewHost();
        Ground();
        var go = Capsule("c", new Vector3(0, 3, 0));
        go.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
        host.FixedStep(2);
        // Both speeds are read in the air: 12 steps fall about 0.3 of the 2 units to the floor, so
        // the gain over ten steps is gravity alone, 9.81 · 0.2 = 1.962.
        float v0 = go.GetComponent<Rigidbody>()!.Velocity.Y;
        host.FixedStep(10);
        Assert.Equal(-9.81f * 0.2f, go.GetComponent<Rigidbody>()!.Velocity.Y - v0, 4);
        host.FixedStep(150);
        Assert.Equal(1f, go.Transform.Position.Y, 1);
    }

    [Fact]
    public void Same_setup_in_two_hosts_gives_bit_identical_positions()
    {
        // Each run makes and disposes its own host. The start positions come from host.Random, so
        // a new host must also repeat the same random sequence.
        static float[] Run()
        {
            using var host = NewHost();
            Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 40; i++)
            {
                var p = new Vector3(host.Random.Range(-4f, 4f), host.Random.Range(1f, 6f), host.Random.Range(-4f, 4f));
                var go = i % 2 == 0 ? Capsule($"c{i}", p) : Box($"b{i}", p, new Vector3(0.8f), Kind.Dynamic, gravity: true);
                bodies.Add(go.GetComponent<Rigidbody>()!);
            }
            for (int f = 0; f < 120; f++)
            {
                // The pull towards the origin crowds the bodies together, so a change in the order
                // contacts are solved in would show up in the result.
                foreach (var rb in bodies) if (f % 3 == 0) rb.AddForce(-rb.Position * 2f, ForceMode.Acceleration);
                host.Step();
            }
            return bodies.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Y, b.Transform.Position.Z, b.Transform.Rotation.W }).ToArray();
        }
        var a = Run();
        var b = Run();
        // Comparing bits is stricter than comparing floats: 0f and -0f are equal as numbers but
        // differ here.
        Assert.Equal(a.Select(BitConverter.SingleToInt32Bits), b.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void Steady_state_step_allocates_nothing()
    {
        using var host = NewHost();
        Ground();
        var area = Box("area", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var counter = area.AddComponent<Counter>();
        var bodies = new List<Rigidbody>();
        // Integer division makes i / 5 the row: five columns by four rows, 1.5 apart, with x from
        // -3 to 3 and z from -3 to 1.5.
        for (int i = 0; i < 20; i++) bodies.Add(Capsule($"c{i}", new Vector3(i % 5 * 1.5f - 3, 1.1f, i / 5 * 1.5f - 3)).GetComponent<Rigidbody>()!);
        foreach (var rb in bodies) rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var hits = new List<RaycastHit>(16);
        // The velocity turns 0.05 radians per frame, or 2.5 per second, so at speed 3 each capsule
        // circles with a radius of about 1.2 unless something stops it. Capsules near the area's
        // edge thus keep crossing it.
        void Frame(int f)
        {
            foreach (var rb in bodies) rb.Velocity = new Vector3(MathF.Sin(f * 0.05f), 0, MathF.Cos(f * 0.05f)) * 3f;
            Tessel.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out _);
            Tessel.Physics.Physics.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, hits);
            host.FixedStep();
        }
        int frame = 0;
        // A full circle takes about 126 frames, so 200 frames let buffers grow to their working
        // size before measuring. The same counter runs on inside the measured lambda, so the
        // circles continue without a jump.
        for (; frame < 200; frame++) Frame(frame);
        Assert.Equal(0, AllocatedBy(() => { for (int i = 0; i < 100; i++) Frame(frame++); }));
        Assert.True(counter.Enters > 20 && counter.Exits > 20, $"{counter.Enters} enters");   // the trigger pass was exercised
    }

    /// <summary>
    /// Only bumps two integers, so the listener adds no allocation of its own to the measured
    /// frames.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Component other) => Enters++;
        protected override void OnTriggerExit(Component other) => Exits++;
    }
}
