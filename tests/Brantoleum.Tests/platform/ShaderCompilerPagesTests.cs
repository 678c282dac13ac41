using System.Globalization;
using System.Runtime.InteropServices;
using Brantoleum.Platform.Backends;
using Xunit;

namespace Brantoleum.Tests.Platform;

public class ShaderCompilerPagesTests
{
    // Loading the compiler's library makes megabytes of its code resident. Released, that code leaves the process's
    // resident set, and the library still runs afterwards (its code comes back from the file, its data was not
    // touched): a wrong range or advice would either free nothing or break the library.
    [Fact]
    public unsafe void ReleasedCompilerCodeLeavesTheResidentSetAndStillRuns()
    {
        if (!OperatingSystem.IsLinux()) return;
        nint llvm = 0;
        foreach (string name in (string[])["libLLVM-15.so.1", "libLLVM-14.so.1", "libLLVM.so"])
            if (NativeLibrary.TryLoad(name, out llvm)) break;
        if (llvm == 0) return;
        try
        {
            Assert.True(ShaderCompilerPages.Find() > 0);
            Assert.True(ResidentCodeKb() > 1024, $"{ResidentCodeKb()} kB of the compiler's code resident after loading it");
            Assert.True(ShaderCompilerPages.Release());
            Assert.True(ResidentCodeKb() < 1024, $"{ResidentCodeKb()} kB of the compiler's code resident after the release");

            var create = (delegate* unmanaged<nint>)NativeLibrary.GetExport(llvm, "LLVMContextCreate");
            var dispose = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(llvm, "LLVMContextDispose");
            nint context = create();
            Assert.NotEqual(0, context);
            dispose(context);
        }
        finally
        {
            ShaderCompilerPages.Forget();
        }
    }

    [Fact]
    public void WithNothingFoundReleaseDoesNothing()
    {
        ShaderCompilerPages.Forget();
        Assert.False(ShaderCompilerPages.Release());
    }

    // Resident kB of the executable mappings of the compiler's library.
    private static long ResidentCodeKb()
    {
        long kb = 0;
        bool inCode = false;
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            string[] f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 5 && f[0].Contains('-') && !f[0].EndsWith(':'))
            {
                inCode = f.Length == 6 && f[1] == "r-xp" && Path.GetFileName(f[5].Trim()).StartsWith(ShaderCompilerPages.LibraryPrefix, StringComparison.Ordinal);
                continue;
            }
            if (inCode && f[0] == "Rss:") kb += long.Parse(f[1], CultureInfo.InvariantCulture);
        }
        return kb;
    }
}
