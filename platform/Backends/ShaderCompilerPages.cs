using System.Globalization;
using System.Runtime.InteropServices;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// The code of the GL driver's shader compiler (LLVM, which Mesa's software renderer and several GPU drivers load
/// with the GL context). Loading that library runs its many start-up routines, spread over its hundred megabytes
/// of code, and each one maps a neighbourhood of pages into the process: some forty megabytes stay resident that
/// nothing runs again until a shader is compiled, which after the first frames is rare. <see cref="Release"/>
/// lets the process's mapping of those pages go; they stay in the system's file cache, and a later compile maps
/// the ones it runs again from there. Only executable mappings of the file are touched, never its data.
/// Without Linux, or without that library loaded, it does nothing.
/// </summary>
internal static partial class ShaderCompilerPages
{
    /// <summary>The file name the compiler's library starts with (libLLVM-15.so.1 and the like).</summary>
    public const string LibraryPrefix = "libLLVM";

    private const int MaxRanges = 8;
    private static readonly nint[] s_Starts = new nint[MaxRanges];
    private static readonly nint[] s_Lengths = new nint[MaxRanges];
    private static int s_Count;

    /// <summary>
    /// Finds the compiler's executable mappings (once the GL context exists); the number found. Reading the
    /// process's map allocates, so this runs at start-up and <see cref="Release"/> only uses what it found.
    /// </summary>
    public static int Find()
    {
        s_Count = 0;
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                if (s_Count == MaxRanges) break;
                // "start-end perms offset dev inode path"
                string[] f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (f.Length < 6 || f[1] != "r-xp" || !Path.GetFileName(f[5].Trim()).StartsWith(LibraryPrefix, StringComparison.Ordinal)) continue;
                int dash = f[0].IndexOf('-');
                long start = long.Parse(f[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                long end = long.Parse(f[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                s_Starts[s_Count] = (nint)start;
                s_Lengths[s_Count] = (nint)(end - start);
                s_Count++;
            }
        }
        catch (IOException)
        {
            s_Count = 0;
        }
        return s_Count;
    }

    /// <summary>
    /// Lets the process's mapping of the compiler's code pages go (see the class); allocates nothing. False when
    /// there is nothing to release or the system refused.
    /// </summary>
    public static bool Release()
    {
        if (s_Count <= 0) return false;
        bool released = true;
        try
        {
            for (int i = 0; i < s_Count; i++)
                released &= madvise(s_Starts[i], (nuint)s_Lengths[i], MadvDontNeed) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Count = 0;
            return false;
        }
        return released;
    }

    /// <summary>Forgets the mappings found (before the GL context closes); <see cref="Release"/> then does nothing.</summary>
    public static void Forget() => s_Count = 0;

    // The pages are the file's own, read-only and never written: dropped, they read back the same from the file.
    private const int MadvDontNeed = 4;

    [LibraryImport("libc.so.6")]
    private static partial int madvise(nint addr, nuint length, int advice);
}
