using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>A text component for the UI text on its object, taken when the component starts.</summary>
public sealed class GlobalTextScriptText : GlobalTextScript
{
    private UiLabel? m_Label;

    protected override void TakeLabel() => m_Label = GetComponent<UiLabel>();

    protected override bool HasLabel => m_Label != null;

    protected override void OnSetTextLabel()
    {
        if (m_Label != null) m_Label.Text = GetString();
    }
}
