using System.Numerics;

namespace Tessel.Navigation;

// A plain per-query search on the cells (8 neighbours, no cutting past blocked corners), then the
// cell path is straightened by line of sight. The shared search falls back to it; benches compare.
public sealed partial class NavSurface
{
    private float[]? _g;
    private int[]? _parent;
    private int[]? _seen;
    private int _seenStamp;
    private int[] _cellPath = new int[256];

    /// <summary>
    /// The same query as <see cref="CalculatePath"/>, answered by a full A* search on the grid
    /// for this query alone.
    /// </summary>
    public bool CalculatePathAStar(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        EnsureBuilt();
        if (!Ends(from, to, out float sx, out float sz, out int sc, out float gx, out float gz, out int gc, out var status)) return false;
        path.Status = status;
        path.Add(World(sx, sz, sc));
        return AStarFill(sx, sz, sc, gx, gz, gc, path);
    }

    /// <summary>Appends the corners after the start (already in <paramref name="path"/>) up to the goal.</summary>
    private bool AStarFill(float sx, float sz, int sc, float gx, float gz, int gc, NavPath path)
    {
        int n = AStarCells(sc, gc, gx, gz);
        if (n <= 0)
        {
            // same region by construction, so this only happens on a broken grid: end at the start
            path.Add(World(sx, sz, sc));
            path.Status = NavPathStatus.Partial;
            return true;
        }
        // _cellPath[0] is the start cell, [n - 1] the goal cell
        float ax = sx, az = sz;
        for (int i = 1; i < n - 1; i++)
        {
            int nextCell = _cellPath[i + 1];
            float nx = i + 1 == n - 1 ? gx : nextCell % _w + 0.5f, nz = i + 1 == n - 1 ? gz : nextCell / _w + 0.5f;
            if (Visible(ax, az, nx, nz)) continue;
            int c = _cellPath[i];
            ax = c % _w + 0.5f; az = c / _w + 0.5f;
            path.Add(World(ax, az, c));
        }
        path.Add(World(gx, gz, gc));
        return true;
    }

    /// <summary>A* from cell to cell; fills <see cref="_cellPath"/> start first and returns its length (0 when not found).</summary>
    private int AStarCells(int start, int goal, float gx, float gz)
    {
        int cells = _free.Length;
        if (_g == null) { _g = new float[cells]; _parent = new int[cells]; _seen = new int[cells]; }
        var g = _g; var parent = _parent!; var seen = _seen!;
        int stamp = ++_seenStamp;
        if (stamp == int.MaxValue) { Array.Clear(seen); _seenStamp = stamp = 1; }
        // seen[c] == stamp: open or closed with g[c]; == -stamp: closed
        var free = _free;
        int w = _w;
        int goalX = goal % w, goalZ = goal / w;
        var heap = _heap;
        heap.Clear();
        g[start] = 0; parent[start] = -1; seen[start] = stamp;
        heap.Push(Octile(start % w, start / w, goalX, goalZ), start);
        const float Diag = 1.41421356f;
        bool found = false;
        while (heap.Count > 0)
        {
            int c = heap.Pop(out float f);
            if (seen[c] == -stamp) continue;
            seen[c] = -stamp;
            if (c == goal) { found = true; break; }
            float gc = g[c];
            int cx = c % w, cz = c / w;
            bool l = free[c - 1] != 0, r = free[c + 1] != 0, dn = free[c - w] != 0, up = free[c + w] != 0;
            if (l) Relax(c - 1, gc + 1);
            if (r) Relax(c + 1, gc + 1);
            if (dn) Relax(c - w, gc + 1);
            if (up) Relax(c + w, gc + 1);
            if (l && dn && free[c - w - 1] != 0) Relax(c - w - 1, gc + Diag);
            if (r && dn && free[c - w + 1] != 0) Relax(c - w + 1, gc + Diag);
            if (l && up && free[c + w - 1] != 0) Relax(c + w - 1, gc + Diag);
            if (r && up && free[c + w + 1] != 0) Relax(c + w + 1, gc + Diag);

            void Relax(int nb, float ng)
            {
                int s = seen[nb];
                if (s == -stamp || (s == stamp && g[nb] <= ng)) return;
                seen[nb] = stamp; g[nb] = ng; parent[nb] = c;
                heap.Push(ng + Octile(nb % w, nb / w, goalX, goalZ), nb);
            }
        }
        if (!found) return 0;
        int len = 0;
        for (int c = goal; c >= 0; c = parent[c])
        {
            if (len == _cellPath.Length) Array.Resize(ref _cellPath, len * 2);
            _cellPath[len++] = c;
        }
        Array.Reverse(_cellPath, 0, len);
        return len;
    }

    private static float Octile(int x0, int z0, int x1, int z1)
    {
        int dx = Math.Abs(x1 - x0), dz = Math.Abs(z1 - z0);
        return dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx;
    }
}
