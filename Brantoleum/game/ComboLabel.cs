using System.Globalization;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Game;

/// <summary>
/// The combo counter of the game panel: merges that follow each other within <see cref="DislayTime"/> seconds
/// count up one combo, and when it closes the scores of all its merges but the first are paid as a bonus.
/// </summary>
public sealed class ComboLabel : Component
{
    public const int StartFontSize = 59;
    public const float DislayTime = 5.0f;

    /// <summary>From this font size on the number stands on a line of its own.</summary>
    public const int TwoLineFontSize = 160;


    /// <summary>The combo text; the label on this object when the scene sets none.</summary>
    public UiLabel? Label { get => m_Label; init => m_Label = value; }

    /// <summary>The pulse played at each further combo step, applied to the label's scale.</summary>
    public readonly LabelTween Tween = new() { From = 1.35f, To = 1f, Duration = 0.3f, Ease = Ease.OutBack };

    /// <summary>
    /// Receives the bonus when a combo closes (the game panel's <c>AddTargetScore</c>); set by the game panel each
    /// time it is shown.
    /// </summary>
    public Action<int>? AddTargetScore;

    private UiLabel? m_Label;
    private float m_ComboTime;
    private int m_ComboCount;
    private int m_AddScore;
    private bool m_bShow;
    private int m_FontSize;

    public bool IsShow => m_bShow;
    public int ComboCount => m_ComboCount;
    public int AddScore => m_AddScore;
    public int FontSize => m_FontSize;

    protected override void Awake() => m_Label ??= GetComponent<UiLabel>();

    protected override void Update()
    {
        if (!m_bShow) return;
        if (Tween.Advance(Time.DeltaTime) && Label != null) Label.Scale = Tween.Value;
        m_ComboTime -= Time.DeltaTime;
        if (m_ComboTime > 0) return;
        if (m_AddScore > 0) AddTargetScore?.Invoke(m_AddScore);
        Hide();
    }

    /// <summary>Counts a merge worth <paramref name="score"/>: opens a combo, or adds a step and the score to the open one.</summary>
    public void AddCombo(int score)
    {
        m_ComboTime = DislayTime;
        if (!m_bShow)
        {
            m_bShow = true;
            GameObject.SetActive(true);
            m_ComboCount = 1;
            m_AddScore = 0;
            SetText("");
            m_FontSize = StartFontSize;
            ApplyFontSize();
            return;
        }
        m_ComboCount += 1;
        // Saturates rather than wrapping to a negative bonus that would never be paid.
        m_AddScore = (int)Math.Min(int.MaxValue, (long)m_AddScore + score);
        int pattern = m_FontSize < TwoLineFontSize ? StringIndex.ComboCount : StringIndex.ComboCountTwoLines;
        if (Label != null) LangManager.FormatInto(Label, pattern, m_ComboCount);
        m_FontSize += 1;
        ApplyFontSize();
        Tween.PlayFromStart();
        if (Label != null) Label.Scale = Tween.Value;
    }

    /// <summary>Closes the combo without paying its bonus.</summary>
    public void Hide()
    {
        m_bShow = false;
        Tween.Stop();
        if (Label != null) Label.Scale = 1f;
        GameObject.SetActive(false);
    }

    private void SetText(string text)
    {
        if (Label != null) Label.Text = text;
    }

    private void ApplyFontSize()
    {
        if (Label != null) Label.FontSize = m_FontSize;
    }
}
