namespace Brantoleum.Platform.Rendering;

/// <summary>Text drawn in the 3D scene on its object's XY plane, facing the camera along the object's forward.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line, world units.</summary>
    public float CharacterSize { get; set; } = 1f;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Always turned to face the camera.</summary>
    public bool Billboard { get; set; }

    /// <summary>Outline colour; transparent for none.</summary>
    public Color Outline { get; set; } = Color.Clear;
}
