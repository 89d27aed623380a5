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
            SeedField(default) = HashSeed;
            Pinned = HashCode.Combine(1, 2) == HashCode.Combine(1, 2) && SeedField(default) == HashSeed;
        }
        catch (Exception ex) when (ex is MissingFieldException or MemberAccessException)
        {
            Pinned = false;
        }
        return Pinned;
    }
}
