using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>How a surface looks: colour, optional texture, lit or flat.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;

    public string Name { get; set; } = "";
    public Color Color { get; set; }

    /// <summary>Texture multiplied with <see cref="Color"/>; null for plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Colour added regardless of light.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shaded by the scene's light (false: flat colour, for effects and UI-like objects).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Strength of the specular highlight, 0 for none.</summary>
    public float Specular { get; set; } = 0.25f;

    /// <summary>Drawn with alpha blending, after the opaque objects.</summary>
    public bool Transparent { get; set; }
}
