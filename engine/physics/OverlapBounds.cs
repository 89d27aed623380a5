using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tessel.Physics;

/// <summary>
/// Settles a trigger's overlap with a shape from the shape's bounding box where the box alone
/// decides it (wholly inside a box or sphere trigger, or clear of it), so the trigger pass runs
/// the exact convex test only for the shapes that straddle the trigger's surface: a bar full of
/// caught bodies, or a crowd standing in a trigger area, is mostly wholly inside.
/// </summary>
internal static class OverlapBounds
{
    public const int Apart = -1, Unknown = 0, Inside = 1;

    /// <summary>The trigger's shape with its body's pose against an axis-aligned box.</summary>
    public static int Classify(RigidBodyShape trigger, in JQuaternion orientation, in JVector position, in JBoundingBox box)
    {
        var c = JConv.V(box.Center);
        var e = (JConv.V(box.Max) - JConv.V(box.Min)) * 0.5f;
        var p = JConv.V(position);
        switch (trigger)
        {
            case BoxShape b:
            {
                var half = JConv.V(b.Size) * 0.5f;
                var m = Matrix4x4.CreateFromQuaternion(JConv.Q(orientation));
                var d = c - p;
                bool inside = true;
                for (int i = 0; i < 3; i++)
                {
                    var axis = i == 0 ? new Vector3(m.M11, m.M12, m.M13) : i == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33);
                    float h = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
                    float dist = MathF.Abs(Vector3.Dot(d, axis));
                    float reach = e.X * MathF.Abs(axis.X) + e.Y * MathF.Abs(axis.Y) + e.Z * MathF.Abs(axis.Z);
                    // Kept clear of rounding: a box that only touches is left to the exact test.
                    if (dist > h + reach + 1e-4f) return Apart;
                    if (dist + reach > h - 1e-4f) inside = false;
                }
                return inside ? Inside : Unknown;
            }
            case SphereShape s:
            {
                float r = s.Radius;
                var near = Vector3.Clamp(p, c - e, c + e);
                if (Vector3.DistanceSquared(near, p) > (r + 1e-4f) * (r + 1e-4f)) return Apart;
                var far = c + new Vector3(p.X < c.X ? e.X : -e.X, p.Y < c.Y ? e.Y : -e.Y, p.Z < c.Z ? e.Z : -e.Z);
                return Vector3.DistanceSquared(far, p) < (r - 1e-4f) * (r - 1e-4f) ? Inside : Unknown;
            }
            default:
                return Unknown;
        }
    }
}
