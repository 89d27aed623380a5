/*
 * Lets box obstacles block and free grid cells of a baked surface at run time. Each obstacle keeps
 * the list of cells its box covers, and Apply adds or subtracts one per cell in _carve, so
 * overlapping boxes stack. Cells that flip are marked dirty and raise _version, which makes the
 * next query rebuild regions and corners through EnsureBuilt.
 */
namespace Tessel.Navigation;

public sealed partial class NavSurface
{
    private sealed class Obstacle
    {
        public NavBox Box;
        public bool Enabled;
        public bool Alive;
        public int[] Cells = Array.Empty<int>();
    }

    private readonly List<Obstacle> _obstacles = new();
    private readonly List<int> _freeObstacleIds = new();
    private readonly List<int> _cellScratch = new();

    /// <summary>Adds a box obstacle; while enabled it carves the surface (the next query sees it). Returns its id.</summary>
    public int AddObstacle(in NavBox box, bool enabled = true)
    {
        int id;
        if (_freeObstacleIds.Count > 0) { id = _freeObstacleIds[^1]; _freeObstacleIds.RemoveAt(_freeObstacleIds.Count - 1); }
        else { id = _obstacles.Count; _obstacles.Add(new Obstacle()); }
        var o = _obstacles[id];
        // Enabled starts false so that SetObstacleEnabled below sees a change and carves.
        o.Box = box; o.Alive = true; o.Enabled = false;
        o.Cells = Footprint(box);
        if (enabled) SetObstacleEnabled(id, true);
        return id;
    }

    /// <summary>Carves (true) or frees (false) the obstacle's cells. Switching to the current state does nothing.</summary>
    public void SetObstacleEnabled(int id, bool enabled)
    {
        var o = Get(id);
        if (o.Enabled == enabled) return;
        o.Enabled = enabled;
        Apply(o.Cells, enabled ? 1 : -1);
    }

    public bool IsObstacleEnabled(int id) => Get(id).Enabled;

    /// <summary>Moves or resizes an obstacle; an enabled one frees its old cells and carves the new ones.</summary>
    public void MoveObstacle(int id, in NavBox box)
    {
        var o = Get(id);
        // Must run before Cells is replaced, or the old cells would keep their count.
        if (o.Enabled) Apply(o.Cells, -1);
        o.Box = box;
        o.Cells = Footprint(box);
        if (o.Enabled) Apply(o.Cells, 1);
    }

    public void RemoveObstacle(int id)
    {
        var o = Get(id);
        if (o.Enabled) Apply(o.Cells, -1);
        o.Enabled = false; o.Alive = false; o.Cells = Array.Empty<int>();
        // The id goes to a later AddObstacle, so callers must drop it.
        _freeObstacleIds.Add(id);
    }

    private Obstacle Get(int id)
    {
        // The uint cast makes negative ids fail the range check too.
        if ((uint)id >= (uint)_obstacles.Count || !_obstacles[id].Alive)
            throw new ArgumentException($"Navigation: no obstacle with id {id} on this surface.", nameof(id));
        return _obstacles[id];
    }

    private int[] Footprint(in NavBox box)
    {
        _cellScratch.Clear();
        CollectCells(box, _cellScratch);
        // Copied because the next call clears the shared scratch list.
        return _cellScratch.ToArray();
    }

    private void Apply(int[] cells, int delta)
    {
        bool changed = false;
        foreach (int c in cells)
        {
            int n = _carve[c] + delta;
            _carve[c] = (ushort)n;
            // With two enabled boxes on a cell, removing one leaves n = 1 and the cell stays
            // blocked; removing the other frees it, if _static allows.
            byte f = (byte)(_static[c] != 0 && n == 0 ? 1 : 0);
            if (f != _free[c]) { _free[c] = f; changed = true; MarkDirty(c); }
        }
        if (changed) _version++;
    }
}
