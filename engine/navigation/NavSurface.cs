using System.Numerics;

namespace Tessel.Navigation;

/// <summary>
/// A walkable surface on a grid: ground cells with a height, blocked where static blockers,
/// carving obstacles or ground edges come closer than the agent radius. Paths are searched on
/// the grid and straightened, so their corners sit only where they turn around something.
/// Pure data: no scene objects; one surface per level.
/// </summary>
/// <remarks>
/// Layout: a padded grid (one blocked border cell on each side), cell (x, z) spans grid
/// coordinates [x, x + 1] × [z, z + 1]; world = origin + grid × cell size.
/// </remarks>
public sealed partial class NavSurface
{
    private const float ClearanceFloor = 0.05f;  // blockers lower than this above the ground do not block

    private readonly NavSettings _settings;
    private readonly float _h, _invH;
    private readonly float _originX, _originZ;
    private readonly int _w, _d;              // padded dimensions
    private readonly float[] _height;         // -inf where there is no ground
    private readonly byte[] _static;          // 1 where the baked ground is free
    private readonly ushort[] _carve;         // how many enabled obstacles cover the cell
    private readonly byte[] _free;            // static free and not carved
    private int _version;

    public NavSettings Settings => _settings;
    public float CellSize => _h;
    /// <summary>Cells along X and Z (without the padding border).</summary>
    public int CellsX => _w - 2;
    public int CellsZ => _d - 2;
    public Vector2 BoundsMin => new(_originX + _h, _originZ + _h);
    public Vector2 BoundsMax => new(_originX + (_w - 1) * _h, _originZ + (_d - 1) * _h);
    /// <summary>Changes whenever an obstacle carves or frees cells.</summary>
    public int Version => _version;

    private NavSurface(NavSettings settings, float originX, float originZ, int w, int d)
    {
        _settings = settings;
        _h = settings.CellSize;
        _invH = 1f / _h;
        _originX = originX; _originZ = originZ;
        _w = w; _d = d;
        int n = w * d;
        _height = new float[n];
        Array.Fill(_height, float.NegativeInfinity);
        _static = new byte[n];
        _carve = new ushort[n];
        _free = new byte[n];
        _comp = new int[n];
        _cellCorner = new int[n];
    }

    /// <summary>
    /// Bakes a surface: the top faces of <see cref="NavBakeInput.Walkable"/> boxes (no steeper than
    /// the max slope; the highest face wins where they overlap) minus what blockers cover, grown by
    /// the agent radius; ledges higher than the max climb and the ground's outer edges are kept at
    /// the same distance. An input without ground gives an empty surface (every query fails).
    /// </summary>
    public static NavSurface Bake(NavBakeInput input, NavSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        settings = (settings ?? new NavSettings()).Clone();
        settings.Validate();
        float h = settings.CellSize;

        float minX, minZ, maxX, maxZ;
        if (input.HasBounds)
        {
            minX = input.BoundsMin.X; minZ = input.BoundsMin.Y; maxX = input.BoundsMax.X; maxZ = input.BoundsMax.Y;
        }
        else
        {
            minX = minZ = float.PositiveInfinity; maxX = maxZ = float.NegativeInfinity;
            foreach (var b in input.Walkable)
            {
                b.GetBounds(out var lo, out var hi);
                minX = MathF.Min(minX, lo.X); minZ = MathF.Min(minZ, lo.Z);
                maxX = MathF.Max(maxX, hi.X); maxZ = MathF.Max(maxZ, hi.Z);
            }
            if (input.Walkable.Count == 0) { minX = minZ = 0; maxX = maxZ = h; }
        }
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minZ) || !float.IsFinite(maxZ))
            throw new ArgumentException("Navigation bake: the ground or the bounds are not finite numbers.");
        int cx = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / h - 1e-4f));
        int cz = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / h - 1e-4f));
        if ((long)(cx + 2) * (cz + 2) > settings.MaxCells)
            throw new ArgumentException($"Navigation bake: {cx} × {cz} cells of {h} m exceed the limit of {settings.MaxCells} cells; use bigger cells or smaller bounds.");

        var s = new NavSurface(settings, minX - h, minZ - h, cx + 2, cz + 2);
        s.RasteriseGround(input.Walkable);
        var cells = new List<int>();
        var blocked = new byte[s._height.Length];
        foreach (var b in input.Blockers)
        {
            cells.Clear();
            s.CollectCells(b, cells);
            foreach (int c in cells) blocked[c] = 1;
        }
        s.Erode(blocked);
        Array.Copy(s._static, s._free, s._free.Length);
        s.RebuildDerived();
        return s;
    }

    // ---- baking ----

    private void RasteriseGround(List<NavBox> walkable)
    {
        float minUp = MathF.Cos(_settings.MaxSlope * (MathF.PI / 180f)) - 1e-4f;
        foreach (var b in walkable)
        {
            b.GetBounds(out var lo, out var hi);
            CellRange(lo.X, lo.Z, hi.X, hi.Z, 0, out int x0, out int z0, out int x1, out int z1);
            bool aligned = b.IsAxisAligned;
            float alignedTop = b.Center.Y + b.Size.Y * 0.5f;
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float wx = _originX + (x + 0.5f) * _h, wz = _originZ + (z + 0.5f) * _h;
                float y;
                if (aligned)
                {
                    if (wx < lo.X || wx > hi.X || wz < lo.Z || wz > hi.Z) continue;
                    y = alignedTop;
                }
                else if (!b.TopAt(wx, wz, out y, out var n) || n.Y < minUp) continue;
                int i = z * _w + x;
                if (y > _height[i]) _height[i] = y;
            }
        }
    }

    /// <summary>Inclusive range of inner cells whose centres may lie within <paramref name="grow"/> of the rectangle.</summary>
    private void CellRange(float minX, float minZ, float maxX, float maxZ, float grow, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(1, (int)MathF.Floor((minX - grow - _originX) * _invH - 0.5f));
        z0 = Math.Max(1, (int)MathF.Floor((minZ - grow - _originZ) * _invH - 0.5f));
        x1 = Math.Min(_w - 2, (int)MathF.Ceiling((maxX + grow - _originX) * _invH - 0.5f));
        z1 = Math.Min(_d - 2, (int)MathF.Ceiling((maxZ + grow - _originZ) * _invH - 0.5f));
    }

    /// <summary>
    /// Ground cells a box takes from the agent: the box reaches into the cell's column (from just
    /// above the ground up to the agent height) and its footprint comes closer than the agent
    /// radius to the cell centre.
    /// </summary>
    private void CollectCells(in NavBox box, List<int> cells)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        box.GetCorners(corners);
        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        Span<Vector2> pts = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            var c = corners[i];
            minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z);
            pts[i] = new Vector2(c.X, c.Z);
        }
        Span<Vector2> hull = stackalloc Vector2[17];
        int hn = box.IsAxisAligned ? 0 : ConvexHull(pts, hull);
        float r = _settings.AgentRadius, r2 = r * r;
        float top = _settings.AgentHeight;
        CellRange(minX, minZ, maxX, maxZ, r, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int i = z * _w + x;
            float g = _height[i];
            if (float.IsNegativeInfinity(g) || maxY <= g + ClearanceFloor || minY >= g + top) continue;
            var p = new Vector2(_originX + (x + 0.5f) * _h, _originZ + (z + 0.5f) * _h);
            float d2;
            if (hn == 0)
            {
                float dx = MathF.Max(0, MathF.Max(minX - p.X, p.X - maxX));
                float dz = MathF.Max(0, MathF.Max(minZ - p.Y, p.Y - maxZ));
                d2 = dx * dx + dz * dz;
            }
            else d2 = DistanceSquaredToConvex(p, hull[..hn]);
            if (d2 < r2 || (r == 0 && d2 == 0)) cells.Add(i);
        }
    }

    /// <summary>Counter-clockwise convex hull (monotone chain); duplicates and collinear points dropped.</summary>
    private static int ConvexHull(Span<Vector2> pts, Span<Vector2> hull)
    {
        // insertion sort by (x, y): eight points
        for (int i = 1; i < pts.Length; i++)
        {
            var v = pts[i]; int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f) k--;
            hull[k++] = pts[i];
        }
        return Math.Max(1, k - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static float DistanceSquaredToConvex(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length == 1) return Vector2.DistanceSquared(p, poly[0]);
        bool inside = poly.Length >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Length];
            if (Cross(a, b, p) < 0) inside = false;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return inside ? 0 : best;
    }

    /// <summary>
    /// A ground cell is free when no blocker took it and every cell within the agent radius has
    /// ground at a height the agent could walk to (the step allowed is the max climb, or the rise of
    /// the max slope over the distance when that is more, so ramps stay free and ledges do not).
    /// </summary>
    private void Erode(byte[] blocked)
    {
        float r = _settings.AgentRadius;
        float climb = _settings.MaxClimb;
        float slope = MathF.Tan(_settings.MaxSlope * (MathF.PI / 180f));
        int reach = (int)MathF.Ceiling(r * _invH + 0.5f);
        var offs = new List<(int dx, int dz, float step, bool edge)>();
        for (int dz = -reach; dz <= reach; dz++)
        for (int dx = -reach; dx <= reach; dx++)
        {
            if (dx == 0 && dz == 0) continue;
            float sx = MathF.Max(0, MathF.Abs(dx) - 0.5f) * _h, sz = MathF.Max(0, MathF.Abs(dz) - 0.5f) * _h;
            bool edge = sx * sx + sz * sz < r * r;
            bool side = Math.Abs(dx) + Math.Abs(dz) == 1;
            if (edge || side) offs.Add((dx, dz, MathF.Max(climb, MathF.Sqrt(dx * dx + dz * dz) * _h * slope), edge));
        }
        var o = offs.ToArray();
        for (int z = 1; z < _d - 1; z++)
        for (int x = 1; x < _w - 1; x++)
        {
            int i = z * _w + x;
            float g = _height[i];
            if (float.IsNegativeInfinity(g) || blocked[i] != 0) continue;
            bool ok = true;
            for (int k = 0; k < o.Length && ok; k++)
            {
                int ex = x + o[k].dx, ez = z + o[k].dz;
                float e = ex >= 0 && ez >= 0 && ex < _w && ez < _d ? _height[ez * _w + ex] : float.NegativeInfinity;
                if (float.IsNegativeInfinity(e)) ok = !o[k].edge;
                else if (MathF.Abs(e - g) > o[k].step) ok = false;
            }
            if (ok) _static[i] = 1;
        }
    }

    // ---- grid helpers ----

    private float Gx(float worldX) => (worldX - _originX) * _invH;
    private float Gz(float worldZ) => (worldZ - _originZ) * _invH;
    private Vector3 World(float gx, float gz, int cell) => new(_originX + gx * _h, _height[cell], _originZ + gz * _h);

    /// <summary>The inner cell holding grid point (gx, gz), or -1 outside the grid.</summary>
    private int CellAt(float gx, float gz)
    {
        if (!(gx >= 1 && gz >= 1 && gx < _w - 1 && gz < _d - 1)) return -1;
        return (int)gz * _w + (int)gx;
    }

    /// <summary>Whether the surface is free at a world point (X and Z; the cell's ground height is not compared).</summary>
    public bool IsFree(Vector3 world)
    {
        int c = CellAt(Gx(world.X), Gz(world.Z));
        return c >= 0 && _free[c] != 0;
    }

    /// <summary>Ground height of the cell under a world point, or negative infinity off the ground.</summary>
    public float HeightAt(Vector3 world)
    {
        int c = CellAt(Gx(world.X), Gz(world.Z));
        return c >= 0 ? _height[c] : float.NegativeInfinity;
    }
}
