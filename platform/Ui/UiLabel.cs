using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>A line (or lines) of text on the canvas, fitted into the element's rectangle.</summary>
public class UiLabel : UiElement
{
    // Longest number text SetNumber keeps in the label's own characters; a longer one becomes a string.
    private const int NumberChars = 48;
    private const int FormattedChars = 256;

    private string m_Text = "";
    private char[]? m_Chars;
    private int m_CharCount = -1; // >= 0 while the text lives in m_Chars and m_Text is not made yet

    /// <summary>
    /// The text shown. After <see cref="SetNumber"/> the string is made when first read, so a number that changes
    /// every frame costs nothing as long as only the drawing reads it (through <see cref="TextChars"/>).
    /// </summary>
    public string Text
    {
        get
        {
            if (m_CharCount < 0) return m_Text;
            m_Text = new string(m_Chars!, 0, m_CharCount);
            m_CharCount = -1;
            return m_Text;
        }
        set
        {
            m_Text = value ?? "";
            m_CharCount = -1;
        }
    }

    /// <summary>The text's characters, read without making a string; valid until the text changes.</summary>
    public ReadOnlyMemory<char> TextChars => m_CharCount >= 0 ? m_Chars.AsMemory(0, m_CharCount) : m_Text.AsMemory();

    /// <summary>
    /// Shows <paramref name="value"/> formatted as <c>value.ToString(format, provider)</c> would, written into
    /// characters the label owns instead of a new string.
    /// </summary>
    public void SetNumber(long value, string? format, IFormatProvider? provider)
    {
        m_Chars ??= new char[NumberChars];
        if (!value.TryFormat(m_Chars, out int written, format, provider))
        {
            Text = value.ToString(format, provider);
            return;
        }
        m_CharCount = written;
    }
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Shrinks the text to fit the rectangle's width instead of overflowing.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Breaks the text into lines that fit the rectangle's width (at spaces, or between CJK characters).</summary>
    public bool WordWrap { get; set; }

    /// <summary>
    /// Shows <paramref name="format"/> filled with <paramref name="value"/>, as <c>string.Format</c> would, written
    /// into characters the label owns; false (and nothing changed) when the text would be longer than they hold.
    /// </summary>
    public bool SetFormatted<T>(IFormatProvider? provider, System.Text.CompositeFormat format, T value)
    {
        Span<char> text = stackalloc char[FormattedChars];
        if (!text.TryWrite(provider, format, out int written, value)) return false;
        SetChars(text[..written]);
        return true;
    }

    /// <summary>As <see cref="SetFormatted{T}"/>, with two values.</summary>
    public bool SetFormatted<T0, T1>(IFormatProvider? provider, System.Text.CompositeFormat format, T0 value0, T1 value1)
    {
        Span<char> text = stackalloc char[FormattedChars];
        if (!text.TryWrite(provider, format, out int written, value0, value1)) return false;
        SetChars(text[..written]);
        return true;
    }

    /// <summary>
    /// Shows <paramref name="text"/>, copied into characters the label owns instead of a new string. Composite
    /// formatting of value types boxes them until the runtime has optimised the formatting code, so text that
    /// changes in play and must allocate nothing is better written here by the caller, value by value.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (m_Chars == null || m_Chars.Length < text.Length) m_Chars = new char[Math.Max(text.Length, NumberChars)];
        text.CopyTo(m_Chars);
        m_CharCount = text.Length;
    }

    // The drawing backend's last wrap of this label, kept while the text, width and size stay the same.
    internal string? WrapSource, WrapResult;
    internal float WrapWidth, WrapSize, WrapDrawn;
}
