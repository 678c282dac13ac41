using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// The box's shake played by the quake item: a short, fading side-to-side rattle of the object it sits on. It
/// belongs on the box's visible parts only: the walls' colliders stay where they are and the cubes, which live
/// under the box and assume it at the world origin, are not moved. The object returns exactly to its rest
/// position at the end, or at once when the shake is stopped.
/// </summary>
public sealed class BoxShake : Component
{
    /// <summary>Seconds the shake lasts.</summary>
    public float Duration { get; init; } = 0.6f;

    /// <summary>Largest sideways offset, at the start; it fades out linearly.</summary>
    public float Amplitude { get; init; } = 0.18f;

    /// <summary>Back-and-forth swings per second.</summary>
    public float Frequency { get; init; } = 14f;

    /// <summary>Share of the sideways offset that also goes up and down, at twice the rate.</summary>
    public float VerticalShare { get; init; } = 0.35f;

    private Vector3 m_RestPos;
    private float m_Elapsed;
    private bool m_bRestTaken;

    /// <summary>A shake is under way.</summary>
    public bool IsPlaying => Enabled;

    /// <summary>Shakes played in this scene; the built-in player and tests read it.</summary>
    internal int PlayCount { get; private set; }

    protected override void Awake()
    {
        TakeRest();
        Enabled = false;
    }

    protected override void Update()
    {
        m_Elapsed += Time.DeltaTime;
        if (m_Elapsed >= Duration)
        {
            Stop();
            return;
        }
        Transform.LocalPosition = m_RestPos + Offset(m_Elapsed);
    }

    /// <summary>Starts the shake from its beginning; a shake under way starts over from the rest position.</summary>
    public void Play()
    {
        TakeRest();
        m_Elapsed = 0;
        PlayCount++;
        Enabled = true;
    }

    /// <summary>Ends the shake with the object back at its rest position.</summary>
    public void Stop()
    {
        Enabled = false;
        if (m_bRestTaken) Transform.LocalPosition = m_RestPos;
    }

    /// <summary>The offset from the rest position <paramref name="t"/> seconds into the shake; zero outside it.</summary>
    public Vector3 Offset(float t)
    {
        if (t <= 0 || t >= Duration) return Vector3.Zero;
        float fade = Amplitude * (1f - t / Duration);
        float phase = 2f * MathF.PI * Frequency * t;
        return new Vector3(MathF.Sin(phase) * fade, MathF.Sin(2f * phase) * fade * VerticalShare, 0);
    }

    // The rest position is read while the object is at rest: once, before the first shake.
    private void TakeRest()
    {
        if (m_bRestTaken) return;
        m_RestPos = Transform.LocalPosition;
        m_bRestTaken = true;
    }
}
