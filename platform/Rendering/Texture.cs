using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>An image in memory (RGBA8), uploaded by the drawing backend when first drawn.</summary>
public sealed class Texture
{
    private byte[]? m_Pixels;
    private Func<byte[]>? m_Paint;

    public Texture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        m_Pixels = rgba;
    }

    /// <summary>
    /// An image painted by <paramref name="paint"/> (a <paramref name="width"/> × <paramref name="height"/> RGBA
    /// array) when its pixels are first read: a set of many images of which a run shows a few costs neither the
    /// start-up nor the memory of the rest.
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
            if (m_Pixels != null) return m_Pixels;
            m_Pixels = m_Paint!();
            m_Paint = null;
            return m_Pixels;
        }
    }
    public int Revision { get; private set; }
    internal object? BackendData;

    public void MarkDirty() => Revision++;
}
