using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>A filled rectangle: colour, optional texture, rounded corners, partial fill.</summary>
public class UiImage : UiElement
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1 of the image shown when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount { get; set; } = 1f;
}
