namespace Brantoleum.Platform.Backends;

/// <summary>
/// The managed heap's young generation, collected at quiet moments (the texture sweep) once it has taken in more
/// than <see cref="YoungBudgetBytes"/> since the last collection. The runtime sizes that generation from the CPU's
/// cache, tens of megabytes on a large machine; a game that allocates a few kilobytes a second would otherwise
/// write into fresh pages for most of an hour before its first collection, and every one of them stays resident.
/// Collected early, the generation reuses the same few pages instead.
/// </summary>
internal static class ManagedHeap
{
    /// <summary>Bytes allocated since the last collection that make the sweep collect the young generation.</summary>
    public const long YoungBudgetBytes = 1 << 20;

    private static int s_Collections = -1;
    private static long s_AllocatedAtLast;

    /// <summary>
    /// Collects the young generation when more than <see cref="YoungBudgetBytes"/> were allocated (on every thread)
    /// since the last collection, the runtime's own included; true when it collected. A fraction of a millisecond
    /// on the game's small heap.
    /// </summary>
    public static bool CollectYoung()
    {
        long allocated = GC.GetTotalAllocatedBytes(precise: false);
        int collections = GC.CollectionCount(0);
        if (collections != s_Collections)
        {
            // A collection since the last look (or the first look): count from here.
            s_Collections = collections;
            s_AllocatedAtLast = allocated;
            return false;
        }
        if (allocated - s_AllocatedAtLast < YoungBudgetBytes) return false;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        s_Collections = GC.CollectionCount(0);
        s_AllocatedAtLast = GC.GetTotalAllocatedBytes(precise: false);
        return true;
    }
}
