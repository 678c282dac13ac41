using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>A text component for the toolkit label on its object, taken when the component is created.</summary>
public class GlobalTextScriptLabel : GlobalTextScript
{
    protected UiLabel? m_Label;

    /// <summary>The label written into, or null when the object has none.</summary>
    public UiLabel? Label => m_Label;

    protected override void Awake() => m_Label = GetComponent<UiLabel>();

    protected override bool HasLabel => m_Label != null;

    protected override void OnSetTextLabel()
    {
        if (m_Label != null) m_Label.Text = GetString();
    }

    /// <summary>Shows string <paramref name="textId"/> from now on, at once when the label is there.</summary>
    public void SetTextID(int textId)
    {
        m_TextID = textId;
        if (m_Label != null && TextID >= 0) OnSetTextLabel();
    }

    /// <summary>
    /// Puts a text component showing string <paramref name="textId"/> beside <paramref name="label"/> and fills the
    /// label at once, so it reads right before the component starts.
    /// </summary>
    public static GlobalTextScriptLabel Attach(UiLabel label, int textId, bool upper = false)
    {
        var text = label.GameObject.AddComponent(new GlobalTextScriptLabel { TextID = textId, useUpper = upper });
        text.m_Label ??= label;
        text.OnSetTextLabel();
        return text;
    }
}
