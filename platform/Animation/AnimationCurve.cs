/*
 * Interpolates a value over time between keys. The constructor sorts a copy of them, and Evaluate
 * relies on that order. It holds or wraps a time outside the keys, then blends the two keys around
 * it.
 */
namespace Brantoleum.Platform.Animation;

/// <summary>A value over time through keys, cubic (Hermite) between neighbours with each key's tangents.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] m_Keys;

    /// <summary>Keys in increasing time; at least one.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs a key", nameof(keys));
        m_Keys = [.. keys];
        Array.Sort(m_Keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => m_Keys;

    public CurveWrap PreWrap { get; set; }
    public CurveWrap PostWrap { get; set; }

    /// <summary>Keys with flat tangents at (time, value) pairs: eases in and out of every key.</summary>
    public static AnimationCurve Flat(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].Time, points[i].Value);
        return new AnimationCurve(keys);
    }

    public float Evaluate(float t)
    {
        float start = m_Keys[0].Time, end = m_Keys[^1].Time, span = end - start;
        if (t < start)
        {
            // A single key has no span to repeat, so its value is held even under Loop.
            if (PreWrap == CurveWrap.Clamp || span <= 0) return m_Keys[0].Value;
            // With keys from 0 to 1, t = -0.25 becomes 0.75.
            t = end - Repeat(start - t, span);
        }
        else if (t > end)
        {
            if (PostWrap == CurveWrap.Clamp || span <= 0) return m_Keys[^1].Value;
            t = start + Repeat(t - start, span);
        }
        for (int i = 1; i < m_Keys.Length; i++)
        {
            if (t > m_Keys[i].Time) continue;
            Keyframe a = m_Keys[i - 1], b = m_Keys[i];
            float dt = b.Time - a.Time;
            // Reached only when the first two keys share a time and t equals it; avoids dividing
            // by zero.
            if (dt <= 0) return b.Value;
            float u = (t - a.Time) / dt, u2 = u * u, u3 = u2 * u;
            // Tangents are slopes per unit of time, so dt scales them to u's 0..1 range. With flat
            // tangents from 0 to 1, u = 0.25 gives 0.15625.
            return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * dt * a.OutTangent
                   + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * dt * b.InTangent;
        }
        return m_Keys[^1].Value;
    }

    private static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;
}
