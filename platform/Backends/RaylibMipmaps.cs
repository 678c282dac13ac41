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
/// </summary>
internal static unsafe class RaylibMipmaps
{
    private const uint GlTexture2D = 0x0DE1, GlPackAlignment = 0x0D05;
    private const int DefaultPackAlignment = 4;

    private static readonly IntPtr s_Gl = OpenGl();
    private static readonly delegate* unmanaged<uint, int, uint, uint, void*, void> s_GetTexImage =
        (delegate* unmanaged<uint, int, uint, uint, void*, void>)Export("glGetTexImage");
    private static readonly delegate* unmanaged<uint, int, void> s_PixelStore = (delegate* unmanaged<uint, int, void>)Export("glPixelStorei");

    /// <summary>
    /// A texture of <paramref name="img"/> (one level) with its full chain of smaller levels, as
    /// <see cref="Raylib.GenTextureMipmaps"/> makes them; filter and wrap are left to the caller.
    /// </summary>
    public static Texture2D Load(Image img)
    {
        Texture2D made = Raylib.LoadTextureFromImage(img);
        if (made.Id == 0) return made;
        Raylib.GenTextureMipmaps(ref made);
        if (s_GetTexImage == null || s_PixelStore == null || made.Mipmaps <= 1) return made;

        uint glInternal, glFormat, glType;
        Rlgl.GetGlTextureFormats(made.Format, &glInternal, &glFormat, &glType);
        if (glFormat == 0) return made;
        int total = 0;
        for (int level = 0; level < made.Mipmaps; level++)
            total += Raylib.GetPixelDataSize(Math.Max(1, made.Width >> level), Math.Max(1, made.Height >> level), made.Format);
        byte* levels = (byte*)Raylib.MemAlloc((uint)total);
        if (levels == null) return made;
        try
        {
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
            var all = new Image { Data = levels, Width = made.Width, Height = made.Height, Mipmaps = made.Mipmaps, Format = made.Format };
            Texture2D uploaded = Raylib.LoadTextureFromImage(all);
            if (uploaded.Id == 0 || uploaded.Mipmaps != made.Mipmaps)
            {
                if (uploaded.Id != 0) Raylib.UnloadTexture(uploaded);
                return made;
            }
            Raylib.UnloadTexture(made);
            return uploaded;
        }
        finally
        {
            Raylib.MemFree(levels);
        }
    }

    // glGetTexImage and glPixelStorei are part of GL 1.1, exported by the system's GL library itself.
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
