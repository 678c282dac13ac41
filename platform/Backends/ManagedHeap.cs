namespace Brantoleum.Platform.Backends;

/// <summary>
/// The managed heap's young generation, collected at quiet moments (the texture sweep) once it has taken in more
/// than <see cref="YoungBudgetBytes"/> since the last collection. The runtime sizes that generation from the CPU's
/// cache, tens of megabytes on a large machine; a game that allocates a few kilobytes a second would otherwise
/// write into fresh pages for most of an hour before its first collection, and every one of them stays resident.
/// Collected early, the generation reuses the same few pages instead. What survives those collections is promoted
/// and, with the runtime's budgets as large as the young generation's, no collection of the old generation would come
/// for hours: every <see cref="SweepsPerFullCollection"/> sweeps a background collection of the whole heap lets its
/// dead objects go too, so the heap stays at the size of what the game really keeps.
/// </summary>
internal static class ManagedHeap
{
    /// <summary>Bytes allocated since the last collection that make the sweep collect the young generation.</summary>
    public const long YoungBudgetBytes = 1 << 20;

    /// <summary>Sweeps between two collections of the whole heap (a sweep comes every 600 frames: a minute at 60 FPS).</summary>
    public const int SweepsPerFullCollection = 6;

    private static int s_Collections = -1;
    private static long s_AllocatedAtLast;
    private static int s_Sweeps;
    private static int s_FullCollections = -1;

    /// <summary>
    /// The sweep's collections: the young generation when its budget was allocated (<see cref="CollectYoung"/>), and
    /// every <see cref="SweepsPerFullCollection"/> calls a background collection of the whole heap unless the runtime
    /// made one of its own since the last. True when the whole heap's collection was started.
    /// </summary>
    public static bool CollectAtSweep()
    {
        CollectYoung();
        if (++s_Sweeps % SweepsPerFullCollection != 0) return false;
        int full = GC.CollectionCount(2);
        if (full != s_FullCollections)
        {
            s_FullCollections = full;
            if (full > 0) return false;
        }
        // Not blocking: the old generation is marked beside the game, which stops only for the collection's two short
        // pauses, so no frame waits for the whole heap.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        s_FullCollections = GC.CollectionCount(2);
        return true;
    }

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
