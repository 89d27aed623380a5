using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tessel.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tessel.Physics;

public sealed partial class PhysicsSystem
{
    // ---- bodies ----

    internal void Register(Rigidbody rb)
    {
        if (rb.jbody != null) return;
        var w = World;
        rb.system = this;
        var t = rb.Transform;
        // A body switched off keeps its backend body parked (static, without shapes), so that
        // pooled objects switched on and off allocate nothing.
        var j = rb.parked ?? w.CreateRigidBody();
        bool reused = rb.parked != null;
        if (!reused) WarmMoving(j);
        rb.parked = null;
        j.Tag = rb;
        j.Position = JConv.J(t.Position);
        j.Orientation = JConv.J(t.Rotation);
        j.MotionType = BackendMotion(rb);
        if (reused)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.SetActivationState(true);
        }
        j.AffectedByGravity = rb.UseGravity;
        j.Friction = 0f;
        rb.jbody = j;
        ApplyDamping(rb);
        j.AllowedMotion = MotionFor(rb.Constraints, t.Rotation);
        if (!rb.IsKinematic)
        {
            j.Velocity = JConv.J(rb.velocity);
            j.AngularVelocity = JConv.J(rb.angularVelocity);
        }
        rb.lastPos = t.Position;
        rb.lastRot = t.Rotation;
        rb.syncedVersion = t.Version;
        rb.listIndex = _bodies.Count;
        _bodies.Add(rb);

        // Colliders already in the world below this object now belong to it.
        _scratch.Clear();
        CollectColliders(t, _scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (FindBody(c) != c.body) { Detach(c); Attach(c); }
        }
        _scratch.Clear();
        RefreshMass(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        var j = rb.jbody;
        if (j == null) return;
        // Keep its last velocity for when it comes back, as the object itself does.
        rb.velocity = JConv.V(j.Velocity);
        rb.angularVelocity = JConv.V(j.AngularVelocity);
        _scratch.Clear();
        _scratch.AddRange(rb.colliders);
        for (int i = 0; i < _triggers.Count; i++) if (_triggers[i].body == rb) _scratch.Add(_triggers[i]);
        for (int i = 0; i < _scratch.Count; i++) Detach(_scratch[i]);
        rb.jbody = null;
        RemoveAt(_bodies, rb.listIndex, static (b, i) => b.listIndex = i);
        rb.listIndex = -1;
        if (_world != null && !_world.IsDisposed) Park(j, out rb.parked);
        // Colliders left in play stand alone now. Those whose object is going out with the body's
        // (a whole human switched off) are next in line to be switched off themselves: attaching
        // them as statics first would make and fill a backend body only to empty it again.
        for (int i = 0; i < _scratch.Count; i++)
            if (_scratch[i].GameObject.ActiveInHierarchy) Attach(_scratch[i]);
        _scratch.Clear();
        rb.ClearPending();
        rb.hasMovePos = rb.hasMoveRot = false;
    }

    /// <summary>
    /// A dynamic body with every axis locked is never moved by contacts, so the backend holds it as
    /// kinematic: pairs of such bodies (a bar full of caught bodies) and their pairs with static
    /// colliders then cost nothing, where as dynamic bodies they were solved every step to no effect.
    /// Our layer still treats it as dynamic (transform writes teleport it, velocities are locked away).
    /// </summary>
    private static MotionType BackendMotion(Rigidbody rb) =>
        rb.IsKinematic || (rb.Constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll ? MotionType.Kinematic : MotionType.Dynamic;

    /// <summary>Takes a backend body out of the simulation without removing it: static, shapeless, still.</summary>
    private static void Park(JRigidBody j, out JRigidBody? parked)
    {
        if (j.MotionType != MotionType.Static)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.MotionType = MotionType.Static;
        }
        j.ClearContactCache();
        parked = j.Shapes.Count == 0 ? j : null;
        if (parked == null) j.World.Remove(j);
    }

    /// <summary>A destroyed body or collider gives its parked backend body back to the world.</summary>
    internal void ReleaseParked(Rigidbody rb)
    {
        if (rb.parked != null && _world != null && !_world.IsDisposed) _world.Remove(rb.parked);
        rb.parked = null;
    }

    internal void ReleaseParked(Collider c)
    {
        ForgetCollider(c);
        if (c.parkedOwn != null && _world != null && !_world.IsDisposed) _world.Remove(c.parkedOwn);
        c.parkedOwn = null;
        c.spareShape = c.spareOffset = null;
    }

    internal void BodyKindChanged(Rigidbody rb)
    {
        var j = rb.jbody;
        if (j == null) return;
        j.MotionType = BackendMotion(rb);
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        rb.ClearPending();
        if (!rb.IsKinematic) RefreshMass(rb);
        j.SetActivationState(true);
    }

    internal void BodyMassChanged(Rigidbody rb) { if (rb.jbody != null) RefreshMass(rb); }

    internal void BodyDampingChanged(Rigidbody rb) { if (rb.jbody != null) ApplyDamping(rb); }

    internal void BodyConstraintsChanged(Rigidbody rb)
    {
        var j = rb.jbody;
        if (j == null) return;
        var motion = BackendMotion(rb);
        if (j.MotionType != motion)
        {
            j.MotionType = motion;
            if (motion == MotionType.Dynamic) RefreshMass(rb);
            j.SetActivationState(true);
        }
        j.AllowedMotion = MotionFor(rb.Constraints, JConv.Q(j.Orientation));
        // Locks drop the matching velocity parts at once, as a write does.
        j.Velocity = j.Velocity;
        j.AngularVelocity = j.AngularVelocity;
    }

    private void ApplyDamping(Rigidbody rb)
    {
        float dt = Host.Clock.FixedStep;
        rb.jbody!.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
    }

    private static void RefreshMass(Rigidbody rb)
    {
        var j = rb.jbody!;
        if (j.MotionType == MotionType.Dynamic) j.SetMassInertia(rb.Mass);
        float friction = 0f, bounce = 0f;
        foreach (var c in rb.colliders) { friction = MathF.Max(friction, c.Friction); bounce = MathF.Max(bounce, c.Bounciness); }
        j.Friction = friction;
        j.Restitution = bounce;
    }

    // ---- colliders ----

    internal void Register(Collider c)
    {
        if (c.id >= 0) return;
        _ = World;
        c.system = this;
        if (_freeIds.Count > 0) { c.id = _freeIds.Pop(); _byId[c.id] = c; }
        else { c.id = _byId.Count; _byId.Add(c); }
        KnowCollider(c);
        c.serial++;
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.id < 0) return;
        Detach(c);
        ForgetPairs(c.id);
        ForgetContacts(c.id);
        _byId[c.id] = null;
        _freeIds.Push(c.id);
        c.id = -1;
        c.serial++;
    }

    internal void ColliderChanged(Collider c)
    {
        // Off: a plain spare is resized from the collider's fields when it comes back; an offset one
        // keeps the old size inside it (a bar stretched by a power while off made a new box each time).
        if (c.id < 0) { c.spareOffset = null; return; }
        Rebuild(c);
    }

    internal void ColliderModeChanged(Collider c)
    {
        if (c.id < 0) return;
        // A collider that changes kind is a new volume: its old overlaps end silently.
        Unregister(c);
        Register(c);
    }

    internal void ColliderMaterialChanged(Collider c)
    {
        if (c.id < 0) return;
        if (c.own != null) { c.own.Friction = c.Friction; c.own.Restitution = c.Bounciness; }
        else if (c.body?.jbody != null) RefreshMass(c.body);
    }

    /// <summary>The nearest body in the world on the collider's object or an ancestor.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.jbody != null) return rb;
        }
        return null;
    }

    private static void CollectColliders(Transform t, List<Collider> into)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider c && c.id >= 0) into.Add(c);
        for (int i = 0; i < t.children.Count; i++) CollectColliders(t.children[i], into);
    }

    private void Attach(Collider c)
    {
        var rb = FindBody(c);
        var t = c.Transform;
        c.body = rb;
        c.triggerMode = c.IsTrigger;
        c.layer = c.GameObject.Layer;
        c.cachedParent = t.Parent;
        c.shapeScale = Collider.AbsScale(t);
        if (c.triggerMode || rb == null)
        {
            c.WorldPose(out var p, out var q);
            var own = c.parkedOwn;
            c.parkedOwn = null;
            if (own == null)
            {
                own = World.CreateRigidBody();
                if (!c.triggerMode) WarmStatic(own);
            }
            own.Tag = c;
            c.shape = SpareShape(c, plain: true) ?? c.MakeShape(c, c.shapeScale);
            own.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            own.Position = JConv.J(p);
            own.Orientation = JConv.J(q);
            own.MotionType = MotionType.Static;
            own.Friction = c.Friction;
            own.Restitution = c.Bounciness;
            c.own = own;
            var list = c.triggerMode ? _triggers : _statics;
            c.listIndex = list.Count;
            list.Add(c);
            if (!c.triggerMode) AddStaticProxy(c);
        }
        else
        {
            var lastPos = c.shapeLocalPos;
            var lastRot = c.shapeLocalRot;
            LocalPose(c, rb, out c.shapeLocalPos, out c.shapeLocalRot);
            bool plain = c.shapeLocalPos == Vector3.Zero && c.shapeLocalRot.IsIdentity;
            bool samePose = c.shapeLocalPos == lastPos && c.shapeLocalRot == lastRot;
            c.shape = (plain || samePose ? SpareShape(c, plain) : MovedSpare(c)) ?? MakeAttachedShape(c);
            rb.jbody!.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.listIndex = rb.colliders.Count;
            rb.colliders.Add(c);
            RefreshMass(rb);
        }
        c.syncedVersion = t.Version;
        Count(c);
    }

    private void Detach(Collider c)
    {
        Uncount(c);
        RemoveStaticProxy(c);
        if (c.own != null)
        {
            var list = c.triggerMode ? _triggers : _statics;
            RemoveAt(list, c.listIndex, static (x, i) => x.listIndex = i);
            if (_world != null && !_world.IsDisposed)
            {
                if (c.shape != null) c.own.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                Park(c.own, out c.parkedOwn);
            }
            c.own = null;
        }
        else if (c.body != null && c.shape != null)
        {
            var rb = c.body;
            RemoveAt(rb.colliders, c.listIndex, static (x, i) => x.listIndex = i);
            if (rb.jbody != null)
            {
                rb.jbody.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                RefreshMass(rb);
            }
        }
        c.listIndex = -1;
        // Kept for the next attach: a pooled collider switched on again reuses its shape.
        if (c.shape is OwnedTransformed) { c.spareOffset = c.shape; c.spareScale = c.shapeScale; }
        else if (c.shape != null) c.spareShape = c.shape;
        c.shape = null;
        c.body = null;
    }

    /// <summary>
    /// The collider's last shape when it still fits: a primitive of ours is resized in place; a shape
    /// placed off its body is kept only at the same scale (its local pose was compared by the caller).
    /// </summary>
    private static RigidBodyShape? SpareShape(Collider c, bool plain)
    {
        if (plain)
        {
            var spare = c.spareShape;
            c.spareShape = null;
            return spare != null && spare.RigidBody == null && c.TryResize(spare, c.shapeScale) ? spare : null;
        }
        var offset = c.spareOffset;
        c.spareOffset = null;
        return offset != null && offset.RigidBody == null && Near(c.spareScale, c.shapeScale) ? offset : null;
    }

    // A collider switched on again at another place on its body (a bar that stretched or moved
    // while off): its last offset shape is moved there rather than a new one made mid-play.
    private static RigidBodyShape? MovedSpare(Collider c)
    {
        var offset = SpareShape(c, plain: false) as OwnedTransformed;
        if (offset == null) return null;
        offset.Translation = JConv.J(c.shapeLocalPos);
        offset.Transformation = JConv.M(c.shapeLocalRot);
        return offset;
    }

    private static RigidBodyShape MakeAttachedShape(Collider c)
    {
        bool offset = c.shapeLocalPos != Vector3.Zero || !c.shapeLocalRot.IsIdentity;
        if (!offset) return c.MakeShape(c, c.shapeScale);
        var inner = c.MakeShape(null, c.shapeScale);
        return new OwnedTransformed(c, inner, JConv.J(c.shapeLocalPos), JConv.M(c.shapeLocalRot));
    }

    /// <summary>The volume's pose in its body's frame.</summary>
    private static void LocalPose(Collider c, Rigidbody rb, out Vector3 pos, out Quaternion rot)
    {
        var ct = c.Transform;
        if (ct == rb.Transform)
        {
            // Same object: only the centre and the axis place it, independent of where the body is.
            pos = c.Center * c.shapeScale * SignOf(ct.LossyScale);
            rot = c.AxisRotation;
            return;
        }
        var bt = rb.Transform;
        c.WorldPose(out var wp, out var wq);
        var inv = Quaternion.Conjugate(bt.Rotation);
        pos = Vector3.Transform(wp - bt.Position, inv);
        rot = Quaternion.Normalize(inv * wq);
        if (MathF.Abs(rot.W) > 1f - 1e-7f) rot = Quaternion.Identity;
        if (pos.LengthSquared() < 1e-12f) pos = Vector3.Zero;
    }

    private static Vector3 SignOf(Vector3 s) => new(s.X < 0 ? -1 : 1, s.Y < 0 ? -1 : 1, s.Z < 0 ? -1 : 1);

    /// <summary>Rebuilds a collider's shape in place (size, centre or axis changed).</summary>
    private void Rebuild(Collider c)
    {
        c.shapeScale = Collider.AbsScale(c.Transform);
        if (c.own != null)
        {
            if (c.TryResize(c.shape!, c.shapeScale))
            {
                c.WorldPose(out var wp, out var wq);
                c.own.Position = JConv.J(wp);
                c.own.Orientation = JConv.J(wq);
                MovedStaticProxy(c);
                c.syncedVersion = c.Transform.Version;
                return;
            }
            c.own.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
            c.shape = c.MakeShape(c, c.shapeScale);
            c.own.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.WorldPose(out var p, out var q);
            c.own.Position = JConv.J(p);
            c.own.Orientation = JConv.J(q);
            if (c.staticProxy != null) { RemoveStaticProxy(c); AddStaticProxy(c); }
        }
        else if (c.body?.jbody != null)
        {
            var j = c.body.jbody;
            LocalPose(c, c.body, out c.shapeLocalPos, out c.shapeLocalRot);
            bool plain = c.shapeLocalPos == Vector3.Zero && c.shapeLocalRot.IsIdentity;
            if (plain && c.TryResize(c.shape!, c.shapeScale))
            {
                RefreshMass(c.body);
                c.syncedVersion = c.Transform.Version;
                return;
            }
            j.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
            c.shape = MakeAttachedShape(c);
            j.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            RefreshMass(c.body);
        }
        c.syncedVersion = c.Transform.Version;
    }

    /// <summary>A static collider or trigger whose transform changed: follow it (and re-home it if its parent changed).</summary>
    private void SyncOwnBody(Collider c)
    {
        var t = c.Transform;
        if (t.Parent != c.cachedParent && FindBody(c) != c.body) { Detach(c); Attach(c); return; }
        c.cachedParent = t.Parent;
        var s = Collider.AbsScale(t);
        if (!Near(s, c.shapeScale)) { Rebuild(c); return; }
        c.WorldPose(out var p, out var q);
        var own = c.own!;
        var jp = JConv.J(p);
        var jq = JConv.J(q);
        bool moved = own.Position != jp || own.Orientation != jq;
        if (own.Position != jp) own.Position = jp;
        if (own.Orientation != jq) own.Orientation = jq;
        if (moved) MovedStaticProxy(c);
        c.syncedVersion = t.Version;
    }

    /// <summary>A collider on a body whose transform changed: rebuild only when its scale or place on the body changed.</summary>
    private void SyncAttached(Collider c)
    {
        var t = c.Transform;
        var rb = c.body!;
        if (t.Parent != c.cachedParent && FindBody(c) != rb) { Detach(c); Attach(c); return; }
        c.cachedParent = t.Parent;
        var s = Collider.AbsScale(t);
        if (!Near(s, c.shapeScale)) { Rebuild(c); return; }
        if (t != rb.Transform)
        {
            LocalPose(c, rb, out var lp, out var lq);
            if (!Near(lp, c.shapeLocalPos) || MathF.Abs(Quaternion.Dot(lq, c.shapeLocalRot)) < 1f - 1e-6f) { Rebuild(c); return; }
        }
        c.syncedVersion = t.Version;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * MathF.Max(1f, a.LengthSquared());

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    // ---- the static query tree and per-layer counts ----

    private DynamicTree? _staticTree;
    private readonly int[] _movingPerLayer = new int[32], _triggersPerLayer = new int[32];
    private int _movingLayers, _triggerLayers;

    /// <summary>The tree of static solid colliders (made with the first one); its pairs are never wanted.</summary>
    internal DynamicTree StaticTree => _staticTree ??= new DynamicTree(static (_, _) => false);

    private void AddStaticProxy(Collider c)
    {
        if (c.shape == null) return;
        var proxy = c.staticProxy is { } old && ReferenceEquals(old.Shape, c.shape) ? old : new StaticProxy(c, c.shape);
        c.staticProxy = proxy;
        if (proxy.InTree) return;
        StaticTree.AddProxy(proxy, active: false);
        proxy.InTree = true;
    }

    /// <summary>Out of the tree; the entry is kept for the collider's next attach with the same shape.</summary>
    private void RemoveStaticProxy(Collider c)
    {
        var proxy = c.staticProxy;
        if (proxy == null || !proxy.InTree || _staticTree == null) return;
        _staticTree.RemoveProxy(proxy);
        proxy.InTree = false;
    }

    private void MovedStaticProxy(Collider c)
    {
        var proxy = c.staticProxy;
        if (proxy == null || !proxy.InTree || _staticTree == null) return;
        _staticTree.RemoveProxy(proxy);
        _staticTree.AddProxy(proxy, active: false);
    }

    /// <summary>Counts a collider just attached under its layer: a moving or trigger collider there keeps rays on that layer in the world's tree.</summary>
    private void Count(Collider c)
    {
        bool moving = c.own == null, trigger = c.triggerMode;
        if (!moving && !trigger) return;
        c.countedLayer = c.layer;
        c.countedAsTrigger = trigger;
        var counts = trigger ? _triggersPerLayer : _movingPerLayer;
        if (counts[c.layer]++ == 0) { if (trigger) _triggerLayers |= 1 << c.layer; else _movingLayers |= 1 << c.layer; }
    }

    private void Uncount(Collider c)
    {
        int layer = c.countedLayer;
        if (layer < 0) return;
        c.countedLayer = -1;
        bool trigger = c.countedAsTrigger;
        var counts = trigger ? _triggersPerLayer : _movingPerLayer;
        if (--counts[layer] == 0) { if (trigger) _triggerLayers &= ~(1 << layer); else _movingLayers &= ~(1 << layer); }
    }

    /// <summary>A collider's object changed layer: move its count.</summary>
    private void Recount(Collider c)
    {
        if (c.countedLayer < 0) return;
        Uncount(c);
        Count(c);
    }

    /// <summary>
    /// True when every collider a ray with this mask could hit is static and solid, so the static
    /// tree gives the same answer as the world's. Not after a layer change that the next step has
    /// not yet taken in (the counts would be stale).
    /// </summary>
    private bool StaticOnly(int layerMask, bool includeTriggers)
    {
        if (_staticTree == null || Host.LayerChanges != _layerChangesSeen) return false;
        int blocking = _movingLayers | (includeTriggers ? _triggerLayers : 0);
        return (layerMask & blocking) == 0;
    }

    private long _layerChangesSeen;
}
