using System.Numerics;

namespace Brantoleum.Platform.Rendering;

/// <summary>The scene's one directional light; its object's forward is the light direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface.</summary>
    public static Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);
}
