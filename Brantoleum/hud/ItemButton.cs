using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Services;

namespace Brantoleum.Hud;

/// <summary>
/// The game panel's button of one item kind: shown while the profile offers the item, shows how many are held,
/// starts the item's field effect when pressed, shows a fill timer while the item runs (white) and again while it
/// cools down (green), and offers a rewarded video that grants items and uses one at once when none is held.
/// </summary>
public sealed class ItemButton : Component
{
    /// <summary>Prefix of the plain key that records the first press of an item kind.</summary>
    public const string TipsKeyPrefix = "tips_";

    /// <summary>
    /// Prefixes (after the mode's "mp_" or "mc_") of the plain keys that keep a running or cooling item across
    /// restarts: its phase (<see cref="TimerPhase"/> as int) and the seconds left in it (float).
    /// </summary>
    public const string PhaseKeyPrefix = "itemphase_", TimeLeftKeyPrefix = "itemleft_";

    /// <summary>The phase kept under <see cref="PhaseKeyPrefix"/>.</summary>
    public enum TimerPhase
    {
        idle = 0,
        use = 1,
        cool = 2,
    }

    public GameItemType SkillType { get; init; } = GameItemType.none;

    /// <summary>Items given when the panel is shown and none is held.</summary>
    public int GiveFree { get; internal set; } = 1;

    /// <summary>The timer overlay; its fill runs from 1 down to 0.</summary>
    public UiImage? TimeStep { get; init; }

    /// <summary>Advert marker, shown while none is held.</summary>
    public UiElement? ADIcon { get; init; }

    public UiLabel? ItemCount { get; init; }

    /// <summary>The pop played when an item starts and when its cooling ends, applied to <see cref="Icon"/>'s scale.</summary>
    public readonly LabelTween Tweener = new() { From = 1.25f, To = 1f, Duration = 0.35f, Ease = Ease.OutBack };

    /// <summary>New-item hint, shown until the first press.</summary>
    public UiElement? Tips { get; init; }

    /// <summary>The explanation shown when the item becomes available; hidden when <see cref="ExplainTween"/> ends.</summary>
    public UiElement? Explain { get; init; }

    /// <summary>Alpha of <see cref="Explain"/>: it holds, then fades.</summary>
    public readonly LabelTween ExplainTween = new() { From = 1f, To = 0f, Delay = 3.5f, Duration = 0.6f };

    /// <summary>The glow shown while the item is available.</summary>
    public UiElement? SprAni { get; init; }

    public Color UseColor { get; init; } = Color.White;
    public Color CoolColor { get; init; } = Color.FromHex("#4CD964");

    private bool m_bUseIng;
    private bool m_bCoolTimeIng;
    public float WaitTime { get; private set; }
    public float WaitTimeDivide { get; private set; }
    private float m_fillAmount;

    /// <summary>The press target; its click is <see cref="OnUse"/>.</summary>
    public UiButton? Button { get => m_Button; init => m_Button = value; }

    /// <summary>What the pop tween scales; the button itself when the scene sets nothing else.</summary>
    public UiElement? Icon { get => m_Icon; init => m_Icon = value; }

    /// <summary>The backing of <see cref="ItemCount"/>, hidden while the count is empty.</summary>
    public UiElement? CountBadge { get; init; }

    /// <summary>Remaining seconds of the current phase.</summary>
    public UiLabel? TimeLabel { get; init; }

    /// <summary>Darkens the face while the item runs or cools down, under <see cref="TimeStep"/>.</summary>
    public UiElement? Shade { get; init; }

    private UiButton? m_Button;
    private UiElement? m_Icon;
    private bool m_bRoutine;
    private float m_SprAniTime;

    // The whole seconds the time label shows: its text is built once a second, not every frame.
    private int m_TimeLabelSeconds = -1;

    // A run brought back from the last game whose field effect is started again at the first frame, once the
    // drop controller plays (it clears the field items when it starts).
    private bool m_bResumeEffect;

    public bool IsUseIng => m_bUseIng;
    public bool IsCoolTimeIng => m_bCoolTimeIng;

    /// <summary>Neither running nor cooling: a press would act.</summary>
    public bool IsReady => !m_bUseIng && !m_bCoolTimeIng;

    public float FillAmount => m_fillAmount;

    private string TipsKey => TipsKeyPrefix + SkillType;

    private string ModePrefix => GameDefine.CurrentGameMode == GameMode.modeCurling ? "mc_" : "mp_";
    private string PhaseKey => TimerKeys().Phase;
    private string TimeLeftKey => TimerKeys().TimeLeft;

    // The timer is saved with every save point (about once a second): its keys are made once per mode and item.
    private (string Phase, string TimeLeft) TimerKeys()
    {
        string mode = ModePrefix;
        if (m_TimerKeys is not { } keys || !ReferenceEquals(keys.Mode, mode) || keys.Type != SkillType)
            m_TimerKeys = keys = (mode, SkillType, mode + PhaseKeyPrefix + SkillType, mode + TimeLeftKeyPrefix + SkillType);
        return (keys.Phase, keys.TimeLeft);
    }

    private (string Mode, GameItemType Type, string Phase, string TimeLeft)? m_TimerKeys;

    /// <summary>Seconds left in the running or cooling phase; 0 when idle.</summary>
    public float TimeLeft => IsReady ? 0f : MathF.Max(0f, WaitTime * (1f - m_fillAmount));

    protected override void Awake()
    {
        m_Button ??= GetComponent<UiButton>();
        m_Icon ??= m_Button;
        if (Button != null) Button.Clicked += OnUse;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Tweener.Advance(dt) && Icon != null) Icon.Scale = Tweener.Value;
        if (ExplainTween.Advance(Time.UnscaledDeltaTime) && Explain != null) Explain.Alpha = ExplainTween.Value;
        if (SprAni is { } glow && glow.GameObject.ActiveSelf)
        {
            m_SprAniTime += Time.UnscaledDeltaTime;
            glow.Alpha = 0.45f + 0.35f * MathF.Sin(m_SprAniTime * 4f);
        }
        if (m_bResumeEffect)
        {
            m_bResumeEffect = false;
            if (m_bUseIng) ResumeEffect();
        }
        if (m_bRoutine) Step(dt);
        // Running and cooling look disabled; the press is refused either way.
        if (Button != null) Button.Interactable = IsReady;
        if (Shade != null && Shade.GameObject.ActiveSelf == IsReady) Shade.GameObject.SetActive(!IsReady);
    }

    // The higher draw is the profile's, which outlives the scene: a run cut short by leaving the scene ends here,
    // or every later game would keep drawing from the higher table.
    protected override void OnDestroy()
    {
        if (m_bUseIng && SkillType == GameItemType.probabilityup) UserInfo.Manager.EndHiLevelCubeDrop();
    }

    /// <summary>Called when the game panel is shown.</summary>
    public void Init()
    {
        m_bRoutine = false;
        Tweener.ResetToIdle();
        if (Icon != null) Icon.Scale = 1f;
        Tips?.GameObject.SetActive(false);
        ExplainTween.Finished = OnExplainHide;
        Explain?.GameObject.SetActive(false);
        UserInfo user = UserInfo.Manager;
        // Shown again while a phase runs: it carries on from where it is.
        if (!IsReady) SaveTimer();
        m_bUseIng = m_bCoolTimeIng = false;
        var (phase, left) = StoredTimer();
        // A button that was running or cooling shows until that ends, as it would have in the last game.
        if (phase == TimerPhase.idle && !user.IsShowItemType(SkillType))
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        TimeStep?.GameObject.SetActive(false);
        ItemCount?.GameObject.SetActive(true);
        SprAni?.GameObject.SetActive(true);
        Tips?.GameObject.SetActive(!Prefs.HasKey(TipsKey));
        int count = user.GetItemCount(SkillType);
        if (count <= 0 && GiveFree > 0 && phase == TimerPhase.idle)
        {
            user.AddItemCount(SkillType, GiveFree);
            count = GiveFree;
        }
        ShowCount(count);
        if (phase != TimerPhase.idle) ResumeTimer(phase, left);
    }

    /// <summary>Keeps the running or cooling phase and its seconds left in the store (plain entries), for the next game.</summary>
    public void SaveTimer()
    {
        TimerPhase phase = m_bUseIng ? TimerPhase.use : m_bCoolTimeIng ? TimerPhase.cool : TimerPhase.idle;
        Prefs.SetInt(PhaseKey, (int)phase);
        Prefs.SetFloat(TimeLeftKey, TimeLeft);
    }

    private (TimerPhase Phase, float Left) StoredTimer()
    {
        var phase = (TimerPhase)Prefs.GetInt(PhaseKey, 0);
        float left = Prefs.GetFloat(TimeLeftKey, 0f);
        if (phase is not (TimerPhase.use or TimerPhase.cool) || !float.IsFinite(left) || left <= 0) return (TimerPhase.idle, 0f);
        UserInfo user = UserInfo.Manager;
        float full = phase == TimerPhase.use ? user.GetUseItemTime(SkillType) : MathF.Max(user.GetCoolItemTime(SkillType), 1f);
        // An edited or outdated entry never gives more than a whole phase.
        return full > 0 ? (phase, MathF.Min(left, full)) : (TimerPhase.idle, 0f);
    }

    // The phase as skillStart or UseTimeEnd left it, with the time already spent counted as filled.
    private void ResumeTimer(TimerPhase phase, float left)
    {
        UserInfo user = UserInfo.Manager;
        if (phase == TimerPhase.use)
        {
            m_bUseIng = true;
            WaitTime = user.GetUseItemTime(SkillType);
            SetTimerColor(UseColor);
            m_bResumeEffect = true;
        }
        else
        {
            m_bCoolTimeIng = true;
            WaitTime = MathF.Max(user.GetCoolItemTime(SkillType), 1f);
            SetTimerColor(CoolColor);
        }
        WaitTimeDivide = 1f / WaitTime;
        m_fillAmount = 1f - left / WaitTime;
        m_TimeLabelSeconds = -1;
        if (TimeStep != null)
        {
            TimeStep.GameObject.SetActive(true);
            TimeStep.FillAmount = 1f - m_fillAmount;
        }
        UpdateTimeLabel();
        m_bRoutine = true;
    }

    // The field effects that last while the item runs; the one-step kinds (the row, the quake, the point) are done.
    private void ResumeEffect()
    {
        MainScript main = MainScript.Manager;
        switch (SkillType)
        {
            case GameItemType.probabilityup: main._DC.HiLevelCubeDrop(); break;
            case GameItemType.allmerge: main._DC.StartAutoAllMerge(); break;
            case GameItemType.nextcube: main._GP.ShowNextCube(true); break;
        }
    }

    /// <summary>A new best level or stage: a button that just became available shows itself with one item.</summary>
    public void CheckUserLevelUp()
    {
        UserInfo user = UserInfo.Manager;
        if (GameObject.ActiveSelf || !user.IsShowItemType(SkillType)) return;
        FieldFx.PlaySound("skillready");
        GameObject.SetActive(true);
        if (Explain != null)
        {
            Explain.GameObject.SetActive(true);
            ExplainTween.Finished = OnExplainHide;
            ExplainTween.PlayFromStart();
            Explain.Alpha = ExplainTween.Value;
        }
        SprAni?.GameObject.SetActive(true);
        TimeStep?.GameObject.SetActive(false);
        ItemCount?.GameObject.SetActive(true);
        Tips?.GameObject.SetActive(!Prefs.HasKey(TipsKey));
        m_bRoutine = false;
        if (user.GetItemCount(SkillType) <= 0) user.AddItemCount(SkillType, 1);
        ADIcon?.GameObject.SetActive(false);
        ShowCount(user.GetItemCount(SkillType));
    }

    /// <summary>The press: starts the item, or asks for a rewarded video when none is held.</summary>
    public void OnUse()
    {
        if (m_bUseIng || m_bCoolTimeIng) return;
        if (Tips != null && Tips.GameObject.ActiveSelf)
        {
            Prefs.SetInt(TipsKey, 1);
            Tips.GameObject.SetActive(false);
        }
        UserInfo user = UserInfo.Manager;
        int count = user.GetItemCount(SkillType);
        if (count <= 0)
        {
            GlobalAdManager.Manager.ShowRewardedVideo(ViewADFinish);
            return;
        }
        if (!StartEffect()) return;
        skillStart(count, 1);
    }

    public void skillStart(int itemcount, int usecount)
    {
        UserInfo.Manager.AddItemCount(SkillType, -usecount);
        MainScript.Manager.SaveProgress();
        FieldFx.PlaySound("skilluse");
        int left = itemcount - usecount;
        SetCountText(left < 1 ? "" : left.ToString(CultureInfo.InvariantCulture));
        // Items granted elsewhere (the next-cube question mark's video) find the advert marker still up; a use that
        // leaves none shows it again when the cooling ends.
        if (left >= 1) ADIcon?.GameObject.SetActive(false);
        WaitTime = UserInfo.Manager.GetUseItemTime(SkillType);
        if (WaitTime > 0)
        {
            m_bUseIng = true;
            SetTimerColor(UseColor);
        }
        else
        {
            m_bCoolTimeIng = true;
            SetTimerColor(CoolColor);
            WaitTime = MathF.Max(UserInfo.Manager.GetCoolItemTime(SkillType), 1f);
        }
        m_fillAmount = 0;
        m_TimeLabelSeconds = -1;
        WaitTimeDivide = 1f / WaitTime;
        if (TimeStep != null)
        {
            TimeStep.GameObject.SetActive(true);
            TimeStep.FillAmount = 1f;
        }
        UpdateTimeLabel();
        m_bRoutine = true;
        Tweener.PlayFromStart();
        SaveTimer();
    }

    public void UseTimeEnd()
    {
        m_bUseIng = false;
        switch (SkillType)
        {
            case GameItemType.probabilityup: UserInfo.Manager.EndHiLevelCubeDrop(); break;
            case GameItemType.allmerge: MainScript.Manager._DC.StopAutoAllMerge(); break;
            case GameItemType.nextcube: MainScript.Manager._GP.ShowNextCube(false); break;
        }
        WaitTime = UserInfo.Manager.GetCoolItemTime(SkillType);
        if (WaitTime <= 0)
        {
            CoolTimeEnd();
            return;
        }
        m_bCoolTimeIng = true;
        SetTimerColor(CoolColor);
        m_fillAmount = 0;
        m_TimeLabelSeconds = -1;
        WaitTimeDivide = 1f / WaitTime;
        if (TimeStep != null) TimeStep.FillAmount = 1f;
        UpdateTimeLabel();
        SaveTimer();
    }

    public void CoolTimeEnd()
    {
        m_bUseIng = false;
        m_bCoolTimeIng = false;
        TimeStep?.GameObject.SetActive(false);
        m_bRoutine = false;
        Tweener.PlayFromStart();
        UserInfo user = UserInfo.Manager;
        if (user.GetItemCount(SkillType) <= 0) ADIcon?.GameObject.SetActive(true);
        SaveTimer();
        if (SkillType == GameItemType.dropnumber && !user.IsShowItemType(SkillType)) GameObject.SetActive(false);
    }

    /// <summary>The advertising facade's answer: a watched video grants items and uses one at once.</summary>
    public void ViewADFinish(bool isFinished)
    {
        if (!isFinished) return;
        UserInfo user = UserInfo.Manager;
        user.HideBanner();
        int add = user.GetItemCountForAD(SkillType);
        if (add > 0) user.AddItemCount(SkillType, add);
        ADIcon?.GameObject.SetActive(false);
        SetCountText(add <= 0 ? "" : add.ToString(CultureInfo.InvariantCulture));
        RewardAnalytics.Report(SkillType.ToString());
        if (add > 0) OnUse();
    }

    public void OnExplainHide() => Explain?.GameObject.SetActive(false);

    public void OnTimeWait() { }

    private void Step(float dt)
    {
        m_fillAmount += dt * WaitTimeDivide;
        if (m_fillAmount < 1f)
        {
            if (TimeStep != null) TimeStep.FillAmount = 1f - m_fillAmount;
            UpdateTimeLabel();
            return;
        }
        if (m_bUseIng) UseTimeEnd();
        else if (m_bCoolTimeIng) CoolTimeEnd();
    }

    // A start that can fail plays the error sound and spends nothing.
    private bool StartEffect()
    {
        MainScript main = MainScript.Manager;
        DotController dc = main._DC;
        bool started;
        switch (SkillType)
        {
            case GameItemType.probabilityup: started = dc.HiLevelCubeDrop(); break;
            case GameItemType.cube7x7set: started = dc.AddDropOne7x7Set(); break;
            case GameItemType.allmerge: started = dc.StartAutoAllMerge(); break;
            case GameItemType.nextcube: main._GP.ShowNextCube(true); return true;
            case GameItemType.quake: dc.StartQuake(); return true;
            case GameItemType.dropnumber:
                started = main.UseUpgradPoint(GameUpgradeType.dropnumber);
                if (started) SprAni?.GameObject.SetActive(false);
                break;
            default: return false;
        }
        if (!started) FieldFx.PlaySound("error");
        return started;
    }

    private void ShowCount(int count)
    {
        if (count <= 0)
        {
            ADIcon?.GameObject.SetActive(true);
            SetCountText("");
            return;
        }
        ADIcon?.GameObject.SetActive(false);
        SetCountText(count.ToString(CultureInfo.InvariantCulture));
    }

    private void SetCountText(string text)
    {
        if (ItemCount != null) ItemCount.Text = text;
        CountBadge?.GameObject.SetActive(text.Length > 0);
    }

    private void SetTimerColor(Color color)
    {
        if (TimeStep != null) TimeStep.Color = color.WithAlpha(TimeStep.Color.A);
        if (TimeLabel != null) TimeLabel.Color = color;
    }

    private void UpdateTimeLabel()
    {
        if (TimeLabel == null) return;
        int s = WholeSeconds(WaitTime * (1f - m_fillAmount));
        if (s == m_TimeLabelSeconds) return;
        m_TimeLabelSeconds = s;
        Span<char> text = stackalloc char[RemainingChars];
        TimeLabel.SetChars(text[..WriteRemaining(text, s)]);
    }

    /// <summary>Whole seconds left, rounded up, always as "m:ss" ("1:29", "0:49"), so timers side by side read alike.</summary>
    public static string RemainingText(float seconds)
    {
        Span<char> text = stackalloc char[RemainingChars];
        return new string(text[..WriteRemaining(text, WholeSeconds(seconds))]);
    }

    private static int WholeSeconds(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds - 0.001f));

    // A running item's label changes once a second: "m:ss" is written value by value into the label's own
    // characters (composite formatting would box the two numbers until the runtime optimises it).
    private const int RemainingChars = 16;

    private static int WriteRemaining(Span<char> text, int seconds)
    {
        (seconds / 60).TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        text[n++] = ':';
        (seconds % 60).TryFormat(text[n..], out int m, "00", CultureInfo.InvariantCulture);
        return n + m;
    }
}
