using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>Keeps the version after the title's notice when a language change fills the notice anew.</summary>
public sealed class VersionNotice : Component
{
    public UiLabel? Label { get; init; }

    protected override void Update()
    {
        if (Label == null || Label.Text.EndsWith(TitlePanel.VersionSuffix, StringComparison.Ordinal)) return;
        Label.Text += TitlePanel.VersionSuffix;
    }
}
