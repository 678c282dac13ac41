/*
 * Sorts a private copy of the keys by time once, so that Evaluate can scan forward to the first
 * key at or after t and blend from the one before it.
 */
namespace Brantoleum.Platform.Rendering;

/// <summary>Colours at times 0..1, blended linearly between neighbouring keys; clamped outside the keys.</summary>
public sealed class Gradient
{
    private readonly (float Time, Color Color)[] m_Keys;

    /// <summary>Keys in any order; at least one.</summary>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs a key", nameof(keys));
        m_Keys = [.. keys];
        // Array.Sort is not stable, so keys that share a time may end up in either order.
        Array.Sort(m_Keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => m_Keys;

    public Color Evaluate(float t)
    {
        if (t <= m_Keys[0].Time) return m_Keys[0].Color;
        for (int i = 1; i < m_Keys.Length; i++)
        {
            if (t > m_Keys[i].Time) continue;
            (float t0, Color c0) = m_Keys[i - 1];
            (float t1, Color c1) = m_Keys[i];
            // Keys at 0.2 and 0.6 with t = 0.3 give a weight of 0.1 / 0.4 = 0.25.
            return t1 <= t0 ? c1 : Color.Lerp(c0, c1, (t - t0) / (t1 - t0));
        }
        return m_Keys[^1].Color;
    }
}
