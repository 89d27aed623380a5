using System.Numerics;

namespace Tessel.Core;

/// <summary>
/// Counting the members a store must hold room for: every one that has been in play and is not
/// destroyed, switched-off pooled copies included, so that copies switched on in play find the
/// room made while the level loaded. Each member keeps a flag saying it is counted.
/// </summary>
internal static class Known
{
    /// <summary>Counts a member once; true when it was new.</summary>
    public static bool Add(ref bool known, ref int count)
    {
        if (known) return false;
        known = true;
        count++;
        return true;
    }

    /// <summary>Drops a counted member (it is destroyed); nothing when it was never counted.</summary>
    public static bool Remove(ref bool known, ref int count)
    {
        if (!known) return false;
        known = false;
        count--;
        return true;
    }

    /// <summary>Room in <paramref name="list"/> for <paramref name="count"/> items, in powers of two.</summary>
    public static void Room<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = (int)BitOperations.RoundUpToPowerOf2((uint)count);
    }
}
