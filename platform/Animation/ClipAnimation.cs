namespace Brantoleum.Platform.Animation;

/// <summary>
/// Plays named clips on its object and fires each clip's events as playback passes their times, by calling the
/// event's method (taking an <see cref="AnimationEvent"/>) on the object's components.
/// </summary>
public sealed class ClipAnimation : Component
{
    private readonly Dictionary<string, AnimationClip> m_Clips = new();
    private AnimationClip? m_Playing;
    private float m_Time;

    public void AddClip(AnimationClip clip) => m_Clips[clip.Name] = clip;

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public AnimationClip? this[string name] => m_Clips.GetValueOrDefault(name);

    public AnimationClip? Playing => m_Playing;
    public float PlayTime => m_Time;

    public bool Play(string name)
    {
        if (!m_Clips.TryGetValue(name, out AnimationClip? clip)) return false;
        m_Playing = clip;
        m_Time = 0f;
        clip.Sample?.Invoke(0f);
        return true;
    }

    public void Stop() => m_Playing = null;

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves playback on by <paramref name="dt"/> seconds, firing the events passed on the way.</summary>
    public void Advance(float dt)
    {
        AnimationClip? clip = m_Playing;
        if (clip == null || dt <= 0) return;
        float from = m_Time, to = m_Time + dt;
        if (clip.Length <= 0f)
        {
            Fire(clip, -1f, 0f);
            if (!clip.Loop) m_Playing = null;
            return;
        }
        while (true)
        {
            float segmentEnd = MathF.Min(to, clip.Length);
            Fire(clip, from, segmentEnd);
            if (m_Playing != clip) return; // an event changed the playback
            if (to < clip.Length)
            {
                m_Time = to;
                clip.Sample?.Invoke(m_Time / clip.Length);
                return;
            }
            if (!clip.Loop)
            {
                clip.Sample?.Invoke(1f);
                m_Playing = null;
                m_Time = clip.Length;
                return;
            }
            to -= clip.Length;
            from = -float.Epsilon; // an event at 0 fires again in the next turn
        }
    }

    // Events with from < time ≤ to, in the order they were added.
    private void Fire(AnimationClip clip, float from, float to)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            AnimationEvent e = events[i];
            if (e.Time > from && e.Time <= to) GameObject.SendMessage(e.FunctionName, e, e.DontRequireReceiver);
        }
    }
}
