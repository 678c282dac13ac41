using System.Globalization;
using Brantoleum.Platform;
using Brantoleum.Screens;

namespace Brantoleum.Ranking;

/// <summary>The rank banner of play: slides in, counts from the previous rank to the new one, waits, slides out.</summary>
public sealed class RankUpdatePanel : PanelBase
{
    /// <summary>Counted from this far above the last rank when no previous rank is known.</summary>
    public const int NoPreviousRankOffset = 100;

    public const float CountDelay = 1f;
    public const float CountDuration = 1f;

    /// <summary>Seconds the final rank stays before the banner slides out.</summary>
    public const float HoldTime = 2f;

    /// <summary>The banner's entrance.</summary>
    public PanelTween? Tw { get; init; }

    public UiLabel? RankLabel { get; init; }

    /// <summary>The label's own pop, replayed on the final rank.</summary>
    public PanelTween? RankLabelTween { get; init; }

    private int m_prevRank;
    private int m_nowRank;

    private Tween? m_Count;

    /// <summary>Shows a change to <paramref name="nowRank"/>; ignored for rank 0 and while the banner is shown.</summary>
    public void CheckUpdate(int nowRank, int prevRank)
    {
        if (nowRank == 0 || IsShow) return;
        Show();
        m_prevRank = prevRank > 0 ? prevRank : m_nowRank + NoPreviousRankOffset;
        m_nowRank = nowRank;
        SetLabel(m_prevRank);
        if (Tw == null)
        {
            OnEntered();
            return;
        }
        Tw.OnFinished = OnEntered;
        Tw.Delay = 0f;
        Tw.PlayForward();
    }

    private void OnEntered()
    {
        if (m_nowRank == m_prevRank)
        {
            ShowFinalRank();
            return;
        }
        m_Count?.Cancel();
        m_Count = Tween.Value(m_prevRank, m_nowRank, CountDuration, v =>
        {
            int shown = (int)v;
            if (shown == m_prevRank) return;
            m_prevRank = shown;
            SetLabel(shown);
        }).SetDelay(CountDelay).SetOwner(this).OnComplete(ShowFinalRank);
    }

    private void ShowFinalRank()
    {
        m_Count = null;
        SetLabel(m_nowRank);
        RankLabelTween?.PlayForward();
        if (Tw == null)
        {
            Hide();
            return;
        }
        Tw.OnFinished = () => Hide();
        Tw.Delay = HoldTime;
        Tw.PlayReverse();
    }

    private void SetLabel(int rank)
    {
        if (RankLabel != null) RankLabel.Text = rank.ToString(CultureInfo.InvariantCulture);
    }
}
