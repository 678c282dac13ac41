using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Ranking;

namespace Brantoleum.Screens;

/// <summary>
/// The first game's hint: a hand tapping where to touch, with a ripple at each tap. The first touch ends it for
/// good ("tutorialstep" = 2).
/// </summary>
public sealed class HandGuidePanel : Component
{
    /// <summary>Plain store key of the tutorial step: 0 new, 2 done.</summary>
    public const string StepKey = "tutorialstep";

    public const int StepDone = 2;

    /// <summary>Seconds of one tap of the hand; the ripple starts <see cref="TapEventTime"/> into it.</summary>
    public const float TapClipLength = 1.2f;

    public const float TapEventTime = 0.5f;

    /// <summary>How far the hand moves down and back during a tap, canvas units.</summary>
    public const float TapDepth = 26f;

    public GameObject? TouchHand { get; init; }
    public UiElement? TouchHand_Hand { get; init; }
    public UiElement? TouchHand_Wave { get; init; }
    public TutorialHandPath? SwingHand { get; init; }
    public PanelTween? wave_scale { get; init; }
    public PanelTween? wave_alpha { get; init; }

    private int m_pressCount;
    private int m_step;

    private bool m_Playing;
    private float m_ClipTime;
    private System.Numerics.Vector2 m_HandRest;

    /// <summary>The tap clip is playing.</summary>
    public bool IsAnimating => m_Playing;

    protected override void Awake()
    {
        if (TouchHand_Hand != null) m_HandRest = TouchHand_Hand.Position;
    }

    /// <summary>Starts the guide unless it is done.</summary>
    public void Show()
    {
        m_step = Prefs.GetInt(StepKey, 0);
        if (m_step >= StepDone)
        {
            GameDefine.TutorialStep = StepDone;
            Hide();
            return;
        }
        GameDefine.TutorialStep = 0;
        m_pressCount = 0;
        GameObject.SetActive(true);
        TouchHand?.SetActive(true);
        m_Playing = true;
        m_ClipTime = 0f;
        SwingHand?.Hide();
    }

    /// <summary>Stops and hides the guide; nothing when it is hidden.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        m_Playing = false;
        TouchHand?.SetActive(false);
        SwingHand?.Hide();
    }

    protected override void Update()
    {
        AnimateHand();
        if (m_step != 0) return;
        if (Input.PointerPressed) m_pressCount++;
        if (m_pressCount < 1) return;
        m_step = StepDone;
        GameDefine.TutorialStep = StepDone;
        Prefs.SetInt(StepKey, StepDone);
        Hide();
    }

    /// <summary>The tap clip's event: one ripple under the finger.</summary>
    public void PostEventCallback(int _event)
    {
        wave_scale?.PlayForward();
        wave_alpha?.PlayForward();
    }

    private void AnimateHand()
    {
        if (!m_Playing) return;
        float before = m_ClipTime;
        m_ClipTime += Time.UnscaledDeltaTime;
        if (before < TapEventTime && m_ClipTime >= TapEventTime) PostEventCallback(0);
        if (m_ClipTime >= TapClipLength) m_ClipTime -= TapClipLength;
        if (TouchHand_Hand == null) return;
        // Down to the tap by the event, back up in the rest of the clip.
        float k = m_ClipTime < TapEventTime ? Tween.Evaluate(Ease.InOutSine, m_ClipTime / TapEventTime)
            : 1f - Tween.Evaluate(Ease.OutCubic, (m_ClipTime - TapEventTime) / (TapClipLength - TapEventTime));
        TouchHand_Hand.Position = m_HandRest + new System.Numerics.Vector2(0, TapDepth * k);
        TouchHand_Hand.Scale = 1f - 0.08f * k;
    }
}
