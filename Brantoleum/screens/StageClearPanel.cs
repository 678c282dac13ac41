using System.Collections;
using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Ranking;
using Brantoleum.Services;

namespace Brantoleum.Screens;

/// <summary>
/// The stage-clear screen of the falling mode: the cleared stage, the score posted and the rank counted down to
/// its new place in real time, and the name entry for a player without a ranking name. Play stops while it is up.
/// </summary>
public sealed class StageClearPanel : PanelBase, IAutoContinue
{
    protected override bool ClosesWithBackKey => true;

    /// <summary>Seconds of real time before the continue button (and the name entry) show.</summary>
    public const float ContinueDelay = 2.5f;

    /// <summary>With no previous rank the count starts this far above.</summary>
    public const int NoPreviousRankOffset = 100;

    public const float CountDelay = 1f;
    public const float CountDuration = 1f;

    public GameObject? effectConfetti { get; init; }
    public UiLabel? MentLabel { get; init; }
    public PanelTween? MentTween { get; init; }
    public UiLabel? LevelLabel { get; init; }
    public GameObject? RankObject { get; init; }
    public UiLabel? RankLabel { get; init; }
    public PanelTween? RankLabelTW { get; init; }
    public GameObject? ContinueButton { get; init; }

    /// <summary>The name entry opened for a player without a name.</summary>
    public required UsernameInputPanel _UIP { get; init; }

    private int m_prevRank, m_nowRank;
    private bool m_PostSetUserRank;

    /// <summary>The name entry finished: the rank is asked for again when the screen closes.</summary>
    public bool PostSetUserRank => m_PostSetUserRank;

    private Tween? m_Count;

    private static readonly WaitForSecondsRealtime s_ContinueWait = new(ContinueDelay);

    protected override void Awake()
    {
        base.Awake();
        effectConfetti?.SetActive(false);
    }

    public override bool Show()
    {
        if (!base.Show()) return false;
        Time.TimeScale = 0f;
        if (RankLabel != null) RankLabel.Text = "";
        RankLabelTW?.Stop();
        m_Count?.Cancel();
        effectConfetti?.SetActive(true);
        MentTween?.PlayForward();
        int stage = (UserInfo.Manager.MaxStage) - 1;
        string stageText = stage.ToString(CultureInfo.InvariantCulture);
        if (LevelLabel != null) LevelLabel.Text = stageText;
        ContinueButton?.SetActive(false);
        FieldFx.PlaySound("levelup");
        VeltoAnalytics.StageComplete(stageText);
        m_PostSetUserRank = false;
        if (RealTimeRankManager.IsSetAccountName)
        {
            RankObject?.SetActive(true);
            UserInfo.Manager.RequestPutRank(NotifyRankUpdate);
        }
        else
        {
            RankObject?.SetActive(false);
        }
        StartCoroutine(ShowContinue());
        return true;
    }

    private IEnumerator ShowContinue()
    {
        yield return s_ContinueWait;
        FieldFx.PlaySound("celebrate");
        ContinueButton?.SetActive(true);
        if (!RealTimeRankManager.IsSetAccountName) _UIP.Show(PostSetUserName);
    }

    /// <summary>The posted score's answer: counts from the previous rank (or 100 above) to the new one.</summary>
    public void NotifyRankUpdate(int nowRank, int prevRank)
    {
        if (nowRank <= 0) return;
        m_prevRank = prevRank > 0 ? prevRank : m_nowRank + NoPreviousRankOffset;
        m_nowRank = nowRank;
        SetRank(m_prevRank);
        if (RankLabelTW == null)
        {
            OnStartTweenEnd();
            return;
        }
        RankLabelTW.OnFinished = OnStartTweenEnd;
        RankLabelTW.PlayForward();
    }

    /// <summary>The rank label's entrance has ended: the count, in real time.</summary>
    public void OnStartTweenEnd()
    {
        if (m_nowRank == m_prevRank)
        {
            SetRank(m_nowRank);
            return;
        }
        m_Count?.Cancel();
        m_Count = Tween.Value(m_prevRank, m_nowRank, CountDuration, v =>
        {
            int shown = (int)v;
            if (shown == m_prevRank) return;
            m_prevRank = shown;
            SetRank(shown);
        }).SetDelay(CountDelay).SetUnscaled().SetOwner(this).OnComplete(() => SetRank(m_nowRank));
    }

    /// <summary>The name entry's confirmation: post the score when leaving.</summary>
    public void PostSetUserName() => m_PostSetUserRank = true;

    public void ButtonNextLevel()
    {
        FieldFx.PlaySound("click");
        Time.TimeScale = 1f;
        Hide();
        if (GlobalAdManager.Manager.IsReadyInterstitial() == true) UserInfo.Manager.ShowInterstitial();
        if (!m_PostSetUserRank) return;
        m_PostSetUserRank = false;
        MainScript.Manager.PostGetMyRank();
    }

    public override bool Hide()
    {
        effectConfetti?.SetActive(false);
        return base.Hide();
    }

    /// <summary>Escape and Enter continue once the continue button is offered.</summary>
    protected override void OnBack()
    {
        if (ContinueButton is { ActiveSelf: true }) ButtonNextLevel();
    }

    protected override void OnEnter() => OnBack();

    private void SetRank(int rank)
    {
        if (RankLabel != null) RankLabel.Text = rank.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Continues once offered and once the name entry over it has been answered.</summary>
    public bool AutoContinue()
    {
        if (!IsShow || ContinueButton is not { ActiveSelf: true } || _UIP.IsShow) return false;
        ButtonNextLevel();
        return true;
    }
}
