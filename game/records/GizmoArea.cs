namespace Wormfeed.Game.Records;

/// <summary>
/// A box in world space (independent of its object's transform) that yields random positions on
/// its centre's height.
/// </summary>
public class GizmoArea : Component
{
    public Vector3 _center;
    /// <summary>Full extents; only x and z are used.</summary>
    public Vector3 _size;
    public Color _areaColor = new(0f, 1f, 0f, 0.25f);

    public Vector3 Center => _center;
    public Vector3 Size => _size;

    /// <summary>A uniform point in the box's x and z ranges (bounds included), at the centre's height.</summary>
    public Vector3 GetRandomPositionInArea()
    {
        float r1 = Rng.Range(-_size.X / 2f, _size.X / 2f);
        float r2 = Rng.Range(-_size.Z / 2f, _size.Z / 2f);
        return new Vector3(_center.X + r1, _center.Y, _center.Z + r2);
    }
}
