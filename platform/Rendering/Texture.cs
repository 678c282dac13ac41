using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>An image in memory (RGBA8), uploaded by the drawing backend when first drawn.</summary>
public sealed class Texture
{
    private byte[]? m_Pixels;
    private readonly Func<byte[]>? m_Paint;

    public Texture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        m_Pixels = rgba;
    }

    /// <summary>
    /// An image painted by <paramref name="paint"/> (a <paramref name="width"/> × <paramref name="height"/> RGBA
    /// array) when its pixels are first read: a set of many images of which a run shows a few costs neither the
    /// start-up nor the memory of the rest. Once the drawing backend holds its copy the pixels are let go, and
    /// painted again if read later, so write into them only through a texture made from an array.
    /// </summary>
    public Texture(int width, int height, Func<byte[]> paint)
    {
        Width = width;
        Height = height;
        m_Paint = paint;
    }

    public int Width { get; }
    public int Height { get; }

    public byte[] Pixels
    {
        get
        {
            return m_Pixels ??= m_Paint!();
        }
    }
    public int Revision { get; private set; }

    /// <summary>Called by the drawing backend after its upload: a painted image's pixels can be painted again, so they go.</summary>
    internal void UploadedByBackend()
    {
        if (m_Paint != null) m_Pixels = null;
    }
    internal object? BackendData;

    public void MarkDirty() => Revision++;
}
