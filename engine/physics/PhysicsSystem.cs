using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tessel.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tessel.Physics;

/// <summary>
/// The physics world of one host. Each fixed step, after the fixed hooks: transform writes are
/// taken in (teleports, kinematic targets), the world steps, dynamic poses are written back to the
/// transforms, then trigger enter and leave callbacks run on the main thread. Single-threaded by
/// default, so that a seeded run reproduces to the bit.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    private World? _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();    // solid colliders without a body, each on a static backend body
    private readonly List<Collider> _triggers = new();   // every trigger, each on its own static backend body
    private readonly List<Collider?> _byId = new();
    private readonly Stack<int> _freeIds = new();
    private readonly List<Collider> _scratch = new();
    private LayerTable _layers = null!;
    private bool _multithreaded;
    private int _substeps = 1;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Steps with the backend's worker threads. Contacts then resolve in an order that can vary from run to run.</summary>
    public bool Multithreaded { get => _multithreaded; set => _multithreaded = value; }

    /// <summary>Substeps per fixed step (1 by default); more reduce penetration in dense piles at a cost.</summary>
    public int Substeps
    {
        get => _substeps;
        set { _substeps = Math.Max(1, value); if (_world != null) _world.SubstepCount = _substeps; }
    }

    /// <summary>A kinematic body whose transform jumps farther than this in one step is teleported instead of swept (no pushes along the way).</summary>
    public float KinematicTeleportDistance { get; set; } = 1f;

    /// <summary>Resting bodies sleep until something moves them (true by default).</summary>
    public bool AllowSleeping
    {
        get => _world?.AllowDeactivation ?? _allowSleeping;
        set { _allowSleeping = value; if (_world != null) _world.AllowDeactivation = value; }
    }
    private bool _allowSleeping = true;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _byId.Count - _freeIds.Count;

    protected internal override void OnAttached()
    {
        _layers = Host.Local<LayerTable>();
        _pre = PreFilter;
        _post = PostFilter;
    }

    internal World World => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = JConv.J(DefaultGravity),
            SubstepCount = _substeps,
            AllowDeactivation = _allowSleeping,
            // Extra points between flat faces steady resting boxes; our moving bodies are upright
            // capsules on flat ground, where they only add cost (a third of a crowd's narrow phase).
            EnableAuxiliaryContactPoints = false,
        };
        w.BroadPhaseFilter = new PairFilters.WorldFilter(w);
        // Pairs the layers never let collide (a crowd's humans with each other) stay out of the pair set.
        w.DynamicTree.Filter = PairFilters.TreeFilter(_layers);
        WarmContactTest();
        return w;
    }

    protected internal override void OnShutdown()
    {
        _world?.Dispose();
        _world = null;
        _bodies.Clear(); _statics.Clear(); _triggers.Clear();
        _warmPending.Clear(); _warmBatch.Clear(); _warmStatics.Clear(); _warmPartners.Clear();
        _flippedNow.Clear(); _flippedLast.Clear(); _gravityNow.Clear(); _gravityLast.Clear();
        _movingMade = _tableRoom = _records = _recordsLast = _recordsPrev = 0;
        _partnersWarmed = _backendRoomDue = _backendRoomBroken = false;
    }

    // ---- the step ----

    /// <summary>
    /// Runs each fixed step after every fixed hook and before the world steps, with the step's
    /// duration: the place to adjust, all at once, velocities that the hooks wrote one by one.
    /// </summary>
    public event Action<float>? BeforeStep;

    protected internal override void OnFixedStep(float dt)
    {
        long tb = Stopwatch.GetTimestamp();
        BeforeStep?.Invoke(dt);
        if (_world == null) return;
        long t0 = Stopwatch.GetTimestamp();
        PreStep(dt);
        WarmBeforeStep();
        long t1 = Stopwatch.GetTimestamp();
        var observer = StepObserver;
        observer?.BeforeWorldStep(_world);
        long t1b = Stopwatch.GetTimestamp();
        _world.Step(dt, _multithreaded);
        WarmAfterStep();
        long t2 = Stopwatch.GetTimestamp();
        observer?.AfterWorldStep(dt, _multithreaded);
        long t2b = Stopwatch.GetTimestamp();
        PostStep();
        long t3 = Stopwatch.GetTimestamp();
        SyncTriggers();
        DetectTriggers();
        long t4 = Stopwatch.GetTimestamp();
        DispatchTriggerEvents();
        DetectContacts();
        DispatchContactEvents();
        long t5 = Stopwatch.GetTimestamp();
        LastTimings = new StepTimings(Ms(t1 - t0), Ms(t2 - t1b), Ms(t3 - t2b), Ms(t4 - t3), Ms(t5 - t4), Ms(t0 - tb));
    }

    /// <summary>Benchmarks: sees the backend world just before and just after each step; its own time is left out of <see cref="LastTimings"/>.</summary>
    internal interface IStepObserver
    {
        void BeforeWorldStep(World world);
        void AfterWorldStep(float dt, bool multithreaded);
    }

    internal IStepObserver? StepObserver;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Milliseconds spent in each phase of the last step (diagnostics for benchmarks); <c>Before</c> is the <see cref="BeforeStep"/> handlers'.</summary>
    internal readonly record struct StepTimings(double SyncIn, double World, double SyncOut, double Triggers, double Callbacks, double Before = 0)
    {
        public double Layer => SyncIn + SyncOut + Triggers + Callbacks;
    }

    internal StepTimings LastTimings;

    private void PreStep(float dt)
    {
        // Layer changes made since the last step are taken in below.
        _layerChangesSeen = Host.LayerChanges;
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.Transform.Version != c.syncedVersion) SyncOwnBody(c);
            if (c.GameObject.Layer != c.layer) LayerChanged(c);
        }
        // Syncing may re-home a collider (a changed parent), which edits the list: walk by index and re-read.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            FindCarrier(rb);
            SyncBodyIn(rb, dt);
            var cs = rb.colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if (c.Transform.Version != c.syncedVersion) SyncAttached(c);
                if (c.GameObject.Layer != c.layer) LayerChanged(c);
            }
        }
    }

    /// <summary>
    /// The backend keeps a pair's contacts while the bodies stay put, even once the filter refuses
    /// the pair: a layer change must drop them.
    /// </summary>
    private void LayerChanged(Collider c)
    {
        c.layer = c.GameObject.Layer;
        Recount(c);
        var j = c.own ?? c.body?.jbody;
        if (j == null) return;
        // Sleepers resting on it must wake, or they would hang where the contact held them.
        foreach (var other in j.Connections) if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        if (j.MotionType != MotionType.Static) j.SetActivationState(true);
        j.ClearContactCache();
        // The tree judged this collider's pairs by its old layer: it must find them again.
        var tree = _world!.DynamicTree;
        if (c.shape != null && tree.Proxies.Contains(c.shape)) tree.Update(c.shape);
    }

    internal void LayerMatrixChanged()
    {
        if (_world == null) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var j = _bodies[i].jbody!;
            j.SetActivationState(true);
            j.ClearContactCache();
        }
        // A new filter makes the tree judge every pair again.
        _world.DynamicTree.Filter = PairFilters.TreeFilter(_layers);
    }

    private void SyncBodyIn(Rigidbody rb, float dt)
    {
        var j = rb.jbody!;
        var t = rb.Transform;
        bool moved = t.Version != rb.syncedVersion;
        if (rb.IsKinematic)
        {
            JVector cur = j.Position;
            JQuaternion curRot = j.Orientation;
            Vector3 p = JConv.V(cur);
            Quaternion q = JConv.Q(curRot);
            bool sweep = rb.hasMovePos || rb.hasMoveRot;
            if (moved)
            {
                p = t.Position;
                q = t.Rotation;
                if (!sweep && (Vector3.DistanceSquared(p, JConv.V(cur)) > KinematicTeleportDistance * KinematicTeleportDistance
                               || MathF.Abs(Quaternion.Dot(q, JConv.Q(curRot))) < 0.92f))
                {
                    Teleport(rb, p, q);
                    j.Velocity = JVector.Zero;
                    j.AngularVelocity = JVector.Zero;
                    rb.syncedVersion = t.Version;
                    return;
                }
            }
            if (rb.hasMovePos) p = rb.movePos;
            if (rb.hasMoveRot) q = rb.moveRot;
            Vector3 v = (p - JConv.V(cur)) / dt;
            Vector3 w = AngularVelocityBetween(JConv.Q(curRot), q, dt);
            if (v != Vector3.Zero || JConv.V(j.Velocity) != Vector3.Zero) j.Velocity = JConv.J(v);
            if (w != Vector3.Zero || JConv.V(j.AngularVelocity) != Vector3.Zero) j.AngularVelocity = JConv.J(w);
            rb.ClearPending();
            return;
        }

        if (moved) Teleport(rb, t.Position, t.Rotation);
        if (rb.hasMovePos || rb.hasMoveRot)
        {
            // Swept for this one step, then the body's own velocity comes back.
            rb.velocity = JConv.V(j.Velocity);
            rb.angularVelocity = JConv.V(j.AngularVelocity);
            if (rb.hasMovePos) j.Velocity = JConv.J((rb.movePos - JConv.V(j.Position)) / dt);
            if (rb.hasMoveRot) j.AngularVelocity = JConv.J(AngularVelocityBetween(JConv.Q(j.Orientation), rb.moveRot, dt));
        }
        if (rb.hasPending)
        {
            float m = rb.Mass;
            Vector3 dv = rb.forceSum * (dt / m) + rb.accelSum * dt + rb.impulseSum / m + rb.velocityChangeSum;
            rb.ClearPending();
            if (dv != Vector3.Zero) j.Velocity = JConv.J(JConv.V(j.Velocity) + dv);
        }
    }

    private void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var j = rb.jbody!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb.hasMovePos || rb.hasMoveRot)
                {
                    // The transform takes the asked pose exactly, not the integrated one.
                    Vector3 p = rb.hasMovePos ? rb.movePos : t.Position;
                    Quaternion q = rb.hasMoveRot ? rb.moveRot : t.Rotation;
                    t.SetPositionAndRotation(p, q);
                    rb.hasMovePos = rb.hasMoveRot = false;
                }
                rb.syncedVersion = t.Version;
                continue;
            }
            if (rb.hasMovePos || rb.hasMoveRot)
            {
                j.Velocity = JConv.J(rb.velocity);
                j.AngularVelocity = JConv.J(rb.angularVelocity);
                rb.hasMovePos = rb.hasMoveRot = false;
            }
            Vector3 pos = JConv.V(j.Position);
            Quaternion rot = JConv.Q(j.Orientation);
            if (pos != rb.lastPos || rot != rb.lastRot)
            {
                // Colliders in sync before the write stay in sync: they ride on the body.
                var cs = rb.colliders;
                for (int k = 0; k < cs.Count; k++) cs[k].rideAlong = cs[k].Transform.Version == cs[k].syncedVersion;
                if (rot != rb.lastRot) t.SetPositionAndRotation(pos, rot);
                else t.Position = pos;
                rb.lastPos = pos;
                rb.lastRot = rot;
                for (int k = 0; k < cs.Count; k++) if (cs[k].rideAlong) cs[k].syncedVersion = cs[k].Transform.Version;
            }
            rb.syncedVersion = t.Version;
        }
    }

    private static void Teleport(Rigidbody rb, Vector3 p, Quaternion q)
    {
        var j = rb.jbody!;
        j.Position = JConv.J(p);
        j.Orientation = JConv.J(q);
        rb.lastPos = p;
        rb.lastRot = q;
        if (HasPartialRotationLock(rb.Constraints)) j.AllowedMotion = MotionFor(rb.Constraints, q);
    }

    /// <summary>World angular velocity (radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in dt.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }

    // ---- axis locks ----

    private static bool HasPartialRotationLock(RigidbodyConstraints c)
    {
        var r = c & RigidbodyConstraints.FreezeRotation;
        return r != 0 && r != RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// The backend locks world axes only: position locks map directly; each locked rotation axis of
    /// the body maps to the world axis it lies closest to at the body's current rotation.
    /// </summary>
    internal static MotionAxes MotionFor(RigidbodyConstraints c, Quaternion rotation)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation) return axes & ~MotionAxes.Angular;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~NearestAngular(Vector3.Transform(Vector3.UnitX, rotation));
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~NearestAngular(Vector3.Transform(Vector3.UnitY, rotation));
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~NearestAngular(Vector3.Transform(Vector3.UnitZ, rotation));
        return axes;
    }

    private static MotionAxes NearestAngular(Vector3 a)
    {
        a = Vector3.Abs(a);
        if (a.X >= a.Y && a.X >= a.Z) return MotionAxes.AngularX;
        return a.Y >= a.Z ? MotionAxes.AngularY : MotionAxes.AngularZ;
    }

    /// <summary>
    /// A dynamic body with every axis locked rides on the nearest body above it; it never collides
    /// with that carrier (it would pin it: a locked body does not give way), only with the rest.
    /// </summary>
    private static void FindCarrier(Rigidbody rb)
    {
        Rigidbody? carrier = null;
        if (!rb.IsKinematic && (rb.Constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll)
            for (var t = rb.Transform.Parent; t != null; t = t.Parent)
            {
                var above = t.GameObject.GetComponent<Rigidbody>();
                if (above != null && above.jbody != null) { carrier = above; break; }
            }
        if (carrier == rb.carrier) return;
        rb.carrier = carrier;
        // Contacts with the new carrier made before it carried the body must go.
        rb.jbody?.ClearContactCache();
    }
}
