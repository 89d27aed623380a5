using System.Numerics;

namespace Tessel.Navigation;

// What queries need besides the free cells: connected regions, the corner cells that paths bend
// at, and which corners see each other. Kept in step with obstacle changes lazily, by redoing only
// the corners and corner pairs near the changed cells.
public sealed partial class NavSurface
{
    private readonly int[] _comp;        // region id per cell, 0 where blocked
    private readonly int[] _cellCorner;  // corner slot per cell, 0 = none (slots are stored + 1)
    private int _builtVersion = -1;

    // corners: slot arrays, a slot is alive while _cornerCell[s] >= 0
    private int _cornerSlots;
    private int _cornerAlive;
    private int[] _cornerCell = new int[64];
    private byte[] _cornerQuad = new byte[64];
    private float[] _cornerX = new float[64], _cornerZ = new float[64];
    private readonly Stack<int> _cornerFree = new();
    private int _words = 1;                // ulong words per visibility row
    private ulong[] _vis = new ulong[64];  // corner × corner visibility bits

    // cells changed since the last rebuild
    private int _dirtyX0 = int.MaxValue, _dirtyZ0 = int.MaxValue, _dirtyX1 = -1, _dirtyZ1 = -1;
    private readonly List<int> _newCorners = new();

    /// <summary>Corners paths may bend at (for tests and tools).</summary>
    public int CornerCount { get { EnsureBuilt(); return _cornerAlive; } }

    /// <summary>Applies pending obstacle changes now instead of at the next query.</summary>
    public void Refresh() => EnsureBuilt();

    private void MarkDirty(int cell)
    {
        int x = cell % _w, z = cell / _w;
        if (x < _dirtyX0) _dirtyX0 = x;
        if (x > _dirtyX1) _dirtyX1 = x;
        if (z < _dirtyZ0) _dirtyZ0 = z;
        if (z > _dirtyZ1) _dirtyZ1 = z;
    }

    private void EnsureBuilt()
    {
        if (_builtVersion == _version) return;
        UpdateDerived();
    }

    private void RebuildDerived()
    {
        _dirtyX0 = 0; _dirtyZ0 = 0; _dirtyX1 = _w - 1; _dirtyZ1 = _d - 1;
        UpdateDerived();
    }

    private void UpdateDerived()
    {
        _builtVersion = _version;
        if (_dirtyX1 < 0) return;
        int x0 = Math.Max(1, _dirtyX0 - 1), z0 = Math.Max(1, _dirtyZ0 - 1);
        int x1 = Math.Min(_w - 2, _dirtyX1 + 1), z1 = Math.Min(_d - 2, _dirtyZ1 + 1);
        _dirtyX0 = _dirtyZ0 = int.MaxValue; _dirtyX1 = _dirtyZ1 = -1;

        LabelRegions();

        // corners in the changed area are found again
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int c = z * _w + x;
            if (_cellCorner[c] != 0) RemoveCorner(_cellCorner[c] - 1);
        }
        _newCorners.Clear();
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int c = z * _w + x;
            byte quad = CornerQuad(c);
            if (quad != 0) _newCorners.Add(AddCorner(c, quad));
        }

        // pairs whose segment crosses the changed area may have gained or lost sight
        float rx0 = x0, rz0 = z0, rx1 = x1 + 1, rz1 = z1 + 1;
        for (int a = 0; a < _cornerSlots; a++)
        {
            if (_cornerCell[a] < 0) continue;
            for (int b = a + 1; b < _cornerSlots; b++)
            {
                if (_cornerCell[b] < 0) continue;
                if (!SegmentHitsRect(_cornerX[a], _cornerZ[a], _cornerX[b], _cornerZ[b], rx0, rz0, rx1, rz1)) continue;
                SetVisible(a, b, PairVisible(a, b));
            }
        }
        // every new corner lies inside the area, so all of its pairs were done above
    }

    /// <summary>Which blocked neighbours make cell c a corner: bit 1 (−x, −z), 2 (+x, −z), 4 (−x, +z), 8 (+x, +z).</summary>
    private byte CornerQuad(int c)
    {
        var f = _free;
        if (f[c] == 0) return 0;
        int w = _w;
        byte q = 0;
        bool l = f[c - 1] != 0, r = f[c + 1] != 0, dn = f[c - w] != 0, up = f[c + w] != 0;
        if (l && dn && f[c - w - 1] == 0) q |= 1;
        if (r && dn && f[c - w + 1] == 0) q |= 2;
        if (l && up && f[c + w - 1] == 0) q |= 4;
        if (r && up && f[c + w + 1] == 0) q |= 8;
        return q;
    }

    private int AddCorner(int cell, byte quad)
    {
        int s;
        if (_cornerFree.Count > 0) s = _cornerFree.Pop();
        else
        {
            s = _cornerSlots++;
            if (s == _cornerCell.Length) GrowCorners();
            if (_cornerSlots > _words * 64) GrowWords();
        }
        _cornerCell[s] = cell;
        _cornerQuad[s] = quad;
        _cornerX[s] = cell % _w + 0.5f;
        _cornerZ[s] = cell / _w + 0.5f;
        _cellCorner[cell] = s + 1;
        _cornerAlive++;
        return s;
    }

    private void RemoveCorner(int s)
    {
        _cellCorner[_cornerCell[s]] = 0;
        _cornerCell[s] = -1;
        _cornerAlive--;
        _cornerFree.Push(s);
        // a dead slot sees nothing and nothing sees it
        Array.Clear(_vis, s * _words, _words);
        ulong bit = ~(1UL << (s & 63)); int word = s >> 6;
        for (int o = 0; o < _cornerSlots; o++) _vis[o * _words + word] &= bit;
    }

    private void GrowCorners()
    {
        int n = _cornerCell.Length * 2;
        Array.Resize(ref _cornerCell, n);
        Array.Resize(ref _cornerQuad, n);
        Array.Resize(ref _cornerX, n);
        Array.Resize(ref _cornerZ, n);
        if (_vis.Length < n * _words) Array.Resize(ref _vis, n * _words);
        // The query's stores follow the corners now, not one by one at their next use.
        foreach (var f in _fields) f.Grow(n);
        if (_candF.Length < n) { _candF = new float[n]; _candC = new int[n]; }
    }

    private void GrowWords()
    {
        int nw = _words * 2;
        var nv = new ulong[_cornerCell.Length * nw];
        for (int r = 0; r < _cornerCell.Length; r++) Array.Copy(_vis, r * _words, nv, r * nw, _words);
        _vis = nv; _words = nw;
    }

    private void SetVisible(int a, int b, bool v)
    {
        if (v)
        {
            _vis[a * _words + (b >> 6)] |= 1UL << (b & 63);
            _vis[b * _words + (a >> 6)] |= 1UL << (a & 63);
        }
        else
        {
            _vis[a * _words + (b >> 6)] &= ~(1UL << (b & 63));
            _vis[b * _words + (a >> 6)] &= ~(1UL << (a & 63));
        }
    }

    /// <summary>Two corners are joined when they share a region, the line between them touches both corners' obstacles tangentially, and it is clear.</summary>
    private bool PairVisible(int a, int b)
    {
        int ca = _cornerCell[a], cb = _cornerCell[b];
        if (_comp[ca] != _comp[cb]) return false;
        float dx = _cornerX[b] - _cornerX[a], dz = _cornerZ[b] - _cornerZ[a];
        if (!Tangent(_cornerQuad[a], dx, dz) || !Tangent(_cornerQuad[b], dx, dz)) return false;
        return Visible(_cornerX[a], _cornerZ[a], _cornerX[b], _cornerZ[b]);
    }

    /// <summary>
    /// Whether the line through a corner cell's centre in direction (dx, dz) misses one of the
    /// blocked diagonal cells that make it a corner. A line that runs into every one of them
    /// (one way or the other) cannot be a leg of a shortest path bending there, so the corner
    /// graph leaves such pairs out.
    /// </summary>
    private static bool Tangent(byte quad, float dx, float dz)
    {
        for (int q = 0; q < 4; q++)
        {
            if ((quad & (1 << q)) == 0) continue;
            float u = (q & 1) != 0 ? dx : -dx, v = (q & 2) != 0 ? dz : -dz;
            // seen from the centre, the diagonal cell spans directions (3, 1) to (1, 3)
            bool into = u * v > 0 && 3 * MathF.Abs(v) > MathF.Abs(u) && 3 * MathF.Abs(u) > MathF.Abs(v);
            if (!into) return true;
        }
        return false;
    }

    private static bool SegmentHitsRect(float ax, float az, float bx, float bz, float x0, float z0, float x1, float z1)
    {
        float t0 = 0, t1 = 1;
        float dx = bx - ax, dz = bz - az;
        if (!Clip(-dx, ax - x0, ref t0, ref t1) || !Clip(dx, x1 - ax, ref t0, ref t1)) return false;
        if (!Clip(-dz, az - z0, ref t0, ref t1) || !Clip(dz, z1 - az, ref t0, ref t1)) return false;
        return true;

        static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            if (p == 0) return q >= 0;
            float t = q / p;
            if (p < 0) { if (t > t1) return false; if (t > t0) t0 = t; }
            else { if (t < t0) return false; if (t < t1) t1 = t; }
            return true;
        }
    }

    // runs of free cells along X, row by row; regions are unions of touching runs
    private int[] _runX0 = new int[256], _runX1 = new int[256], _runZ = new int[256], _runParent = new int[256];

    /// <summary>Regions: free cells joined through shared sides (labelled run by run, then written per cell).</summary>
    private void LabelRegions()
    {
        var free = _free;
        int w = _w, runs = 0, prevStart = 0, prevEnd = 0;
        for (int z = 1; z < _d - 1; z++)
        {
            int rowStart = runs, row = z * w;
            int x = 1;
            while (x < w - 1)
            {
                if (free[row + x] == 0) { x++; continue; }
                int x0 = x;
                while (x < w - 1 && free[row + x] != 0) x++;
                if (runs == _runX0.Length) GrowRuns();
                _runX0[runs] = x0; _runX1[runs] = x - 1; _runZ[runs] = z; _runParent[runs] = runs;
                // join the runs of the row below that share a side with this one
                for (int p = prevStart; p < prevEnd; p++)
                {
                    if (_runX1[p] < x0) { prevStart = p + 1; continue; }
                    if (_runX0[p] > x - 1) break;
                    Union(p, runs);
                }
                if (prevStart > prevEnd) prevStart = prevEnd;
                runs++;
            }
            prevStart = rowStart; prevEnd = runs;
        }
        // a label per root, then each run's cells get their root's label
        var comp = _comp;
        Array.Clear(comp);
        int label = 0;
        for (int r = 0; r < runs; r++)
        {
            int root = Find(r);
            if (root == r) _runParent[r] = -(++label);
        }
        for (int r = 0; r < runs; r++)
        {
            int p = _runParent[r];
            int l = p < 0 ? -p : -_runParent[Find(p)];
            comp.AsSpan(_runZ[r] * w + _runX0[r], _runX1[r] - _runX0[r] + 1).Fill(l);
        }
        _regionCount = label;
    }

    private int Find(int r)
    {
        // roots are marked negative once labelled
        while (true)
        {
            int p = _runParent[r];
            if (p < 0 || p == r) return r;
            int gp = _runParent[p];
            if (gp >= 0 && gp != p) _runParent[r] = gp;
            r = p;
        }
    }

    private void Union(int a, int b)
    {
        a = Find(a); b = Find(b);
        if (a == b) return;
        if (a < b) _runParent[b] = a; else _runParent[a] = b;
    }

    private void GrowRuns()
    {
        int n = _runX0.Length * 2;
        Array.Resize(ref _runX0, n); Array.Resize(ref _runX1, n); Array.Resize(ref _runZ, n); Array.Resize(ref _runParent, n);
    }

    private int _regionCount;
    public int RegionCount { get { EnsureBuilt(); return _regionCount; } }
}
