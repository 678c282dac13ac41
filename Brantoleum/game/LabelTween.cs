using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// A float animation that can be played again from its start as often as needed without allocating: the pop,
/// fade and flight of the pooled score labels and the pulse of the combo counter. Its owner advances it
/// (<see cref="Advance"/>) and applies <see cref="Value"/>; <see cref="Finished"/> is bound once.
/// </summary>
public sealed class LabelTween
{
    public float From;
    public float To { get; init; } = 1f;
    public float Duration { get; init; } = 0.25f;

    /// <summary>Seconds waited from <see cref="PlayFromStart"/> before the value starts to move.</summary>
    public float Delay;

    public Ease Ease { get; init; } = Ease.Linear;

    private float m_Elapsed;

    /// <summary>Runs once each time the animation reaches its end (not when stopped).</summary>
    public Action? Finished;

    public bool IsPlaying { get; private set; }

    /// <summary>The current value: <see cref="From"/> while idle or waiting, <see cref="To"/> at the end.</summary>
    public float Value { get; private set; }

    public void PlayFromStart()
    {
        m_Elapsed = 0;
        Value = From;
        IsPlaying = true;
    }

    /// <summary>Stops where it is; <see cref="Finished"/> does not run.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Back to the start, not playing.</summary>
    public void ResetToIdle()
    {
        IsPlaying = false;
        m_Elapsed = 0;
        Value = From;
    }

    /// <summary>Moves the animation on by <paramref name="seconds"/>; false while idle.</summary>
    public bool Advance(float seconds)
    {
        if (!IsPlaying) return false;
        m_Elapsed += seconds;
        float t = Duration <= 0 ? 1f : MathUtil.Clamp01((m_Elapsed - Delay) / Duration);
        if (m_Elapsed < Delay) t = 0;
        Value = From + (To - From) * Tween.Evaluate(Ease, t);
        if (t >= 1f)
        {
            IsPlaying = false;
            Finished?.Invoke();
        }
        return true;
    }
}
