using System.Runtime.InteropServices;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// The C heap of the process (glibc's malloc), which holds the software renderer's and raylib's allocations. Over a
/// long game the renderer makes and frees many large blocks (textures, mipmap levels, shader variants); glibc's
/// sliding mmap threshold then moves those into the main heap, where freed pages stay resident between live
/// blocks. A fixed threshold keeps large blocks in mappings of their own that go back to the system when freed,
/// and <see cref="Trim"/> returns the free pages inside the heap at quiet moments (after each texture sweep, right
/// after the next frame's screen clear, when the renderer's record of the last frame is free).
/// Without glibc (another C library, another system) both do nothing.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's parameter for the mmap threshold; setting it also stops glibc from sliding it.
    private const int MmapThresholdParam = -3;

    // The software renderer records each frame in blocks of 65,552 bytes, one for each draw that changes the drawing
    // state: below this threshold on purpose. Mappings of their own for those (a threshold of 64 kB) took the main
    // thread 1.5-2 ms more a frame (a map, an unmap and the page faults of some 130 blocks a frame) for about 1 MB.
    /// <summary>Blocks of at least this many bytes get a mapping of their own (glibc's starting value, kept fixed).</summary>
    public const int MmapThreshold = 128 * 1024;

    private static int s_Available = -1; // -1 not tried, 0 no glibc, 1 glibc

    /// <summary>Fixes the mmap threshold; true when the C library took it. Called once at start-up, before the window.</summary>
    public static bool Configure()
    {
        if (!Available()) return false;
        try
        {
            return mallopt(MmapThresholdParam, MmapThreshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Available = 0;
            return false;
        }
    }

    /// <summary>Gives the heap's free pages back to the system; false when there is no glibc or nothing was released.</summary>
    public static bool Trim()
    {
        if (!Available()) return false;
        try
        {
            return malloc_trim(0) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Available = 0;
            return false;
        }
    }

    private static bool Available()
    {
        if (s_Available < 0) s_Available = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(LibC, out _) ? 1 : 0;
        return s_Available == 1;
    }

    private const string LibC = "libc.so.6";

    [LibraryImport(LibC)]
    private static partial int mallopt(int param, int value);

    [LibraryImport(LibC)]
    private static partial int malloc_trim(nuint pad);
}
