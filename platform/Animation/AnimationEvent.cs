namespace Brantoleum.Platform.Animation;

/// <summary>A call a clip makes when its playback reaches <see cref="Time"/>: the method named <see cref="FunctionName"/>.</summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public string FunctionName { get; init; } = "";
    public string StringParameter { get; init; } = "";
    public int IntParameter { get; init; }

    /// <summary>No component with the method is no error (otherwise one warning is logged).</summary>
    public bool DontRequireReceiver { get; init; }
}
