using System.Numerics;

namespace Tessel.Navigation;

/// <summary>Result of a line test on the surface: where the line stopped and how far it went.</summary>
public struct NavHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}
