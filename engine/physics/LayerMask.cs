namespace Tessel.Physics;

/// <summary>A set of layers as 32 bits: bit i set means layer i is included. Converts to and from int.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public readonly int Value;
    public LayerMask(int value) => Value = value;

    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;
    public static LayerMask Of(int layer) => new((uint)layer < 32 ? 1 << layer : 0);

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Equals(LayerMask o) => Value == o.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
