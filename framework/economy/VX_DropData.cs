namespace Vellix.Economy;

/// <summary>Where a drop is and what it is worth.</summary>
[Serializable]
public struct VX_DropData
{
    /// <summary>True when <see cref="position"/> is already a screen point (x, y in pixels).</summary>
    public bool screenPosition;
    public Vector3 position;
    public float value;

    public VX_DropData(Vector3 position, float value, bool screenPosition = false)
    {
        this.screenPosition = screenPosition;
        this.position = position;
        this.value = value;
    }

    public override readonly string ToString() => $"{(screenPosition ? "screen" : "world")} {position} worth {value}";
}
