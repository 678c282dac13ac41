namespace Brantoleum.Platform.Animation;

/// <summary>What a curve does before its first key and after its last.</summary>
public enum CurveWrap
{
    /// <summary>Holds the first or last key's value.</summary>
    Clamp,

    /// <summary>Repeats the keys' span over and over.</summary>
    Loop,
}
