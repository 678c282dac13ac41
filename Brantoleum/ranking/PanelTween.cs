using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Ranking;

/// <summary>
/// A tween of one UI element between two poses (position, scale, alpha) that plays forward from the start or
/// backward from the end, after a delay, and then runs its completion: the entrance and exit of a panel.
/// </summary>
public sealed class PanelTween
{
    private Tween? m_Running;

    // The play under way, read by the two handlers, which are made once: a play makes its tween and nothing else.
    private float m_PlayFrom, m_PlayTo;
    private Ease m_PlayEase;
    private Action? m_PlayFinished;
    private readonly Action<float> m_OnValue;
    private readonly Action m_OnEnd;

    public PanelTween(UiElement target)
    {
        Target = target;
        m_OnValue = k => Apply(m_PlayFrom + (m_PlayTo - m_PlayFrom) * Tween.Evaluate(m_PlayEase, k));
        m_OnEnd = End;
    }

    public UiElement Target { get; }
    public Vector2 FromPosition { get; set; }
    public Vector2 ToPosition { get; set; }
    public float FromScale { get; set; } = 1f;
    public float ToScale { get; set; } = 1f;
    public float FromAlpha { get; set; } = 1f;
    public float ToAlpha { get; set; } = 1f;
    public float Duration { get; set; } = 0.3f;
    public Ease Ease { get; set; } = Ease.OutCubic;

    /// <summary>Seconds before the next play starts moving.</summary>
    public float Delay { get; set; }

    /// <summary>Runs on real time (moves while a screen has stopped the game clock).</summary>
    public bool Unscaled { get; set; }

    /// <summary>Runs when a play reaches its end; replaced, not added to, by each assignment.</summary>
    public Action? OnFinished { get; set; }

    /// <summary>The pose at <paramref name="k"/>, 0 the start and 1 the end.</summary>
    public void Apply(float k)
    {
        Target.Position = Vector2.Lerp(FromPosition, ToPosition, k);
        Target.Scale = FromScale + (ToScale - FromScale) * k;
        Target.Alpha = FromAlpha + (ToAlpha - FromAlpha) * k;
    }

    public void PlayForward() => Play(0f, 1f);

    public void PlayReverse() => Play(1f, 0f);

    public void Stop()
    {
        m_Running?.Cancel();
        m_Running = null;
    }

    // Stopping the previous play first means only this play's tween can update or end: the handlers read its fields.
    private void Play(float from, float to)
    {
        Stop();
        Apply(from);
        m_PlayFrom = from;
        m_PlayTo = to;
        m_PlayEase = Ease;
        m_PlayFinished = OnFinished;
        m_Running = Tween.Value(0f, 1f, Duration, m_OnValue).SetDelay(Delay).SetOwner(Target).SetUnscaled(Unscaled).OnComplete(m_OnEnd);
    }

    private void End()
    {
        Action? finished = m_PlayFinished;
        m_Running = null;
        finished?.Invoke();
    }
}
