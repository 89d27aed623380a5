using System.Runtime.CompilerServices;

namespace Tessel.Core;

/// <summary>
/// Makes a process replay the same way as the last one. The runtime seeds <see cref="HashCode"/>
/// at random in each process, and the physics backend places its candidate pairs in a hash set by
/// <c>HashCode.Combine</c> of the two shape ids and walks that set in slot order: so contacts were
/// solved in a different order in every process, and two runs with the same seed and input parted
/// within the first second of play. Pinning the seed fixes that order.
/// </summary>
public static class ProcessDeterminism
{
    /// <summary>Any fixed value will do; this one is kept so that recorded runs stay comparable.</summary>
    public const uint HashSeed = 0x5EED_1234;

    /// <summary>Whether <see cref="PinHashSeed"/> took effect in this process.</summary>
    public static bool Pinned { get; private set; }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint SeedField(HashCode owner);

    /// <summary>
    /// Pins the process-wide hash seed. Call first thing in Main: anything hashed before keeps
    /// buckets chosen with the old seed (a dictionary of tuples made earlier would lose its entries).
    /// Returns false (and changes nothing) when this runtime keeps its seed elsewhere.
    /// </summary>
    public static bool PinHashSeed()
    {
        if (Pinned) return true;
        try
        {
            // Hash once first: the accessor hands out the field without running HashCode's static
            // constructor, which could then run later and draw a new seed over ours.
            _ = HashCode.Combine(0);
            SeedField(default) = HashSeed;
            // Judged by what hashing gives, not by reading the field back: an optimised build may
            // read a static readonly field as the constant it held when the method was compiled.
            Pinned = HashCode.Combine(1, 2) == (int)CombineWithSeed(HashSeed, 1, 2);
        }
        catch (Exception ex) when (ex is MissingFieldException or MemberAccessException)
        {
            Pinned = false;
        }
        return Pinned;
    }

    /// <summary>What <see cref="HashCode.Combine{T1, T2}"/> gives for two ints under a given seed.</summary>
    internal static uint CombineWithSeed(uint seed, int a, int b)
    {
        const uint Prime2 = 2246822519U, Prime3 = 3266489917U, Prime4 = 668265263U, Prime5 = 374761393U;
        static uint Round(uint hash, uint value) => System.Numerics.BitOperations.RotateLeft(hash + value * Prime3, 17) * Prime4;
        uint h = seed + Prime5 + 8;
        h = Round(h, (uint)a);
        h = Round(h, (uint)b);
        h ^= h >> 15; h *= Prime2;
        h ^= h >> 13; h *= Prime3;
        h ^= h >> 16;
        return h;
    }
}
