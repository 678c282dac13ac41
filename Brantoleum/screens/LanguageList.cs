using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>The options panel's language choice: one button per language with a string file, in its own name.</summary>
public sealed class LanguageList : Component
{
    /// <summary>Marks the current language.</summary>
    public void Refresh() { }
}
