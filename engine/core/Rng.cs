/*
 * Forwards to the current host's one generator, so every draw, even a property read, shifts the
 * results that follow.
 */
using System.Numerics;

namespace Tessel.Core;

/// <summary>The current host's shared generator.</summary>
public static class Rng
{
    private static RandomGenerator G => Host.Current.Random;
    public static float Value => G.Value();
    public static float Range(float min, float max) => G.Range(min, max);
    /// <summary>
    /// Range(0, 3) gives 0, 1 or 2, while the float overload can return max.
    /// </summary>
    public static int Range(int min, int max) => G.Range(min, max);
    public static Vector2 InsideUnitCircle => G.InsideUnitCircle();
    public static Vector3 OnUnitSphere => G.OnUnitSphere();
    public static Vector3 InsideUnitSphere => G.InsideUnitSphere();
    public static void Seed(ulong seed) => G.Seed(seed);
}
