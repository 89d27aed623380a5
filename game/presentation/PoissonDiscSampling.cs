namespace Wormfeed.Game.Presentation;

/// <summary>
/// Evenly spread random points in a rectangle (0, 0)..size, no two closer than a radius, grown
/// outwards from the centre on a background grid. Randomness comes from the given generator
/// (the current host's by default), so a seed gives the same points every time.
/// </summary>
public static class PoissonDiscSampling
{
    public const int DefaultSamples = 30;

    public static List<Vector2> GeneratePoints(float radius, Vector2 size, int samplesBeforeRejection = DefaultSamples)
        => GeneratePoints(Host.Current.Random, radius, size, samplesBeforeRejection);

    public static List<Vector2> GeneratePoints(RandomGenerator rng, float radius, Vector2 size, int samplesBeforeRejection = DefaultSamples)
    {
        var points = new List<Vector2>();
        // A radius of 0 accepts every candidate (points pile up for ever); a negative or NaN
        // region has no cells.
        if (!(radius > 0f) || !(size.X > 0f) || !(size.Y > 0f) || float.IsInfinity(size.X) || float.IsInfinity(size.Y))
            return points;

        float cell = radius / 1.4142135f;
        int cols = (int)MathF.Ceiling(size.X / cell), rows = (int)MathF.Ceiling(size.Y / cell);
        var grid = new int[cols, rows];
        var spawns = new List<Vector2> { size / 2f };
        float r2 = radius * radius;

        while (spawns.Count > 0)
        {
            int index = rng.Range(0, spawns.Count);
            var centre = spawns[index];
            bool accepted = false;
            for (int i = 0; i < samplesBeforeRejection; i++)
            {
                float angle = rng.Value() * MathF.Tau;
                float distance = rng.Range(radius, 2f * radius);
                var candidate = centre + distance * new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                if (!IsValid(candidate, size, cell, grid, cols, rows, points, r2)) continue;
                points.Add(candidate);
                spawns.Add(candidate);
                grid[CellOf(candidate.X, cell, cols), CellOf(candidate.Y, cell, rows)] = points.Count;
                accepted = true;
                break;
            }
            if (!accepted) spawns.RemoveAt(index);
        }
        return points;
    }

    private static int CellOf(float v, float cell, int count) => Math.Clamp((int)(v / cell), 0, count - 1);

    private static bool IsValid(Vector2 c, Vector2 size, float cell, int[,] grid, int cols, int rows, List<Vector2> points, float r2)
    {
        if (!(c.X >= 0f && c.X < size.X && c.Y >= 0f && c.Y < size.Y)) return false;
        int cx = CellOf(c.X, cell, cols), cy = CellOf(c.Y, cell, rows);
        int x0 = Math.Max(0, cx - 2), x1 = Math.Min(cols - 1, cx + 2);
        int y0 = Math.Max(0, cy - 2), y1 = Math.Min(rows - 1, cy + 2);
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        {
            int k = grid[x, y] - 1;
            if (k >= 0 && Vector2.DistanceSquared(c, points[k]) < r2) return false;
        }
        return true;
    }
}
