namespace Brantoleum.Platform.Rendering;

/// <summary>Draws a line of text into an RGBA image; the window backend supplies one with real fonts.</summary>
public interface ITextRasterizer
{
    /// <summary>Draws <paramref name="text"/> centred into <paramref name="target"/>, as tall as <paramref name="height"/> pixels at most and no wider than <paramref name="maxWidth"/>.</summary>
    void DrawCentred(Texture target, string text, Color color, float height, float maxWidth);
}
