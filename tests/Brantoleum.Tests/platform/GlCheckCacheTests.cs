using Brantoleum.Platform.Backends;

namespace Brantoleum.Tests.Platform;

/// <summary>A kept GL check verdict is used only for the very implementation it was made on, and only when intact.</summary>
public class GlCheckCacheTests
{
    private const string Mesa = "Mesa | llvmpipe (LLVM 15.0.6, 256 bits) | 4.5 (Core Profile) Mesa 22.3.6";

    [Fact]
    public void VerdictIsKeptForTheSameImplementationOnly()
    {
        string dir = Path.Combine(Directory.CreateTempSubdirectory("brantoleum-glcache-").FullName, "cache");
        try
        {
            Assert.Null(GlCheckCache.Read(dir, "levels", Mesa)); // nothing kept yet, not even the folder
            GlCheckCache.Write(dir, "levels", Mesa, true);
            Assert.True(GlCheckCache.Read(dir, "levels", Mesa));
            Assert.Null(GlCheckCache.Read(dir, "levels", Mesa.Replace("22.3.6", "23.0.1"))); // a driver update checks again
            Assert.Null(GlCheckCache.Read(dir, "other", Mesa));
            GlCheckCache.Write(dir, "levels", Mesa, false);
            Assert.False(GlCheckCache.Read(dir, "levels", Mesa));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("1\n")]
    [InlineData(Mesa + "\nyes\n")]
    [InlineData(Mesa + "\n1\nmore\n")]
    public void DamagedEntryMeansCheckAgain(string content)
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-glcache-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "gl-levels.txt"), content);
            Assert.Null(GlCheckCache.Read(dir, "levels", Mesa));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void UnwritableFolderIsLeftAlone()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-glcache-").FullName;
        try
        {
            string blocker = Path.Combine(dir, "file");
            File.WriteAllText(blocker, "");
            GlCheckCache.Write(Path.Combine(blocker, "cache"), "levels", Mesa, true); // a file where the folder should be
            Assert.Null(GlCheckCache.Read(Path.Combine(blocker, "cache"), "levels", Mesa));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
