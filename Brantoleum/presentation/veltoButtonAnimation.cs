using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Presentation;

/// <summary>
/// Makes its object grow and shrink again and again (a button that invites a press): a pause, one pulse along
/// <see cref="GrowEaseCurve"/>, a rest, and so on, on real time by default so it also runs while the game is paused.
/// A UI element pulses through its scale; any other object through its transform's scale.
/// </summary>
public sealed class veltoButtonAnimation : Component
{
    public enum AnimationStyle
    {
        none = 0,
        GrowShrink = 1,
    }

    public AnimationStyle AniStyle { get; init; } = AnimationStyle.GrowShrink;
    public float AnimationSpeed { get; init; } = 1f;
    public float StartDelayTime { get; init; } = 1f;
    public float IntervalTime { get; init; } = 1f;
    public bool UseUnscaleTime { get; init; } = true;

    public AnimationCurve GrowEaseCurve { get; init; } = AnimationCurve.Flat((0f, 1f), (0.2861f, 1.1f), (0.5302f, 0.9f), (0.7786f, 1.0824f), (1f, 1f));

    private Transform? m_Target;
    private Vector3 m_InitScl;
    private float m_UpdateTime;
    private float m_IntervalTime;

    /// <summary>The transform that pulses; this object's own when none is given.</summary>
    public Transform? Target { get => m_Target; init => m_Target = value; }

    private UiElement? m_Ui;

    protected override void OnEnable()
    {
        if (m_Target == null)
        {
            m_Target = Transform;
            m_Ui = GetComponent<UiElement>();
            m_InitScl = m_Ui != null ? new Vector3(m_Ui.Scale) : m_Target.LocalScale;
            return;
        }
        ApplyScale(1f);
        m_UpdateTime = 0;
        m_IntervalTime = -StartDelayTime;
    }

    protected override void Start()
    {
        m_IntervalTime = -StartDelayTime;
        if (AniStyle == AnimationStyle.GrowShrink)
        {
            GrowEaseCurve.PreWrap = CurveWrap.Loop;
            GrowEaseCurve.PostWrap = CurveWrap.Loop;
            return;
        }
        Enabled = false;
    }

    protected override void Update()
    {
        float dt = UseUnscaleTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        m_IntervalTime += dt;
        if (m_IntervalTime < 0) return;
        m_UpdateTime = MathF.Min(m_UpdateTime + dt * AnimationSpeed, 1f);
        if (AniStyle != AnimationStyle.GrowShrink) return;
        ApplyScale(GrowEaseCurve.Evaluate(m_UpdateTime));
        if (m_UpdateTime < 1f) return;
        m_UpdateTime = 0;
        m_IntervalTime = -IntervalTime;
    }

    protected override void OnDisable()
    {
        if (Target != null && !Target.GameObject.IsDestroyed) ApplyScale(1f);
    }

    private void ApplyScale(float k)
    {
        if (m_Ui != null) m_Ui.Scale = m_InitScl.X * k;
        else if (Target != null) Target.LocalScale = m_InitScl * k;
    }
}
