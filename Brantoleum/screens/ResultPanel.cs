using System.Collections;
using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Ranking;
using Brantoleum.Services;

namespace Brantoleum.Screens;

/// <summary>
/// The level-up screen: the cube of a new best level turning in its material, a congratulation line and the level,
/// confetti over a dimmed field, and after three seconds of real time a continue button, which may first bring up
/// the rating prompt. Play is stopped while it is up.
/// </summary>
public sealed class ResultPanel : PanelBase, IAutoContinue
{
    protected override bool ClosesWithBackKey => true;

    /// <summary>First index of the congratulation lines in the string table.</summary>
    public const int MentStart = 361;

    /// <summary>One past the last congratulation line (lines 361 to 378).</summary>
    public const int MentEnd = 379;

    /// <summary>Level L's line is L + this, for the levels 5 to 22.</summary>
    public const int MentLevelOffset = 356;

    /// <summary>Seconds of real time before the continue button shows.</summary>
    public const float ContinueDelay = 3f;

    /// <summary>Degrees per second the shown cube turns.</summary>
    public const float CubeSpin = 40f;

    public GameObject? effectConfetti { get; init; }

    public GameObject? effectCenter { get; init; }
    public GameObject? panelMask { get; init; }
    public UiMeshView? showCube { get; init; }
    public PanelTween? showCubeTween { get; init; }
    public UiLabel? MentLabel { get; init; }
    public UiLabel? LevelLabel { get; init; }
    public PanelTween? MentTween { get; init; }
    public PanelTween? LevelTween { get; init; }
    public GameObject? ContinueButton { get; init; }
    public required RatePanel _RateP { get; init; }
    public required UpgradePanel _UP { get; init; }

    /// <summary>What runs after the screen in the falling mode, with the level.</summary>
    public Action<int>? PostCallback { get; private set; }

    public int LevelNum { get; private set; }

    private float m_CubeAngle;

    protected override void Awake()
    {
        base.Awake();
        SetDecor(false);
    }

    protected override void Update()
    {
        if (showCube == null) return;
        m_CubeAngle += CubeSpin * Time.UnscaledDeltaTime;
        showCube.Rotation = MathUtil.FromEuler(-22f, m_CubeAngle, 0f);
    }

    /// <summary>Opens the screen for <paramref name="level"/>; false when it is up already.</summary>
    public bool Show(int level, Action<int>? _Callback)
    {
        if (!base.Show()) return false;
        PostCallback = _Callback;
        _UP.Hide();
        _RateP.Hide();
        Time.TimeScale = 0f;
        LevelNum = level;
        SetDecor(true);
        if (showCube != null) showCube.Material = GameStageManager.GetLevelMaterial(LevelNum);
        m_CubeAngle = 30f;
        showCubeTween?.PlayForward();

        if (MentLabel != null) MentLabel.Text = ScreenText.Get(MentIndex(LevelNum));
        MentTween?.PlayForward();
        if (LevelLabel != null) LevelLabel.Text = GameDefine.GetLevelString(LevelNum);
        LevelTween?.PlayForward();

        ContinueButton?.SetActive(false);
        FieldFx.PlaySound("levelup");
        VeltoAnalytics.LevelUp(LevelNum.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(ShowContinue());
        return true;
    }

    /// <summary>The congratulation line of <paramref name="level"/>: fixed for 5 to 22, drawn from them above.</summary>
    public static int MentIndex(int level)
    {
        int index = level + MentLevelOffset;
        return index >= MentEnd ? Rng.Range(MentStart, MentEnd) : index;
    }

    private IEnumerator ShowContinue()
    {
        yield return new WaitForSecondsRealtime(ContinueDelay);
        FieldFx.PlaySound("celebrate");
        ContinueButton?.SetActive(true);
    }

    /// <summary>The continue button: the rating prompt when due (the screen stays), else back to play.</summary>
    public void ButtonNextLevel()
    {
        FieldFx.PlaySound("click");
        if (_RateP.IsCheckShow()) return;
        Time.TimeScale = 1f;
        Hide();
        if (GameDefine.CurrentGameMode == GameMode.modePhysics)
        {
            Action<int>? callback = PostCallback;
            PostCallback = null;
            callback?.Invoke(LevelNum);
            return;
        }
        _UP.Show();
    }

    public override bool Hide()
    {
        _UP.Hide();
        _RateP.Hide();
        SetDecor(false);
        return base.Hide();
    }

    /// <summary>Escape and Enter continue once the continue button is offered.</summary>
    protected override void OnBack()
    {
        if (ContinueButton is { ActiveSelf: true }) ButtonNextLevel();
    }

    protected override void OnEnter() => OnBack();

    private void SetDecor(bool on)
    {
        panelMask?.SetActive(on);
        effectConfetti?.SetActive(on);
        effectCenter?.SetActive(on);
        showCube?.GameObject.SetActive(on);
    }

    public bool AutoContinue()
    {
        if (!IsShow || ContinueButton is not { ActiveSelf: true }) return false;
        ButtonNextLevel();
        return true;
    }
}
