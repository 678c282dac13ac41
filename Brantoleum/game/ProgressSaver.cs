namespace Brantoleum.Game;

/// <summary>
/// Coalesces the play field's save requests: progress changes often (every credited merge, every settled drop),
/// but the store reaches the disk at most once per <see cref="MinInterval"/>, and only when the field is calm
/// (no cube falling or merging, so no cube is missing from the saved board), or once a request has waited
/// <see cref="MaxCalmWait"/> for calm that does not come. Times are the engine's unscaled clock, so a headless
/// run saves at the same frames on every machine.
/// </summary>
public sealed class ProgressSaver
{
    /// <summary>Shortest time between two writes, seconds.</summary>
    public const float MinInterval = 1f;

    /// <summary>Longest a request waits for a calm field before it is written anyway, seconds.</summary>
    public const float MaxCalmWait = 4f;

    private bool m_bPending;
    private float m_PendingSince;
    private float m_LastWrite = float.NegativeInfinity;

    /// <summary>Whether a request waits to be written.</summary>
    public bool IsPending => m_bPending;

    /// <summary>Progress changed at <paramref name="now"/>: a write follows within the interval.</summary>
    public void Request(float now)
    {
        if (m_bPending) return;
        m_bPending = true;
        m_PendingSince = now;
    }

    /// <summary>Whether the waiting request should be written now; when it answers true the request counts as written.</summary>
    public bool Due(float now, bool calm)
    {
        if (!m_bPending || now - m_LastWrite < MinInterval) return false;
        if (!calm && now - m_PendingSince < MaxCalmWait) return false;
        Written(now);
        return true;
    }

    /// <summary>A write happened at <paramref name="now"/> (also one made outside <see cref="Due"/>, at a quit or a scene change).</summary>
    public void Written(float now)
    {
        m_bPending = false;
        m_LastWrite = now;
    }
}
