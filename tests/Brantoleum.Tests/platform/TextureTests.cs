using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

public class TextureTests
{
    [Fact]
    public void APaintedTextureIsPaintedAtTheFirstReadOfItsPixelsAndAgainOnlyAfterTheUpload()
    {
        int paints = 0;
        var texture = new Texture(2, 1, () =>
        {
            paints++;
            return [1, 2, 3, 255, 4, 5, 6, 255];
        });
        Assert.Equal(0, paints);
        Assert.Equal((2, 1), (texture.Width, texture.Height));

        byte[] first = texture.Pixels;
        Assert.Same(first, texture.Pixels);
        Assert.Equal(1, paints);
        Assert.Equal(4, first[4]);

        // Once the backend holds its copy the pixels go; read again, they are painted anew, the same.
        texture.UploadedByBackend();
        Assert.Equal(first, texture.Pixels);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void ATexturePaintedIntoALentArrayGetsItClearedAndGivesItToTheNextAfterTheUpload()
    {
        // A size no other test uses, so the spare array is this test's own.
        static void paint(byte[] px) => Array.Fill(px, (byte)7, 0, 4);
        var first = new Texture(3, 7, paint);
        byte[] pixels = first.Pixels;
        Assert.Equal(3 * 7 * 4, pixels.Length);
        Assert.Equal([7, 7, 7, 7, 0], pixels[..5]);
        Assert.Same(pixels, first.Pixels);

        first.UploadedByBackend();
        var second = new Texture(3, 7, px => Assert.All(px, b => Assert.Equal(0, b)));
        Assert.Same(pixels, second.Pixels);

        // The first, read again, paints into an array of its own while the second still holds the lent one.
        Assert.NotSame(pixels, first.Pixels);
        Assert.Equal([7, 7, 7, 7, 0], first.Pixels[..5]);
    }

    [Fact]
    public void ATextureMadeFromAnArrayKeepsItAfterTheUpload()
    {
        byte[] rgba = [9, 9, 9, 255];
        var texture = new Texture(1, 1, rgba);
        texture.UploadedByBackend();
        Assert.Same(rgba, texture.Pixels);
    }
}
