using System.Numerics;

namespace Tessel.Navigation;

/// <summary>An oriented box in world space: centre, full size and rotation.</summary>
public readonly struct NavBox
{
    public readonly Vector3 Center;
    public readonly Vector3 Size;
    public readonly Quaternion Rotation;

    public NavBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Center = center;
        Size = new Vector3(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z));
        Rotation = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
    }

    public NavBox(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }

    /// <summary>An axis-aligned box spanning two corners.</summary>
    public static NavBox FromMinMax(Vector3 min, Vector3 max)
        => new((min + max) * 0.5f, max - min, Quaternion.Identity);

    /// <summary>A thin ground slab whose top face is the rectangle (x0, z0)–(x1, z1) at height <paramref name="top"/>.</summary>
    public static NavBox Ground(float x0, float z0, float x1, float z1, float top = 0f)
        => FromMinMax(new Vector3(MathF.Min(x0, x1), top - 0.1f, MathF.Min(z0, z1)), new Vector3(MathF.Max(x0, x1), top, MathF.Max(z0, z1)));

    public bool IsAxisAligned => MathF.Abs(Rotation.W) >= 1f - 1e-7f;

    /// <summary>The eight corners in world space.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        Vector3 e = Size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? e.X : -e.X, (i & 2) != 0 ? e.Y : -e.Y, (i & 4) != 0 ? e.Z : -e.Z);
            corners[i] = Center + Vector3.Transform(local, Rotation);
        }
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        GetCorners(c);
        min = max = c[0];
        for (int i = 1; i < 8; i++) { min = Vector3.Min(min, c[i]); max = Vector3.Max(max, c[i]); }
    }

    /// <summary>
    /// Where a vertical line at (x, z) first enters the box from above: the height and the
    /// world normal of the face it enters through. False when the line misses the box.
    /// </summary>
    public bool TopAt(float x, float z, out float y, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(Rotation);
        Vector3 e = Size * 0.5f;
        float topY = Center.Y + e.Length() + 1f;
        Vector3 o = Vector3.Transform(new Vector3(x, topY, z) - Center, inv);
        Vector3 d = Vector3.Transform(new Vector3(0, -1, 0), inv);
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = 1; float sign = 1;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ea = a == 0 ? e.X : a == 1 ? e.Y : e.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -ea || oa > ea) { y = 0; normal = default; return false; }
                continue;
            }
            float t1 = (-ea - oa) / da, t2 = (ea - oa) / da;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tNear) { tNear = t1; axis = a; sign = s; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) { y = 0; normal = default; return false; }
        }
        y = topY - tNear;
        var n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(n, Rotation);
        return true;
    }

    public override string ToString() => $"NavBox(centre {Center}, size {Size})";
}
