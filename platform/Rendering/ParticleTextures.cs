namespace Brantoleum.Platform.Rendering;

/// <summary>Small greyscale sprites for particles, made in code once: a soft glow dot, a thin ring, a sparkle star.</summary>
public static class ParticleTextures
{
    private const int Size = 64;
    private static Texture? s_Dot, s_Ring, s_Star;

    /// <summary>Bright at the centre, fading smoothly to nothing at the edge.</summary>
    public static Texture SoftDot => s_Dot ??= Make(static (r, _) => Smooth(1f - r) * Smooth(1f - r));

    /// <summary>A ring near the edge with soft sides (shock waves).</summary>
    public static Texture Ring => s_Ring ??= Make(static (r, _) => MathF.Max(0f, 1f - MathF.Abs(r - 0.8f) / 0.12f));

    /// <summary>A four-pointed glint over a small glow.</summary>
    public static Texture Star => s_Star ??= Make(static (r, a) =>
    {
        float arms = MathF.Pow(MathF.Abs(MathF.Cos(2 * a)), 24f) * Smooth(1f - r);
        return MathF.Min(1f, arms + 0.6f * Smooth(1f - r * 2.2f));
    });

    private static float Smooth(float x)
    {
        x = MathUtil.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    // White pixels whose alpha is the shape, so the particle's colour tints them.
    private static Texture Make(Func<float, float, float> alpha)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = r >= 1f ? 0f : alpha(r, MathF.Atan2(dy, dx));
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(MathUtil.Clamp01(a) * 255f);
            }
        }
        return new Texture(Size, Size, px);
    }
}
