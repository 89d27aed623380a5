namespace Tessel.Navigation;

/// <summary>How a surface is baked and queried. Lengths in metres, slope in degrees.</summary>
public sealed class NavSettings
{
    /// <summary>Side of one grid cell. Smaller cells fit the walls closer and cost more.</summary>
    public float CellSize { get; set; } = 0.25f;
    /// <summary>Walkable ground is kept this far from blockers, obstacles and ground edges.</summary>
    public float AgentRadius { get; set; } = 0.4f;
    /// <summary>A blocker only blocks where it reaches into the column from the ground up to this height.</summary>
    public float AgentHeight { get; set; } = 2f;
    /// <summary>Largest height step between neighbouring ground cells that an agent walks over.</summary>
    public float MaxClimb { get; set; } = 0.3f;
    /// <summary>Steepest ground face that counts as walkable.</summary>
    public float MaxSlope { get; set; } = 45f;
    /// <summary>How far (horizontally) a path's start may lie off the surface and still be snapped onto it.</summary>
    public float SnapDistance { get; set; } = 1f;
    /// <summary>Bakes asking for more cells than this fail with a clear message instead of exhausting memory.</summary>
    public int MaxCells { get; set; } = 8_000_000;

    public NavSettings Clone() => (NavSettings)MemberwiseClone();

    internal void Validate()
    {
        static void Check(bool ok, string what)
        {
            if (!ok) throw new ArgumentException($"Navigation settings: {what}.");
        }
        Check(float.IsFinite(CellSize) && CellSize > 0.01f, $"cell size must be above 0.01 m (got {CellSize})");
        Check(float.IsFinite(AgentRadius) && AgentRadius >= 0, $"agent radius must be 0 or more (got {AgentRadius})");
        Check(float.IsFinite(AgentHeight) && AgentHeight > 0, $"agent height must be above 0 (got {AgentHeight})");
        Check(float.IsFinite(MaxClimb) && MaxClimb >= 0, $"max climb must be 0 or more (got {MaxClimb})");
        Check(float.IsFinite(MaxSlope) && MaxSlope >= 0 && MaxSlope < 90, $"max slope must be in [0, 90) degrees (got {MaxSlope})");
        Check(float.IsFinite(SnapDistance) && SnapDistance >= 0, $"snap distance must be 0 or more (got {SnapDistance})");
        Check(MaxCells > 0, "max cells must be positive");
    }
}
