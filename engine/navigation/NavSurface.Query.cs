using System.Numerics;

namespace Tessel.Navigation;

// Path queries. Shortest paths on the free cells bend only at corner cells, so a query towards a
// goal needs each corner's distance to the goal (one small search over the corner graph, shared
// by every query towards the same goal); an agent then picks the corner it sees with the least
// distance-through-it and follows the chain. Plain A* on the cells is the fallback.
public sealed partial class NavSurface
{
    private const float CrossEps = 1e-5f;

    private sealed class GoalField
    {
        public float Gx, Gz;
        public int Cell, Version = -1;
        public long Stamp;
        // As long as the corner arrays (64 to start), grown with them: a field's first build, or
        // its first after the corners grew (a gate opened), then makes nothing in play.
        public float[] Dist = new float[64];
        public int[] Next = new int[64];

        public void Grow(int corners)
        {
            if (Dist.Length >= corners) return;
            Dist = new float[corners];
            Next = new int[corners];
        }
    }

    private sealed class ClosestCache
    {
        public float Tx, Tz;
        public int Region, Version = -1;
        public long Stamp;
        public float Gx, Gz;
        public int Cell;
    }

    private readonly GoalField[] _fields = { new(), new(), new(), new() };
    private readonly ClosestCache[] _closest = { new(), new(), new(), new() };
    private long _clock;
    private readonly MinHeap _heap = new();
    private float[] _candF = new float[64];
    private int[] _candC = new int[64];

    /// <summary>Goal fields computed so far (each serves every query towards one goal point while the surface is unchanged).</summary>
    public long GoalFieldsBuilt { get; private set; }
    /// <summary>Shared queries that saw no corner and fell back to a plain search (expected to stay 0).</summary>
    public long FallbackSearches { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> with the corners of a path from <paramref name="from"/> to
    /// <paramref name="to"/>: the start snapped onto the surface, the corners where the path turns,
    /// then the end (snapped) or, when the end cannot be reached, the reachable point closest to
    /// it. Returns false and leaves fewer than two corners when the start is farther than the snap
    /// distance from the surface.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        EnsureBuilt();
        if (!Ends(from, to, out float sx, out float sz, out int sc, out float gx, out float gz, out int gc, out var status)) return false;
        path.Status = status;
        path.Add(World(sx, sz, sc));
        if (sc == gc || Visible(sx, sz, gx, gz))
        {
            path.Add(World(gx, gz, gc));
            return true;
        }
        var field = Field(gx, gz, gc);
        int first = BestCorner(field, sx, sz, _comp[sc]);
        if (first < 0)
        {
            FallbackSearches++;
            return AStarFill(sx, sz, sc, gx, gz, gc, path);
        }
        for (int c = first; c >= 0; c = field.Next[c]) path.Add(World(_cornerX[c], _cornerZ[c], _cornerCell[c]));
        path.Add(World(gx, gz, gc));
        return true;
    }

    /// <summary>Snaps the start and chooses the goal; false when the start is off the surface.</summary>
    private bool Ends(Vector3 from, Vector3 to, out float sx, out float sz, out int sc, out float gx, out float gz, out int gc, out NavPathStatus status)
    {
        gx = gz = 0; gc = -1; status = NavPathStatus.Invalid;
        if (!Snap(from, _settings.SnapDistance, out sx, out sz, out sc)) return false;
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Z)) return false;
        int region = _comp[sc];
        float tx = Gx(to.X), tz = Gz(to.Z);
        int tc = CellAt(tx, tz);
        if (tc >= 0 && _comp[tc] == region)
        {
            gx = tx; gz = tz; gc = tc;
            status = NavPathStatus.Complete;
            return true;
        }
        Closest(tx, tz, region, out gx, out gz, out gc);
        float ddx = (gx - tx) * _h, ddz = (gz - tz) * _h;
        status = ddx * ddx + ddz * ddz <= _settings.SnapDistance * _settings.SnapDistance ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    private GoalField Field(float gx, float gz, int gc)
    {
        long stamp = ++_clock;
        GoalField? oldest = null;
        foreach (var f in _fields)
        {
            if (f.Version == _version && f.Gx == gx && f.Gz == gz) { f.Stamp = stamp; return f; }
            if (oldest == null || f.Stamp < oldest.Stamp) oldest = f;
        }
        var field = oldest!;
        field.Gx = gx; field.Gz = gz; field.Cell = gc; field.Version = _version; field.Stamp = stamp;
        BuildField(field);
        GoalFieldsBuilt++;
        return field;
    }

    /// <summary>Distance from every corner of the goal's region to the goal, and the next corner on the way.</summary>
    private void BuildField(GoalField field)
    {
        int k = _cornerSlots;
        if (field.Dist.Length < k) { field.Dist = new float[_cornerCell.Length]; field.Next = new int[_cornerCell.Length]; }
        var dist = field.Dist; var next = field.Next;
        Array.Fill(dist, float.PositiveInfinity, 0, k);
        int region = _comp[field.Cell];
        float gx = field.Gx, gz = field.Gz;
        var heap = _heap;
        heap.Clear();
        for (int c = 0; c < k; c++)
        {
            int cell = _cornerCell[c];
            if (cell < 0 || _comp[cell] != region) continue;
            float dx = _cornerX[c] - gx, dz = _cornerZ[c] - gz;
            if (!Visible(gx, gz, _cornerX[c], _cornerZ[c])) continue;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            dist[c] = d; next[c] = -1;
            heap.Push(d, c);
        }
        int words = _words;
        var vis = _vis;
        while (heap.Count > 0)
        {
            int c = heap.Pop(out float d);
            if (d > dist[c]) continue;
            float cx = _cornerX[c], cz = _cornerZ[c];
            int row = c * words;
            for (int wi = 0; wi < words; wi++)
            {
                ulong bits = vis[row + wi];
                while (bits != 0)
                {
                    int n = (wi << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    float ex = _cornerX[n] - cx, ez = _cornerZ[n] - cz;
                    float nd = d + MathF.Sqrt(ex * ex + ez * ez);
                    if (nd < dist[n]) { dist[n] = nd; next[n] = c; heap.Push(nd, n); }
                }
            }
        }
    }

    /// <summary>The corner, seen from the start, through which the goal is nearest; -1 when none is seen.</summary>
    private int BestCorner(GoalField field, float sx, float sz, int region)
    {
        int k = _cornerSlots;
        if (_candF.Length < k) { _candF = new float[_cornerCell.Length]; _candC = new int[_cornerCell.Length]; }
        var dist = field.Dist; var candF = _candF; var candC = _candC;
        int n = 0;
        for (int c = 0; c < k; c++)
        {
            float d = dist[c];
            if (float.IsPositiveInfinity(d)) continue;
            float dx = _cornerX[c] - sx, dz = _cornerZ[c] - sz;
            candF[n] = d + MathF.Sqrt(dx * dx + dz * dz);
            candC[n++] = c;
        }
        // cheapest first: the first one in sight is the best one in sight
        while (n > 0)
        {
            int bi = 0;
            float bf = candF[0];
            for (int i = 1; i < n; i++) if (candF[i] < bf) { bf = candF[i]; bi = i; }
            int c = candC[bi];
            if (Visible(sx, sz, _cornerX[c], _cornerZ[c])) return c;
            n--;
            candF[bi] = candF[n]; candC[bi] = candC[n];
        }
        return -1;
    }

    /// <summary>The point of a region closest (horizontally) to grid point (tx, tz).</summary>
    private void Closest(float tx, float tz, int region, out float gx, out float gz, out int gc)
    {
        long stamp = ++_clock;
        ClosestCache? oldest = null;
        foreach (var e in _closest)
        {
            if (e.Version == _version && e.Region == region && e.Tx == tx && e.Tz == tz)
            {
                e.Stamp = stamp; gx = e.Gx; gz = e.Gz; gc = e.Cell; return;
            }
            if (oldest == null || e.Stamp < oldest.Stamp) oldest = e;
        }
        // usually the end is just off the surface: look around it first, then everywhere
        if (!Nearest(tx, tz, _settings.SnapDistance * _invH, float.NaN, out gx, out gz, out gc, region))
            ClosestAnywhere(tx, tz, region, out gx, out gz, out gc);
        var entry = oldest!;
        entry.Tx = tx; entry.Tz = tz; entry.Region = region; entry.Version = _version; entry.Stamp = stamp;
        entry.Gx = gx; entry.Gz = gz; entry.Cell = gc;
    }

    private void ClosestAnywhere(float tx, float tz, int region, out float gx, out float gz, out int gc)
    {
        float best = float.PositiveInfinity;
        gx = gz = 0; gc = -1;
        var comp = _comp;
        for (int z = 1; z < _d - 1; z++)
        {
            float cz = Math.Clamp(tz, z + Inset, z + 1 - Inset), ddz = cz - tz;
            float dz2 = ddz * ddz;
            if (dz2 >= best) continue;
            int row = z * _w;
            for (int x = 1; x < _w - 1; x++)
            {
                if (comp[row + x] != region) continue;
                float cx = Math.Clamp(tx, x + Inset, x + 1 - Inset), ddx = cx - tx;
                float d2 = ddx * ddx + dz2;
                if (d2 < best) { best = d2; gx = cx; gz = cz; gc = row + x; }
            }
        }
    }

    // points placed inside a cell stay this far (in cells) from its sides, so lines from them never graze a blocked neighbour
    private const float Inset = 0.02f;

    /// <summary>Snaps a world point to the nearest free point within <paramref name="maxDistance"/> (horizontally).</summary>
    private bool Snap(Vector3 p, float maxDistance, out float gx, out float gz, out int cell)
    {
        gx = gz = 0; cell = -1;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        float px = Gx(p.X), pz = Gz(p.Z);
        int c = CellAt(px, pz);
        if (c >= 0 && _free[c] != 0) { gx = px; gz = pz; cell = c; return true; }
        return Nearest(px, pz, maxDistance * _invH, float.NaN, out gx, out gz, out cell);
    }

    /// <summary>
    /// Nearest free point to grid point (px, pz) within <paramref name="maxCells"/>, in the given
    /// region unless it is 0; with a finite <paramref name="y"/>, distance is measured in 3-D
    /// against the cells' ground heights.
    /// </summary>
    private bool Nearest(float px, float pz, float maxCells, float y, out float gx, out float gz, out int cell, int region = 0)
    {
        gx = gz = 0; cell = -1;
        float best = maxCells * maxCells;
        float dyScale = _invH * _invH;
        int cx = (int)MathF.Floor(px), cz = (int)MathF.Floor(pz);
        int reach = (int)MathF.Ceiling(maxCells) + 1;
        bool found = false;
        for (int ring = 0; ring <= reach; ring++)
        {
            // the nearest point of ring r is at least r - 1 cells away
            float lower = ring - 1;
            if (lower > 0 && lower * lower > best) break;
            int zMin = cz - ring, zMax = cz + ring;
            for (int z = Math.Max(1, zMin); z <= Math.Min(_d - 2, zMax); z++)
            {
                bool edgeRow = z == zMin || z == zMax;
                int step = edgeRow ? 1 : 2 * ring;
                for (int x = cx - ring; x <= cx + ring; x += Math.Max(1, step))
                {
                    if (x < 1 || x > _w - 2) continue;
                    int i = z * _w + x;
                    if (_free[i] == 0 || (region != 0 && _comp[i] != region)) continue;
                    float qx = Math.Clamp(px, x + Inset, x + 1 - Inset), qz = Math.Clamp(pz, z + Inset, z + 1 - Inset);
                    float d2 = (qx - px) * (qx - px) + (qz - pz) * (qz - pz);
                    if (!float.IsNaN(y)) { float dy = _height[i] - y; d2 += dy * dy * dyScale; }
                    if (d2 <= best) { best = d2; gx = qx; gz = qz; cell = i; found = true; }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// The free surface point nearest to <paramref name="point"/> (3-D distance to the ground), if
    /// one lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onSurface)
    {
        onSurface = point;
        EnsureBuilt();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z) || !(maxDistance >= 0)) return false;
        float px = Gx(point.X), pz = Gz(point.Z);
        int c = CellAt(px, pz);
        if (c >= 0 && _free[c] != 0 && MathF.Abs(_height[c] - point.Y) <= maxDistance)
        {
            onSurface = World(px, pz, c);
            return true;
        }
        if (!Nearest(px, pz, maxDistance * _invH, point.Y, out float gx, out float gz, out int cell)) return false;
        onSurface = World(gx, gz, cell);
        return true;
    }

    /// <summary>
    /// Walks the surface in a straight line from <paramref name="from"/> (snapped) towards
    /// <paramref name="to"/>. Returns true when something blocks it; <paramref name="hit"/> then
    /// holds the last free point. False when the line is clear (hit at <paramref name="to"/>) or the
    /// start is off the surface (hit at the start).
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        hit = default;
        EnsureBuilt();
        if (!Snap(from, _settings.SnapDistance, out float ax, out float az, out int ac) || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
        {
            hit.Position = from;
            return false;
        }
        float bx = Gx(to.X), bz = Gz(to.Z);
        float t = Trace(ax, az, bx, bz);
        float hx = ax + (bx - ax) * t, hz = az + (bz - az) * t;
        int hc = CellAt(hx, hz);
        if (hc < 0 || _free[hc] == 0) hc = ac;
        hit.Position = World(hx, hz, hc);
        hit.Distance = MathF.Sqrt((hx - ax) * (hx - ax) + (hz - az) * (hz - az)) * _h;
        hit.Hit = t < 1f;
        return hit.Hit;
    }

    /// <summary>Whether the straight line between two points stays on the free surface.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        EnsureBuilt();
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z)) return false;
        float ax = Gx(from.X), az = Gz(from.Z), bx = Gx(to.X), bz = Gz(to.Z);
        int a = CellAt(ax, az), b = CellAt(bx, bz);
        return a >= 0 && b >= 0 && Visible(ax, az, bx, bz);
    }

    /// <summary>
    /// Whether the segment between two grid points (both inside the padded grid) crosses only
    /// free cells. Passing exactly through a cell corner needs both side cells free.
    /// </summary>
    private bool Visible(float ax, float az, float bx, float bz)
    {
        var free = _free;
        int x = (int)ax, z = (int)az;
        int idx = z * _w + x;
        if (free[idx] == 0) return false;
        int n = Math.Abs((int)bx - x) + Math.Abs((int)bz - z);
        if (n == 0) return true;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? _w : -_w;
        float tdx = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = dx > 0 ? (x + 1 - ax) * tdx : dx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = dz > 0 ? (z + 1 - az) * tdz : dz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        while (n > 0)
        {
            float diff = tmx - tmz;
            if (diff < -CrossEps) { idx += sx; tmx += tdx; n--; }
            else if (diff > CrossEps) { idx += sz; tmz += tdz; n--; }
            else
            {
                if (free[idx + sx] == 0 || free[idx + sz] == 0) return false;
                idx += sx + sz; tmx += tdx; tmz += tdz; n -= 2;
            }
            if (free[idx] == 0) return false;
        }
        return true;
    }

    /// <summary>How far along the segment (0..1) the free surface reaches; 1 when it is clear.</summary>
    private float Trace(float ax, float az, float bx, float bz)
    {
        var free = _free;
        // the far end may lie off the grid: clip the walk to the grid
        int x = (int)ax, z = (int)az;
        int idx = z * _w + x;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? _w : -_w;
        float tdx = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = dx > 0 ? (x + 1 - ax) * tdx : dx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = dz > 0 ? (z + 1 - az) * tdz : dz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        const float back = 1e-4f;
        while (true)
        {
            float diff = tmx - tmz;
            float t = MathF.Min(tmx, tmz);
            if (t >= 1f) return 1f;
            if (diff < -CrossEps) { idx += sx; tmx += tdx; }
            else if (diff > CrossEps) { idx += sz; tmz += tdz; }
            else
            {
                if (free[idx + sx] == 0 || free[idx + sz] == 0) return MathF.Max(0, t - back);
                idx += sx + sz; tmx += tdx; tmz += tdz;
            }
            if (free[idx] == 0) return MathF.Max(0, t - back);
        }
    }
}
