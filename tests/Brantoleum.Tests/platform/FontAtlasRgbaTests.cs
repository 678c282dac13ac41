using Raylib_cs;
using Brantoleum.Platform.Backends;

namespace Brantoleum.Tests.Platform;

/// <summary>The font atlas is widened from grey and alpha to RGBA by our own loop: it must give raylib's own bytes.</summary>
public unsafe class FontAtlasRgbaTests
{
    [Fact]
    public void GreyAndAlphaWidenToTheBytesRaylibMakes()
    {
        // Every grey with every alpha somewhere, in an odd size.
        const int W = 259, H = 257;
        Image img = Raylib.GenImageColor(W, H, Raylib_cs.Color.Blank);
        var px = (Raylib_cs.Color*)img.Data;
        for (int i = 0; i < W * H; i++) px[i] = new Raylib_cs.Color((byte)i, (byte)(i * 7), (byte)(i * 13), (byte)(i / 256));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
        Image theirs = Raylib.ImageCopy(img);
        Raylib.ImageFormat(ref theirs, PixelFormat.UncompressedR8G8B8A8);
        Image ours = RaylibFont.ToRgba(img);
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, ours.Format);
            Assert.True(new ReadOnlySpan<byte>(theirs.Data, W * H * 4).SequenceEqual(new ReadOnlySpan<byte>(ours.Data, W * H * 4)));
        }
        finally
        {
            Raylib.UnloadImage(ours);
            Raylib.UnloadImage(theirs);
            Raylib.UnloadImage(img);
        }
    }
}
