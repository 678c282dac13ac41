namespace Brantoleum.Platform.Animation;

/// <summary>A named clip of a <see cref="ClipAnimation"/>: a length, looping or not, and events added at run time.</summary>
public sealed class AnimationClip(string name, float length, bool loop = false)
{
    private readonly List<AnimationEvent> m_Events = new();

    public string Name { get; } = name;
    public float Length { get; } = MathF.Max(0f, length);
    public bool Loop { get; } = loop;
    public IReadOnlyList<AnimationEvent> Events => m_Events;

    /// <summary>Invoked with the clip's progress (0..1) each frame it plays: what the clip animates.</summary>
    public Action<float>? Sample { get; init; }

    public void AddEvent(AnimationEvent e) => m_Events.Add(e);
}
