using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tessel.Physics;

/// <summary>
/// The two pair filters of a world. Both run on worker threads when the world steps with threads,
/// so they only read what the main thread writes between steps.
/// </summary>
internal static class PairFilters
{
    /// <summary>The collider behind a shape of ours (sealed type tests: cheaper than an interface cast per pair).</summary>
    internal static Collider? Owner(IDynamicTreeProxy p) => p switch
    {
        OwnedTransformed t => t.Owner,
        OwnedCapsule c => c.Owner,
        OwnedBox b => b.Owner,
        OwnedSphere s => s.Owner,
        _ => null,
    };

    /// <summary>
    /// The tree's filter, asked when a moved box finds new neighbours and again for every kept pair
    /// each step: a pair it refuses never enters the backend's pair set. It holds the rules that
    /// change only between steps (one body, triggers, the layer matrix); a change of layer or of the
    /// matrix must ask the tree again (<see cref="PhysicsSystem"/> does).
    /// </summary>
    internal static Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> TreeFilter(LayerTable layers)
    {
        var rows = layers.rows;
        return (a, b) =>
        {
            if (a is RigidBodyShape ra && b is RigidBodyShape rb && ra.RigidBody == rb.RigidBody) return false;
            var ca = Owner(a);
            var cb = Owner(b);
            if (ca == null || cb == null) return true;
            if (ca.triggerMode || cb.triggerMode) return false;
            return (rows[ca.layer] & (1u << cb.layer)) != 0;
        };
    }

    /// <summary>
    /// The world's filter, asked for every pair whose boxes touch, each step, just after the tree's
    /// filter passed it and just before the backend's contact test. A body never collides with the
    /// body carrying it (that changes from step to step, so the tree cannot hold it). An upright
    /// capsule standing on the top face of a level box (a crowd on the ground) gets its contact here,
    /// exactly and at once: the backend's general test takes a slanted first guess from the two
    /// centres, finds the ground "deep", and refines every such pair with its slowest algorithm.
    /// </summary>
    internal sealed class WorldFilter : IBroadPhaseFilter
    {
        private readonly World _world;

        public WorldFilter(World world) => _world = world;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.Tag is Rigidbody ba && sb.RigidBody.Tag is Rigidbody bb
                && (ba.carrier == bb || bb.carrier == ba)) return false;
            if (a is OwnedBox boxA && b is OwnedTransformed capB) return !StandOnBox(boxA, capB);
            if (b is OwnedBox boxB && a is OwnedTransformed capA) return !StandOnBox(boxB, capA);
            return true;
        }

        /// <summary>
        /// True when the pair is settled here (contact registered, or none because they only nearly
        /// touch); false leaves it to the backend's general test.
        /// </summary>
        private bool StandOnBox(OwnedBox box, OwnedTransformed placed)
        {
            if (placed.OriginalShape is not CapsuleShape capsule) return false;
            JRigidBody gb = box.RigidBody!, hb = placed.RigidBody!;
            ref RigidBodyData g = ref gb.Data;
            ref RigidBodyData h = ref hb.Data;
            // As the backend's own test: nothing between two sleepers, nor without a dynamic body.
            if (!g.IsActive && !h.IsActive) return true;
            if (g.MotionType != MotionType.Dynamic && h.MotionType != MotionType.Dynamic) return true;
            if (g.MotionType != MotionType.Static) return false;

            // The capsule's axis in the world must be straight up, and so must the box's own up.
            JMatrix local = placed.Transformation;
            JVector axis = JVector.Transform(new JVector(local.M12, local.M22, local.M32), h.Orientation);
            if (axis.Y < 0.99999f) return false;
            JVector up = JVector.Transform(JVector.UnitY, g.Orientation);
            if (up.Y < 0.99999f) return false;

            JVector centre = h.Position + JVector.Transform(placed.Translation, h.Orientation);
            JVector foot = centre - axis * (capsule.Length * 0.5f);   // the lower cap's centre
            JVector half = box.Size * 0.5f;
            JVector rel = JVector.ConjugatedTransform(foot - g.Position, g.Orientation);
            // The cap's centre must be above the top face and inside its outline: then straight up
            // is the shortest way out, whatever the box's size.
            if (rel.Y < half.Y || MathF.Abs(rel.X) > half.X || MathF.Abs(rel.Z) > half.Z) return false;
            float depth = half.Y - (rel.Y - capsule.Radius);
            if (depth < 0f) return true;

            JVector low = foot - JVector.UnitY * capsule.Radius;   // the capsule's point deepest in the box
            JVector onTop = low + JVector.UnitY * depth;            // the box's point deepest in the capsule
            // The backend orders a pair by shape id and points the normal from the second body's
            // point to the first's; the same order keeps the same arbiter as its own test would.
            if (box.ShapeId < placed.ShapeId) _world.RegisterContact(box.ShapeId, placed.ShapeId, gb, hb, onTop, low, JVector.UnitY);
            else _world.RegisterContact(placed.ShapeId, box.ShapeId, hb, gb, low, onTop, -JVector.UnitY);
            return true;
        }
    }
}
