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
    public void ATextureMadeFromAnArrayKeepsItAfterTheUpload()
    {
        byte[] rgba = [9, 9, 9, 255];
        var texture = new Texture(1, 1, rgba);
        texture.UploadedByBackend();
        Assert.Same(rgba, texture.Pixels);
    }
}
