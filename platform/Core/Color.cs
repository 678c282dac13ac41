/*
 * An immutable colour value whose channels are stored as given, with hex text parsed to 0–255
 * integers and then scaled by FromBytes.
 */
using System.Numerics;

namespace Brantoleum.Platform.Core;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Red = new(1, 0, 0);

    /// <summary>From 0–255 channels.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Fewer than six digits after the leading # make the slices below throw.
        ReadOnlySpan<char> s = hex.AsSpan().TrimStart('#');
        int r = Convert.ToInt32(s[..2].ToString(), 16), g = Convert.ToInt32(s[2..4].ToString(), 16), b = Convert.ToInt32(s[4..6].ToString(), 16);
        // Alpha needs both its digits, otherwise the colour is opaque: "#FF800040" gives 255, 128,
        // 0, 64, so A is about 0.25.
        int a = s.Length >= 8 ? Convert.ToInt32(s[6..8].ToString(), 16) : 255;
        return FromBytes(r, g, b, a);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b, so an overshooting t cannot extrapolate.
        t = MathUtil.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
