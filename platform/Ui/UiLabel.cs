using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>A line (or lines) of text on the canvas, fitted into the element's rectangle.</summary>
public class UiLabel : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Shrinks the text to fit the rectangle's width instead of overflowing.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Breaks the text into lines that fit the rectangle's width (at spaces, or between CJK characters).</summary>
    public bool WordWrap { get; set; }

    // The drawing backend's last wrap of this label, kept while the text, width and size stay the same.
    internal string? WrapSource, WrapResult;
    internal float WrapWidth, WrapSize, WrapDrawn;
}
