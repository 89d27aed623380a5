/*
 * Turns a radius, a full height and an axis into the backend's capsule, whose own axis is Y and
 * whose length leaves out the caps. Scaled applies the world scale; WorldBounds uses it directly,
 * while MakeShape and TryResize go through ShapeSize, which adds the minimum size. A setter that
 * changes a value tells the system, if there is one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tessel.Physics;

/// <summary>
/// A capsule along a local <see cref="Direction"/> (Y by default): <see cref="Height"/> is the full
/// length including both caps. The scale along the axis stretches the height; the larger of the
/// other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Axis _direction = Axis.Y;

    /// <summary>
    /// Turns +Y onto +X; toZ turns +Y onto +Z.
    /// </summary>
    private static readonly Quaternion toX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion toZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public float Radius { get => _radius; set { if (_radius == value) return; _radius = Math.Abs(value); system?.ColliderChanged(this); } }
    public float Height { get => _height; set { if (_height == value) return; _height = Math.Abs(value); system?.ColliderChanged(this); } }
    public Axis Direction { get => _direction; set { if (_direction == value) return; _direction = value; system?.ColliderChanged(this); } }

    internal override Quaternion AxisRotation => _direction switch
    {
        Axis.X => toX,
        Axis.Z => toZ,
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Raises the height to at least two radii, so the caps never overlap: radius 0.5 and height 2
    /// along Y at scale (3, 1, 1) give radius 1.5 and height 3, a sphere.
    /// </summary>
    private void Scaled(Vector3 s, out float radius, out float height)
    {
        float along, across;
        switch (_direction)
        {
            case Axis.X: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case Axis.Z: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        radius = _radius * across;
        height = MathF.Max(_height * along, 2f * radius);
    }

    public override Bounds WorldBounds
    {
        get
        {
            WorldPose(out var c, out var rot);
            Scaled(AbsScale(Transform), out float r, out float h);
            // Half the segment between the cap centres, projected on each world axis; adding the
            // radius covers the caps. An upright 0.5 by 2 capsule gives (0, 0.5, 0), hence size
            // (1, 2, 1).
            Vector3 axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, rot)) * (h * 0.5f - r);
            return new Bounds(c, (axis + new Vector3(r)) * 2f);
        }
    }

    private void ShapeSize(Vector3 absScale, out float r, out float length)
    {
        Scaled(absScale, out r, out float h);
        // Raise the radius before taking the caps off: the length must match the final radius, and
        // is held at 0 when the caps use up the height.
        r = MathF.Max(MinSize, r);
        length = MathF.Max(0f, h - 2f * r);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 absScale)
    {
        if (shape is not OwnedCapsule c) return false;
        ShapeSize(absScale, out float r, out float length);
        c.Radius = r;
        c.Length = length;
        return true;
    }

    internal override RigidBodyShape MakeShape(Collider? owner, Vector3 absScale)
    {
        ShapeSize(absScale, out float r, out float length);
        return owner != null ? new OwnedCapsule(owner, r, length) : new CapsuleShape(r, length);
    }
}
