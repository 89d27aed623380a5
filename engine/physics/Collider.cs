using System.Numerics;
using Jitter2.Collision.Shapes;
using Tessel.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tessel.Physics;

/// <summary>
/// A collision volume on an object. It belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// object or an ancestor (its shapes move with that body); without one it is static. A trigger
/// never blocks: it reports enter and leave to the components of both objects instead. The
/// object's layer decides what it collides with; the transform's scale applies. Disabling the
/// component or deactivating the object removes it from the world.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction;
    private float _bounciness;

    [RuntimeOnly] internal PhysicsSystem? system;
    [RuntimeOnly] internal int id = -1;
    [RuntimeOnly] internal int serial;
    [RuntimeOnly] internal Rigidbody? body;
    [RuntimeOnly] internal JRigidBody? own;
    [RuntimeOnly] internal RigidBodyShape? shape;
    /// <summary>While switched off: the last shape and own body, reused when switched on again.</summary>
    [RuntimeOnly] internal RigidBodyShape? spareShape, spareOffset;
    [RuntimeOnly] internal Vector3 spareScale;
    [RuntimeOnly] internal JRigidBody? parkedOwn;
    /// <summary>A static solid collider's entry in the static query tree (null otherwise).</summary>
    [RuntimeOnly] internal StaticProxy? staticProxy;
    /// <summary>The layer this collider is counted under in the system's per-layer counts (-1: not counted).</summary>
    [RuntimeOnly] internal int countedLayer = -1;
    [RuntimeOnly] internal bool countedAsTrigger;
    [RuntimeOnly] internal bool triggerMode;
    [RuntimeOnly] internal int syncedVersion;
    [RuntimeOnly] internal Vector3 shapeScale;
    [RuntimeOnly] internal Vector3 shapeLocalPos;
    [RuntimeOnly] internal Quaternion shapeLocalRot;
    [RuntimeOnly] internal Transform? cachedParent;
    [RuntimeOnly] internal int listIndex = -1;
    [RuntimeOnly] internal bool rideAlong;
    [RuntimeOnly] internal int layer;
    /// <summary>Counted in its system's room for colliders (from its first time in the world until destroyed).</summary>
    [RuntimeOnly] internal bool known;

    /// <summary>Offset of the volume in the object's local space (scaled with it).</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; system?.ColliderChanged(this); } }

    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; system?.ColliderModeChanged(this); } }

    /// <summary>Sliding friction, 0 by default so that velocities written every step track exactly. A body uses the largest of its colliders'.</summary>
    public float Friction { get => _friction; set { _friction = Math.Max(0f, value); system?.ColliderMaterialChanged(this); } }

    /// <summary>Restitution from 0 (no bounce, the default) to 1. A body uses the largest of its colliders'.</summary>
    public float Bounciness { get => _bounciness; set { _bounciness = Math.Clamp(value, 0f, 1f); system?.ColliderMaterialChanged(this); } }

    /// <summary>The body this collider moves with, or null for a static collider (and while not in the world).</summary>
    public Rigidbody? AttachedRigidbody => id >= 0 ? body : null;

    /// <summary>True while the collider is part of the physics world (enabled on an active object).</summary>
    public bool IsInWorld => id >= 0;

    /// <summary>The world-space axis-aligned box around the volume, from the current transform.</summary>
    public abstract Bounds WorldBounds { get; }

    protected sealed override void OnEnable() => Host.GetSystem<PhysicsSystem>().Register(this);
    protected sealed override void OnDisable() => system?.Unregister(this);
    protected sealed override void OnDestroyed() => system?.ReleaseParked(this);

    /// <summary>The shape at the given absolute world scale; owned when it goes into the tree.</summary>
    internal abstract RigidBodyShape MakeShape(Collider? owner, Vector3 absScale);

    /// <summary>Resizes an owned primitive in place (no allocation while a scale is tweened); false when it is not one of ours.</summary>
    internal abstract bool TryResize(RigidBodyShape shape, Vector3 absScale);

    /// <summary>Rotation from the backend shape's frame to the object's local frame (a capsule's axis).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Centre and rotation of the volume in world space.</summary>
    internal void WorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = _center == Vector3.Zero ? t.Position : t.TransformPoint(_center);
        rotation = t.Rotation;
        var axis = AxisRotation;
        if (!axis.IsIdentity) rotation = Quaternion.Normalize(rotation * axis);
    }

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);

    /// <summary>Sizes below this are raised to it: the backend refuses empty shapes, and a volume scaled to zero stays a point.</summary>
    internal const float MinSize = 1e-4f;
}
