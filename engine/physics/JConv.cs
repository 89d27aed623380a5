/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter2, with
 * J going to the backend and V and Q coming back.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Tessel.Physics;

/// <summary>Conversions between our math types and the backend's (same layouts, different names).</summary>
internal static class JConv
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(in Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Expects a unit quaternion, as a rotation matrix only follows from one.
    /// </summary>
    public static JMatrix M(in Quaternion q) => JMatrix.CreateFromQuaternion(J(q));
    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
