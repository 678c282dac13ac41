namespace Brantoleum.Platform;

/// <summary>The type of value a preferences entry holds.</summary>
public enum PrefsKind
{
    Int,
    Float,
    String,
}
