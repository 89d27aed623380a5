namespace Tessel.Core;

/// <summary>Records kept for reuse, made in doublings (at least 16): a burst of more than ever grows the stock in a few steps, not one by one.</summary>
internal static class Spares
{
    /// <summary>Makes more spares when none is left; <paramref name="made"/> counts all ever made. The number made now, or 0.</summary>
    public static int Refill<T>(Stack<T> spare, ref int made) where T : new()
    {
        if (spare.Count > 0) return 0;
        int more = Math.Max(16, made);
        spare.EnsureCapacity(made + more);
        for (int i = 0; i < more; i++) spare.Push(new T());
        made += more;
        return more;
    }
}
