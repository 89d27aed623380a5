using System.Numerics;

namespace Tessel.Navigation;

/// <summary>
/// What a surface is baked from: walkable ground (the top faces of boxes) and static blockers
/// that stand on it. The optional bounds limit the baked area (X and Z only).
/// </summary>
public sealed class NavBakeInput
{
    public List<NavBox> Walkable { get; } = new();
    public List<NavBox> Blockers { get; } = new();
    public bool HasBounds { get; private set; }
    public Vector2 BoundsMin { get; private set; }
    public Vector2 BoundsMax { get; private set; }

    public NavBakeInput AddGround(NavBox box) { Walkable.Add(box); return this; }
    public NavBakeInput AddGround(float x0, float z0, float x1, float z1, float top = 0f) { Walkable.Add(NavBox.Ground(x0, z0, x1, z1, top)); return this; }
    public NavBakeInput AddBlocker(NavBox box) { Blockers.Add(box); return this; }

    /// <summary>Limits the bake to the rectangle (min.X, min.Y)–(max.X, max.Y) in world X and Z.</summary>
    public NavBakeInput SetBounds(Vector2 min, Vector2 max)
    {
        BoundsMin = Vector2.Min(min, max);
        BoundsMax = Vector2.Max(min, max);
        HasBounds = true;
        return this;
    }

    public void ClearBounds() => HasBounds = false;
}
