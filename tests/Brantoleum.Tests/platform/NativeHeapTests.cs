using System.Runtime.InteropServices;
using Brantoleum.Platform.Backends;
using Xunit;

namespace Brantoleum.Tests.Platform;

public class NativeHeapTests
{
    // Both calls swallow a missing C library, so a wrong library name or entry point would make them quiet no-ops:
    // on a glibc system they must really reach malloc.
    [Fact]
    public void OnGlibcTheThresholdIsTakenAndFreePagesGoBack()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out _)) return;
        Assert.True(NativeHeap.Configure());
        var blocks = new nint[64];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = Marshal.AllocHGlobal(64 * 1024);
        try
        {
            // Every other block freed: whole free pages between live blocks, which only a trim returns.
            for (int i = 0; i < blocks.Length; i += 2) Marshal.FreeHGlobal(blocks[i]);
            Assert.True(NativeHeap.Trim());
        }
        finally
        {
            for (int i = 1; i < blocks.Length; i += 2) Marshal.FreeHGlobal(blocks[i]);
        }
    }

    // The young generation is collected once a budget's worth was allocated since the last collection. Other tests
    // allocate and collect meanwhile, which only moves the count's start, so a few rounds are allowed.
    [Fact]
    public void TheYoungGenerationIsCollectedOnceItsBudgetWasAllocated()
    {
        ManagedHeap.CollectYoung();
        bool collected = false;
        for (int round = 0; round < 5 && !collected; round++)
        {
            for (int i = 0; i < 2 * ManagedHeap.YoungBudgetBytes / 1024; i++) GC.KeepAlive(new byte[1000]);
            int before = GC.CollectionCount(0);
            collected = ManagedHeap.CollectYoung() && GC.CollectionCount(0) > before;
        }
        Assert.True(collected);
    }

    // An object that died after it was promoted to the old generation is let go by the sweeps alone, within two rounds
    // of them (a round started by another test's collection is skipped); the collection runs in the background.
    [Fact]
    public void TheSweepsLetGoOfDeadOldObjects()
    {
        WeakReference old = PromotedAndDropped();
        Assert.Equal(2, GC.GetGeneration(old));
        for (int i = 0; i < 2 * ManagedHeap.SweepsPerFullCollection && old.IsAlive; i++)
        {
            if (!ManagedHeap.CollectAtSweep()) continue;
            for (int wait = 0; wait < 200 && old.IsAlive; wait++) Thread.Sleep(10);
        }
        Assert.False(old.IsAlive);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PromotedAndDropped()
    {
        var o = new object();
        // A young collection may keep its few survivors where they are instead of promoting them (the runtime
        // decides by how much survived, and a background collection another test started may be running), so the
        // whole heap is collected, blocking, until the object has reached the old generation.
        for (int i = 0; i < 10 && GC.GetGeneration(o) < 2; i++)
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        return new WeakReference(o);
    }
}
