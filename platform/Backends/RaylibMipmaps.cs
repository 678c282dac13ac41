using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// Mipmapped textures whose levels are all uploaded from memory. GL makes the smaller levels by drawing them, and the
/// software renderer keeps the passes it has run until it needs their slot again, with the textures they drew into:
/// binding such a texture to draw with makes it finish everything drawn so far in the frame first, and again at every
/// frame for as long as those passes are kept (the particles cut every fifth frame or so in two). So the levels are
/// made by GL as before, in a texture of their own that is then read back; the texture that is drawn with gets the
/// very same texels, from memory. Where GL's read-back cannot be reached, the levels are made in place as before.
/// Colour textures whose sides are powers of two get their levels made in memory instead, where GL is found to make
/// them the same way (<see cref="AveragingMatchesGl"/>): drawing them level by level made the game wait for the
/// renderer once a level.
/// </summary>
internal static unsafe class RaylibMipmaps
{
    private const uint GlTexture2D = 0x0DE1, GlPackAlignment = 0x0D05;
    private const int DefaultPackAlignment = 4;

    private static readonly IntPtr s_Gl = OpenGl();
    private static readonly delegate* unmanaged<uint, int, uint, uint, void*, void> s_GetTexImage =
        (delegate* unmanaged<uint, int, uint, uint, void*, void>)Export("glGetTexImage");
    private static readonly delegate* unmanaged<uint, int, void> s_PixelStore = (delegate* unmanaged<uint, int, void>)Export("glPixelStorei");
    private static readonly delegate* unmanaged<uint, byte*> s_GetString = (delegate* unmanaged<uint, byte*>)Export("glGetString");

    /// <summary>
    /// A texture of <paramref name="img"/> (one level) with its full chain of smaller levels, as
    /// <see cref="Raylib.GenTextureMipmaps"/> makes them; filter and wrap are left to the caller.
    /// </summary>
    public static Texture2D Load(Image img)
    {
        if (CanAverage(img) && LevelsAveraged(img) is { } averaged) return averaged;
        Texture2D made = Raylib.LoadTextureFromImage(img);
        if (made.Id == 0) return made;
        Raylib.GenTextureMipmaps(ref made);
        if (made.Mipmaps <= 1) return made;
        int total = ChainSize(made.Width, made.Height, made.Mipmaps, made.Format);
        byte* levels = (byte*)Raylib.MemAlloc((uint)total);
        if (levels == null) return made;
        try
        {
            if (!ReadLevels(made, levels)) return made;
            Texture2D uploaded = Upload(levels, made.Width, made.Height, made.Mipmaps, made.Format);
            if (uploaded.Id == 0) return made;
            Raylib.UnloadTexture(made);
            return uploaded;
        }
        finally
        {
            Raylib.MemFree(levels);
        }
    }

    // GL's levels of a texture, read back into one block, level after level; false where they cannot be read.
    private static bool ReadLevels(Texture2D made, byte* levels)
    {
        if (s_GetTexImage == null || s_PixelStore == null) return false;
        uint glInternal, glFormat, glType;
        Rlgl.GetGlTextureFormats(made.Format, &glInternal, &glFormat, &glType);
        if (glFormat == 0) return false;
        Rlgl.EnableTexture(made.Id);
        s_PixelStore(GlPackAlignment, 1); // rows of the small levels are packed as GetPixelDataSize counts them
        int at = 0;
        for (int level = 0; level < made.Mipmaps; level++)
        {
            s_GetTexImage(GlTexture2D, level, glFormat, glType, levels + at);
            at += Raylib.GetPixelDataSize(Math.Max(1, made.Width >> level), Math.Max(1, made.Height >> level), made.Format);
        }
        s_PixelStore(GlPackAlignment, DefaultPackAlignment);
        Rlgl.DisableTexture();
        return true;
    }

    // A texture of all the levels in one block; none (id 0) if GL did not take them all.
    private static Texture2D Upload(byte* levels, int width, int height, int mipmaps, PixelFormat format)
    {
        Texture2D uploaded = Raylib.LoadTextureFromImage(new Image { Data = levels, Width = width, Height = height, Mipmaps = mipmaps, Format = format });
        if (uploaded.Id == 0 || uploaded.Mipmaps == mipmaps) return uploaded;
        Raylib.UnloadTexture(uploaded);
        return default;
    }

    private static int ChainSize(int width, int height, int mipmaps, PixelFormat format)
    {
        int total = 0;
        for (int level = 0; level < mipmaps; level++) total += Raylib.GetPixelDataSize(Math.Max(1, width >> level), Math.Max(1, height >> level), format);
        return total;
    }

    // Levels in memory (below): colour textures whose every level is half the one above.
    private static bool CanAverage(Image img) =>
        img.Format == PixelFormat.UncompressedR8G8B8A8 && img.Width > 1 && img.Height > 0 && BitOperations.IsPow2(img.Width) && BitOperations.IsPow2(img.Height)
        && AveragingMatchesGl();

    private static int s_Averaging = -1; // -1 not checked yet, 0 GL's levels differ, 1 the same

    /// <summary>
    /// Whether GL makes its levels the way <see cref="Halve"/> does, checked once on a small texture of noise: the
    /// software renderer halves a level by averaging each pair of neighbours across, rounding up, then the two rows
    /// down, which makes the very same texels without the renderer's threads drawing each level in turn while the
    /// game waits (a few milliseconds a level on a busy machine). Elsewhere GL's own levels are kept.
    /// </summary>
    /// <remarks>
    /// The verdict is kept between runs for the GL implementation of the same vendor, renderer and version
    /// (<see cref="GlCheckCache"/>): on the software renderer, making levels the first time costs about a tenth of a
    /// second of the start, for this check alone.
    /// </remarks>
    internal static bool AveragingMatchesGl()
    {
        if (s_Averaging >= 0) return s_Averaging == 1;
        string? gl = Implementation();
        if (gl != null && GlCheckCache.Read(AveragingCheck, gl) is bool known)
        {
            s_Averaging = known ? 1 : 0;
            return known;
        }
        bool matches = CheckAveraging();
        if (s_Averaging < 0)
        {
            // Not checked (no memory, no read-back): GL's own levels for this run, and the check again next run.
            s_Averaging = 0;
            return false;
        }
        if (gl != null) GlCheckCache.Write(AveragingCheck, gl, matches);
        return matches;
    }

    private const string AveragingCheck = "mipmap-averaging";
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    // "vendor | renderer | version" of the current GL context; null where GL cannot be asked.
    private static string? Implementation()
    {
        if (s_GetString == null) return null;
        string? vendor = Text(GlVendor), renderer = Text(GlRenderer), version = Text(GlVersion);
        return vendor != null && renderer != null && version != null ? $"{vendor} | {renderer} | {version}" : null;

        static string? Text(uint name)
        {
            byte* s = s_GetString(name);
            return s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
        }
    }

    /// <summary>
    /// Makes the check itself, whatever was kept: GL's levels of a small texture of noise against those made in memory.
    /// Sets the verdict (0 or 1); leaves it unknown (-1) where the levels could not be made or read back.
    /// </summary>
    internal static bool CheckAveraging()
    {
        s_Averaging = -1;
        const int W = 32, H = 16;
        const PixelFormat Rgba = PixelFormat.UncompressedR8G8B8A8;
        int mipmaps = 1 + BitOperations.Log2(W);
        int total = ChainSize(W, H, mipmaps, Rgba);
        byte* gl = (byte*)Raylib.MemAlloc((uint)total), ours = (byte*)Raylib.MemAlloc((uint)total);
        try
        {
            if (gl == null || ours == null) return false;
            uint seed = 0x9E3779B9;
            for (int i = 0; i < W * H * 4; i++)
            {
                seed = seed * 1664525 + 1013904223;
                ours[i] = (byte)(seed >> 24);
            }
            Texture2D made = Raylib.LoadTextureFromImage(new Image { Data = ours, Width = W, Height = H, Mipmaps = 1, Format = Rgba });
            if (made.Id == 0) return false;
            Raylib.GenTextureMipmaps(ref made);
            bool read = made.Mipmaps == mipmaps && ReadLevels(made, gl);
            Raylib.UnloadTexture(made);
            if (!read) return false;
            Chain(ours, W, H, mipmaps);
            s_Averaging = new ReadOnlySpan<byte>(gl, total).SequenceEqual(new ReadOnlySpan<byte>(ours, total)) ? 1 : 0;
            return s_Averaging == 1;
        }
        finally
        {
            if (gl != null) Raylib.MemFree(gl);
            if (ours != null) Raylib.MemFree(ours);
        }
    }

    // The texture with its levels made in memory; null if GL did not take them.
    private static Texture2D? LevelsAveraged(Image img)
    {
        int mipmaps = 1 + BitOperations.Log2((uint)Math.Max(img.Width, img.Height));
        int total = ChainSize(img.Width, img.Height, mipmaps, img.Format);
        byte* levels = (byte*)Raylib.MemAlloc((uint)total);
        if (levels == null) return null;
        try
        {
            Buffer.MemoryCopy(img.Data, levels, total, img.Width * img.Height * 4);
            Chain(levels, img.Width, img.Height, mipmaps);
            Texture2D t = Upload(levels, img.Width, img.Height, mipmaps, img.Format);
            return t.Id != 0 ? t : null;
        }
        finally
        {
            Raylib.MemFree(levels);
        }
    }

    // Fills the levels after the first in a block laid out as ReadLevels reads them.
    private static void Chain(byte* levels, int width, int height, int mipmaps)
    {
        byte* src = levels;
        for (int level = 1; level < mipmaps; level++)
        {
            byte* dst = src + width * height * 4;
            Halve(src, width, height, dst);
            src = dst;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
    }

    /// <summary>
    /// The level below an RGBA level of <paramref name="width"/> × <paramref name="height"/> (powers of two): each
    /// texel the rounded-up average of two rounded-up averages, across then down, of the four texels above it (a side
    /// of one texel is taken twice).
    /// </summary>
    internal static void Halve(byte* src, int width, int height, byte* dst)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        for (int y = 0; y < h; y++)
        {
            byte* row0 = src + Math.Min(2 * y, height - 1) * width * 4, row1 = src + Math.Min(2 * y + 1, height - 1) * width * 4;
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, width - 1) * 4, x1 = Math.Min(2 * x + 1, width - 1) * 4;
                for (int k = 0; k < 4; k++)
                {
                    int top = (row0[x0 + k] + row0[x1 + k] + 1) >> 1, bottom = (row1[x0 + k] + row1[x1 + k] + 1) >> 1;
                    dst[(y * w + x) * 4 + k] = (byte)((top + bottom + 1) >> 1);
                }
            }
        }
    }

    // glGetTexImage, glPixelStorei and glGetString are part of GL 1.1, exported by the system's GL library itself.
    private static IntPtr OpenGl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out IntPtr lib)) return lib;
        return IntPtr.Zero;
    }

    private static IntPtr Export(string name) =>
        s_Gl != IntPtr.Zero && NativeLibrary.TryGetExport(s_Gl, name, out IntPtr f) ? f : IntPtr.Zero;
}
