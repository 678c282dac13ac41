using Raylib_cs;

namespace Brantoleum.Platform.Backends;

/// <summary>
/// The two steps the picture caches share (<see cref="RaylibLabelCache"/>, <see cref="RaylibTextPictures"/>): drawing
/// into a picture with premultiplied colour, and the plain copy a picture is shown from (why a copy: see
/// <see cref="RaylibLabelCache"/>).
/// </summary>
internal static class RaylibPicture
{
    // GL blend factors and equation.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Blending for drawing into a picture: layers are composed over transparent black as they would be over the
    /// screen, so the texture holds premultiplied colour and showing it with "one, one minus source alpha" gives what
    /// drawing the layers directly gives. Back to the usual blending with <c>Rlgl.SetBlendMode(BlendMode.Alpha)</c>.
    /// </summary>
    public static void ComposePremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>A texture uploaded from memory with the texels of <paramref name="source"/>, point-sampled; false when none could be made.</summary>
    public static bool TryCopy(Texture2D source, out Texture2D copy)
    {
        copy = default;
        Image img = Raylib.LoadImageFromTexture(source);
        if (img.Width > 0 && img.Height > 0)
        {
            copy = Raylib.LoadTextureFromImage(img);
            if (copy.Id != 0) Raylib.SetTextureFilter(copy, TextureFilter.Point);
        }
        Raylib.UnloadImage(img);
        return copy.Id != 0;
    }
}
