namespace Tessel.Navigation;

/// <summary>Per-host registry: the enabled surfaces (the last one enabled is current) and the live obstacles.</summary>
internal sealed class NavigationState
{
    public readonly List<NavMeshSurface> Surfaces = new();
    public readonly List<NavMeshObstacle> Obstacles = new();

    public NavMeshSurface? Current => Surfaces.Count > 0 ? Surfaces[^1] : null;

    /// <summary>Path queries made through <see cref="Navigation"/> and their time in stopwatch ticks (read by benchmarks).</summary>
    public long Queries, QueryTicks;

    /// <summary>A surface was (re)baked: every obstacle drops its cells on the old data and carves the new.</summary>
    public void Baked(NavSurface? old, NavSurface? fresh)
    {
        foreach (var o in Obstacles) o.SurfaceReplaced(old, fresh);
    }
}
