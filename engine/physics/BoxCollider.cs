using System.Numerics;
using Jitter2.Collision.Shapes;
using Tessel.Core;

namespace Tessel.Physics;

/// <summary>A box of <see cref="Size"/> (full extents in local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { if (_size == value) return; _size = Vector3.Abs(value); system?.ColliderChanged(this); } }

    /// <summary>World position of the box's centre.</summary>
    public Vector3 WorldCenter => Center == Vector3.Zero ? Transform.Position : Transform.TransformPoint(Center);

    /// <summary>Full extents along the box's own axes, scaled by the transform.</summary>
    public Vector3 WorldSize => _size * AbsScale(Transform);

    /// <summary>World rotation of the box's axes.</summary>
    public Quaternion WorldRotation => Transform.Rotation;

    public override Bounds WorldBounds
    {
        get
        {
            Vector3 half = WorldSize * 0.5f;
            var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
            // Each world extent sums the box's half sizes projected on that axis.
            Vector3 e = new(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return new Bounds(WorldCenter, e * 2f);
        }
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 absScale)
    {
        if (shape is not OwnedBox b) return false;
        b.Size = JConv.J(Vector3.Max(_size * absScale, new Vector3(MinSize)));
        return true;
    }

    internal override RigidBodyShape MakeShape(Collider? owner, Vector3 absScale)
    {
        var s = JConv.J(Vector3.Max(_size * absScale, new Vector3(MinSize)));
        return owner != null ? new OwnedBox(owner, s) : new BoxShape(s);
    }
}
