namespace Tessel.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: the start is not on (or near) the surface. Fewer than two corners.</summary>
    Invalid,
    /// <summary>The end cannot be reached; the path ends at the reachable point closest to it.</summary>
    Partial,
    /// <summary>The path ends at the end point (snapped onto the surface).</summary>
    Complete,
}
