namespace Tessel.Physics;

/// <summary>A local axis of an object (the direction of a capsule).</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
