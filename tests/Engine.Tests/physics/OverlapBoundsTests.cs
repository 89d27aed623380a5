/*
 * Compares a cheap overlap decision, made from a trigger's pose and a shape's world bounding box,
 * with the exact convex test over 4000 random pairs. Only a definite answer is checked, as an
 * undecided one makes no claim.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tessel.Physics;

namespace Tessel.Tests.physics;

public class OverlapBoundsTests
{
    /// <summary>
    /// Whenever the bounds settle a trigger's overlap, the exact convex test agrees: random turned
    /// box and sphere triggers against capsules (some set off their body), boxes and spheres.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_the_bounds_decide_matches_the_exact_test(bool sphereTrigger)
    {
        // The fixed seed repeats the same cases, so the index in a failure message can be traced
        // again.
        var rnd = new Random(17);
        using var world = new World();
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        JQuaternion Turn() => JQuaternion.Normalize(new JQuaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        int inside = 0, apart = 0;
        for (int i = 0; i < 4000; i++)
        {
            RigidBodyShape trigger = sphereTrigger ? new SphereShape(R(0.3f, 3f)) : new BoxShape(R(0.3f, 6f), R(0.3f, 3f), R(0.3f, 6f));
            // Turning a sphere changes nothing. Every third box stays aligned with the axes, the
            // rest are turned.
            var tq = sphereTrigger ? JQuaternion.Identity : (i % 3 == 0 ? JQuaternion.Identity : Turn());
            var tp = new JVector(R(-1, 1), R(-1, 1), R(-1, 1));

            RigidBodyShape shape = (i % 4) switch
            {
                0 => new CapsuleShape(R(0.2f, 0.6f), R(0.2f, 1.5f)),
                1 => new TransformedShape(new CapsuleShape(0.35f, 1.1f), new JVector(0, 0.9f, 0)),
                2 => new BoxShape(R(0.1f, 2f), R(0.1f, 2f), R(0.1f, 2f)),
                _ => new SphereShape(R(0.1f, 1f)),
            };
            var body = world.CreateRigidBody();
            body.AddShape(shape);
            // Parity ties pose to shape: even cases, plain capsules and boxes, stand unturned near
            // the trigger, while odd ones, offset capsules and spheres, are turned and spread
            // wider.
            body.Position = i % 2 == 0 ? tp + new JVector(R(-1.5f, 1.5f), R(-1, 1), R(-1.5f, 1.5f)) : new JVector(R(-5, 5), R(-4, 4), R(-5, 5));
            body.Orientation = i % 2 == 0 ? JQuaternion.Identity : Turn();

            // The bounding box depends on the body's pose, so this must come after position and
            // orientation are set.
            int quick = OverlapBounds.Classify(trigger, tq, tp, shape.WorldBoundingBox);
            JQuaternion bq = body.Orientation;
            JVector bp = body.Position;
            bool exact = NarrowPhase.Overlap(trigger, shape, tq, bq, tp, bp);
            if (quick == OverlapBounds.Inside) { inside++; Assert.True(exact, $"case {i}: bounds said inside"); }
            if (quick == OverlapBounds.Apart) { apart++; Assert.False(exact, $"case {i}: bounds said apart"); }
            // Keeps the world at one body at a time instead of letting 4000 pile up.
            world.Remove(body);
        }
        // The shortcut must actually decide a good share of the cases it is meant for.
        Assert.True(inside > 100 && apart > 400, $"inside {inside}, apart {apart}");
    }
}
