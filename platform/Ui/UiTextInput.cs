/*
 * Edits a line of text from the frame's keyboard input. Focus is one shared reference, Ui.Focused,
 * so focusing this box takes it from any other. HandleKeys does not test focus itself: its caller
 * must pick the focused box. Each call works on a copy of Text and stores the result before
 * raising events.
 */
using System.Numerics;

namespace Brantoleum.Platform.Ui;

/// <summary>A one-line text box that takes the keyboard while focused: typing, backspace, enter, paste.</summary>
public class UiTextInput : UiImage
{
    public UiTextInput() => RaycastTarget = true;

    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    /// <summary>
    /// Counted in text elements, not chars, and enforced only on typed and pasted input; setting
    /// Text directly is not cut.
    /// </summary>
    public int MaxLength { get; set; } = 16;
    public float FontSize { get; set; } = 36f;
    public Color TextColor { get; set; } = Color.Black;

    /// <summary>Enter was pressed while focused.</summary>
    public event Action<string>? Submitted;

    public event Action<string>? Changed;

    public bool IsFocused => Ui.Focused == this;

    public void Focus() => Ui.Focused = this;

    protected override void OnPointerClick() => Focus();

    internal void HandleKeys()
    {
        // Most frames bring no typing: nothing to build then.
        bool backspace = Input.Input.KeyPressed(Key.Backspace), enter = Input.Input.KeyPressed(Key.Enter);
        if (Input.Input.TypedCodepoints.Count == 0 && Input.Input.PastedText == null && !backspace && !enter) return;

        string before = Text;
        var sb = new System.Text.StringBuilder(Text);
        foreach (int cp in Input.Input.TypedCodepoints)
        {
            if (cp < 32 || cp == 127 || (cp >= 0x80 && cp < 0xA0)) continue;
            if (new System.Globalization.StringInfo(sb.ToString()).LengthInTextElements >= MaxLength) break;
            sb.Append(char.ConvertFromUtf32(cp));
        }
        if (Input.Input.PastedText is { } paste)
        {
            foreach (char ch in paste)
            {
                if (char.IsControl(ch)) continue;
                if (new System.Globalization.StringInfo(sb.ToString()).LengthInTextElements >= MaxLength) break;
                sb.Append(ch);
            }
        }
        // Runs after typing and paste, so a letter typed in the same frame is the one removed. It
        // drops a whole text element, so an accent goes with its letter.
        if (backspace && sb.Length > 0)
        {
            var info = new System.Globalization.StringInfo(sb.ToString());
            int n = info.LengthInTextElements;
            sb.Clear().Append(n <= 1 ? "" : info.SubstringByTextElements(0, n - 1));
        }
        Text = sb.ToString();
        // Text is already stored here, and Changed comes before Submitted. Enter submits even
        // unchanged text.
        if (Text != before) Changed?.Invoke(Text);
        if (enter) Submitted?.Invoke(Text);
    }
}
