namespace TestKit;

/// <summary>Bytes the calling thread allocates in a window of steady-state code.</summary>
public static class Allocated
{
    /// <summary>
    /// Runs <paramref name="window"/> and returns what this thread allocated in it. The thread's
    /// allocation buffer is emptied first: when another thread (another test) sets off a collection
    /// during the window, the runtime counts the unused rest of that buffer (up to 8 KB) as this
    /// thread's allocation, although nothing was allocated. A thread without a buffer has nothing
    /// to miscount, so a non-zero result is a real allocation.
    /// </summary>
    public static long By(Action window)
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
