using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>An image in memory (RGBA8), uploaded by the drawing backend when first drawn.</summary>
public sealed class Texture
{
    private byte[]? m_Pixels;
    private readonly Func<byte[]>? m_Paint;
    private readonly Action<byte[]>? m_PaintInto;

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

    /// <summary>
    /// Like the painted texture above, but <paramref name="paintInto"/> paints into a cleared array of the texture's
    /// size that the texture lends it: after the upload the array goes back to be lent to the next texture of that
    /// size, so a set of many images painted one by one as they come into view costs one array, not one each.
    /// </summary>
    public Texture(int width, int height, Action<byte[]> paintInto)
    {
        Width = width;
        Height = height;
        m_PaintInto = paintInto;
    }

    public int Width { get; }
    public int Height { get; }

    public byte[] Pixels
    {
        get
        {
            if (m_Pixels != null) return m_Pixels;
            if (m_PaintInto == null) return m_Pixels = m_Paint!();
            byte[] pixels = Lend(Width * Height * 4);
            m_PaintInto(pixels);
            return m_Pixels = pixels;
        }
    }
    public int Revision { get; private set; }

    /// <summary>Called by the drawing backend after its upload: a painted image's pixels can be painted again, so they go.</summary>
    internal void UploadedByBackend()
    {
        if (m_PaintInto != null && m_Pixels != null) GiveBack(m_Pixels);
        if (m_Paint != null || m_PaintInto != null) m_Pixels = null;
    }

    // One spare array per size, for the textures that paint into a lent one.
    private static readonly Dictionary<int, byte[]> s_Spare = new();

    private static byte[] Lend(int length)
    {
        lock (s_Spare)
        {
            if (s_Spare.Remove(length, out byte[]? spare))
            {
                Array.Clear(spare);
                return spare;
            }
        }
        return new byte[length];
    }

    private static void GiveBack(byte[] pixels)
    {
        lock (s_Spare) s_Spare[pixels.Length] = pixels;
    }
    internal object? BackendData;

    /// <summary>A painted texture: its pixels can be made again, so the backend may let its copy go and upload anew.</summary>
    internal bool CanPaintAgain => m_Paint != null || m_PaintInto != null;

    public void MarkDirty() => Revision++;
}
