using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Screens;
using Brantoleum.Services;

namespace Brantoleum.Hud;

/// <summary>
/// The modal screen that spends unspent upgrade points, one per press, while the game stands still. It closes by
/// itself one real second after the last point is spent, except that once per opening, one time in five, it first
/// offers one more point for a rewarded video.
/// </summary>
public sealed class UpgradePanel : PanelBase, IAutoContinue
{
    /// <summary>Real seconds after a spend before the panel looks at the points again.</summary>
    public const float CheckDelay = 1f;

    /// <summary>The offer comes when a draw from 0 to this (exclusive) hits 1: one chance in five.</summary>
    public const int OneMoreChance = 5;

    public readonly List<UpgradeButton> UpButtonList = new();

    /// <summary>The offer of one more point for a rewarded video; its button is <see cref="ButtonGetAd"/>.</summary>
    public UiElement? OneMoreGroup { get; init; }

    private bool m_bInit = true;
    private float m_UpdateTime;
    private bool m_UseOneMore;

    public UiButton? OneMoreButton { get; init; }
    public UiButton? CloseButton { get; init; }

    /// <summary>The unspent points, shown on the panel.</summary>
    public UiLabel? PointLabel { get; init; }

    // The count PointLabel shows, so its text is rebuilt only when the points change.
    private int m_ShownPoint = -1;

    private bool m_bRoutine;
    private bool m_bBound;

    /// <summary>The one-more offer was made during this opening.</summary>
    public bool UseOneMore => m_UseOneMore;

    protected override void Update()
    {
        ShowPoint(UserInfo.Manager.SkillPoint);
        if (!m_bRoutine) return;
        m_UpdateTime -= Time.UnscaledDeltaTime;
        if (m_UpdateTime > 0) return;
        m_UpdateTime = CheckDelay;
        m_bRoutine = false;
        if ((UserInfo.Manager.SkillPoint) > 0) return;
        if (!m_UseOneMore && Rng.Range(0, OneMoreChance) == 1)
        {
            m_UseOneMore = true;
            OneMoreGroup?.GameObject.SetActive(true);
            return;
        }
        Close();
    }

    /// <summary>Opens the panel when there is a point to spend, and stops the game; false when nothing was shown.</summary>
    public override bool Show()
    {
        UserInfo user = UserInfo.Manager;
        if (user.SkillPoint <= 0) return false;
        if (!base.Show()) return false;
        BindButtons();
        m_UseOneMore = false;
        Time.TimeScale = 0;
        m_bRoutine = false;
        OneMoreGroup?.GameObject.SetActive(false);
        if (m_bInit)
        {
            m_bInit = false;
            foreach (UpgradeButton button in UpButtonList) button.Init(user.SkillPoint, OnUpdateSkillPoint);
        }
        else
        {
            RefreshButtons();
        }
        return true;
    }

    /// <summary>A button's spend has played: refresh, and look at the points again in a second.</summary>
    public void OnUpdateSkillPoint()
    {
        RefreshButtons();
        m_bRoutine = true;
        m_UpdateTime = CheckDelay;
    }

    public void ButtonGetAd()
    {
        FieldFx.PlaySound("click");
        OneMoreGroup?.GameObject.SetActive(false);
        bool asked = GlobalAdManager.Manager.ShowRewardedVideo(RewardAdOk);
        if (!asked && IsShow) Close();
    }

    public void RewardAdOk(bool bOK)
    {
        if (!bOK)
        {
            Close();
            return;
        }
        UserInfo.Manager.GainUpgradePoint(1);
        RefreshButtons();
        RewardAnalytics.Report("upgrade");
    }

    protected override bool ClosesWithBackKey => true;

    protected override void OnBack() => OnButtonClose();

    protected override void OnEnter() => OnButtonClose();

    public void OnButtonClose()
    {
        FieldFx.PlaySound("click");
        Close();
    }

    /// <summary>The built-in player spends a point, takes the offer, or waits for the panel to close.</summary>
    public bool AutoContinue()
    {
        if (OneMoreGroup is { } offer && offer.GameObject.ActiveSelf)
        {
            OneMoreButton?.Click();
            return true;
        }
        foreach (UpgradeButton button in UpButtonList)
        {
            if (button.IsUsing) return true;
        }
        foreach (UpgradeButton button in UpButtonList)
        {
            if (button.Button is not { Interactable: true } b || !button.GameObject.ActiveSelf) continue;
            b.Click();
            return true;
        }
        if (!m_bRoutine && (UserInfo.Manager.SkillPoint) > 0)
        {
            // Points left but no room anywhere: close as a player would.
            OnButtonClose();
            return true;
        }
        return m_bRoutine;
    }

    private void Close()
    {
        Time.TimeScale = 1;
        Hide();
    }

    private void RefreshButtons()
    {
        int point = UserInfo.Manager.SkillPoint;
        foreach (UpgradeButton button in UpButtonList) button.CheckUserPoint(point);
    }

    private void BindButtons()
    {
        if (m_bBound) return;
        m_bBound = true;
        if (OneMoreButton != null) OneMoreButton.Clicked += ButtonGetAd;
        if (CloseButton != null) CloseButton.Clicked += OnButtonClose;
    }

    private void ShowPoint(int point)
    {
        if (PointLabel == null || point == m_ShownPoint) return;
        m_ShownPoint = point;
        PointLabel.Text = point.ToString(CultureInfo.InvariantCulture);
    }
}
