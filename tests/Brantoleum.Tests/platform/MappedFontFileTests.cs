/*
 * Writes seeded bytes to a temporary file, opens it through RaylibFont.MappedFile and compares
 * length and contents with the array written, then expects an IOException for a file of zero
 * bytes.
 */
using Brantoleum.Platform.Backends;
using Xunit;

namespace Brantoleum.Tests.Platform;

public class MappedFontFileTests
{
    [Fact]
    public unsafe void TheRasteriserSeesTheFileBytesAndAnEmptyFileIsRefused()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-font-").FullName;
        try
        {
            // Not a whole number of pages, so a view rounded up or read from the wrong offset shows.
            byte[] bytes = new byte[10_007];
            new Random(5).NextBytes(bytes);
            string path = Path.Combine(dir, "face.ttf");
            File.WriteAllBytes(path, bytes);
            // The mapping is closed before the directory is deleted below, since Windows refuses
            // to delete a file that is still mapped.
            using (RaylibFont.MappedFile file = RaylibFont.MappedFile.Open(path))
            {
                Assert.Equal(bytes.Length, file.Length);
                Assert.True(new ReadOnlySpan<byte>(file.Data, file.Length).SequenceEqual(bytes));
            }
            string empty = Path.Combine(dir, "empty.ttf");
            File.WriteAllBytes(empty, []);
            Assert.Throws<IOException>(() => RaylibFont.MappedFile.Open(empty));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
