/*
 * Turns a radius and the transform's scale into a physics sphere: MakeShape builds the shape, and
 * TryResize updates an owned one in place through the same Scaled radius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tessel.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest axis of the scale applies.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { if (_radius == value) return; _radius = Math.Abs(value); system?.ColliderChanged(this); } }

    public float WorldRadius
    {
        get { var s = AbsScale(Transform); return _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)); }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var c = Center == Vector3.Zero ? Transform.Position : Transform.TransformPoint(Center);
            return new Bounds(c, new Vector3(WorldRadius * 2f));
        }
    }

    /// <summary>
    /// Radius 0.5 with scale (1, 3, 2) gives 0.5 * 3 = 1.5; MinSize is the floor when radius or
    /// scale is zero, which WorldRadius doesn't apply.
    /// </summary>
    private float Scaled(Vector3 s) => MathF.Max(MinSize, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));

    internal override bool TryResize(RigidBodyShape shape, Vector3 absScale)
    {
        // A shape made without an owner is a plain SphereShape, so it's refused here and left
        // unchanged.
        if (shape is not OwnedSphere sp) return false;
        sp.Radius = Scaled(absScale);
        return true;
    }

    internal override RigidBodyShape MakeShape(Collider? owner, Vector3 absScale)
    {
        float r = Scaled(absScale);
        return owner != null ? new OwnedSphere(owner, r) : new SphereShape(r);
    }
}
