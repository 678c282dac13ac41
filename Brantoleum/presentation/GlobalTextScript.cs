using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Base of the text components: carries the string index of a label beside it, fills the label when it starts and
/// again on every language change.
/// </summary>
public class GlobalTextScript : Component
{
    /// <summary>Show the string in upper case.</summary>
    public bool useUpper { get; init; }

    /// <summary>Show the string in lower case (ignored when <see cref="useUpper"/> is set).</summary>
    public bool useLower { get; init; }

    /// <summary>The string index; -1 means no text.</summary>
    public int TextID { get => m_TextID; init => m_TextID = value; }

    private protected int m_TextID = -1;

    protected override void Start()
    {
        LangManager.AddLangChangeEvent(OnSetText);
        TakeLabel();
        if (HasLabel && TextID >= 0) OnSetTextLabel();
    }

    /// <summary>The text to show: the string of <see cref="TextID"/> with the case options, by the language's rules.</summary>
    public virtual string GetString()
    {
        string s = LangManager.GetString(TextID);
        if (useUpper) return s.ToUpper(LangManager.Current.Culture);
        if (useLower) return s.ToLower(LangManager.Current.Culture);
        return s;
    }

    /// <summary>Writes the text into the label; nothing in the base.</summary>
    protected virtual void OnSetTextLabel() { }

    /// <summary>The language-change listener.</summary>
    public void OnSetText()
    {
        if (IsDestroyed || TextID < 0) return;
        OnSetTextLabel();
    }

    /// <summary>Takes the label at start, for the kinds that take it then.</summary>
    protected virtual void TakeLabel() { }

    /// <summary>Whether there is a label to write into.</summary>
    protected virtual bool HasLabel => false;
}
