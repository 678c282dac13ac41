using System.Globalization;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Screens;
using Brantoleum.Services;
using ComboCounter = Brantoleum.Game.ComboLabel;

namespace Brantoleum.Hud;

/// <summary>
/// The head-up display of a play scene: the mode's total score counting up toward its target, crystals, the caption
/// of the highest droppable level, the next-cube preview behind its question mark, the item buttons, the combo
/// bonus notice and the stage bar. The main flow, the stage presentation and the drop controller tell it what
/// happened through the operations below.
/// </summary>
public sealed class GamePanel : PanelBase
{
    /// <summary>The combo bonus notice; {0} is the bonus.</summary>

    public UiLabel? CrystalLabel { get; init; }
    public UiLabel? ScoreLabel { get; init; }

    /// <summary>Canvas point under which the next-cube preview sits.</summary>
    public UiElement? CubeDummey { get; init; }

    /// <summary>The combo bonus notice.</summary>
    public UiLabel? ComboLabel { get; init; }

    /// <summary>Frame of the highest-droppable caption; <see cref="MaxDropNumberTween"/> pops it.</summary>
    public UiElement? MaxDropNumber { get; init; }

    public readonly LabelTween MaxDropNumberTween = new() { From = 1.5f, To = 1f, Duration = 0.45f, Ease = Ease.OutBack };
    public UiLabel? MaxDropNumberLabel { get; init; }

    private long m_nowScore;
    private long m_targetScore;

    public GameObject? NextCubeRoot { get; init; }

    /// <summary>Shown in the preview's place (in the falling mode) while the next-cube item is not offered yet.</summary>
    public GameObject? NextCubeLocked { get; init; }


    /// <summary>The 3D cube model of the preview; its material follows every draw.</summary>
    public GameObject? NextCube { get; init; }

    /// <summary>The question mark over the hidden preview; its press is <see cref="OnClickNextCube"/>.</summary>
    public UiButton? NextCubeQ { get; init; }

    public required StageBar _SB { get; init; }
    private MeshRenderer? m_NextCubeRender;

    /// <summary>Small cube models of the HUD that the playable modes do not use; kept deactivated.</summary>
    public readonly List<GameObject> CubeList = new();

    public readonly List<ItemButton> ItemButtonList = new();
    public required ComboCounter _CL { get; init; }
    private UserInfo? m_userInfo;

    /// <summary>The rise and fade of the combo bonus notice.</summary>
    public LabelTween? ComboLabelTween { get; init; }

    /// <summary>Degrees per second the shown preview turns, so it reads as a cube.</summary>
    public float NextCubeSpin { get; init; } = 0f;

    /// <summary>Distance of the preview in front of the box camera (along the world z), world units.</summary>
    public float NextCubeDepth { get; init; } = 6f;

    /// <summary>Size of the preview cube, world units, when the canvas fills the window's height.</summary>
    public float NextCubeSize { get; init; } = 0.24f;

    private int m_NextLevel;

    public long NowScore => m_nowScore;
    public long TargetScore => m_targetScore;

    /// <summary>The level the preview shows.</summary>
    public int NextLevel => m_NextLevel;

    protected override void Awake()
    {
        base.Awake();
        if (NextCubeQ != null) NextCubeQ.Clicked += OnClickNextCube;
        if (ComboLabelTween != null) ComboLabelTween.Finished = HideComboNotice;
    }

    protected override void Update()
    {
        UpdateScoreLabel(Time.DeltaTime);
        // The pop runs on real time: an upgrade can be bought while the game stands still.
        if (MaxDropNumberTween.Advance(Time.UnscaledDeltaTime) && MaxDropNumber != null) MaxDropNumber.Scale = MaxDropNumberTween.Value;
        if (ComboLabelTween != null && ComboLabelTween.Advance(Time.DeltaTime) && ComboLabel != null) ComboLabel.Alpha = ComboLabelTween.Value;
        // The notice and the counter share one place: a new combo's count takes it over (the bonus is already paid).
        if (_CL is { IsShow: true, ComboCount: > 1 } && ComboLabel is { GameObject.ActiveSelf: true }) HideComboNotice();
        if (NextCube is { ActiveSelf: true }) PlaceNextCube(Time.UnscaledDeltaTime);
    }

    /// <summary>Keeps every item's running or cooling time in the store (the main flow's save points call it).</summary>
    public void SaveItemTimers()
    {
        foreach (ItemButton button in ItemButtonList) button.SaveTimer();
    }

    public override bool Show()
    {
        if (!base.Show()) return false;
        m_userInfo = UserInfo.Manager;
        foreach (GameObject cube in CubeList) cube.SetActive(false);
        foreach (ItemButton button in ItemButtonList) button.Init();
        if (CrystalLabel != null) CrystalLabel.Text = (m_userInfo?.Crystal ?? 0).ToString(CultureInfo.InvariantCulture);
        HideComboNotice();
        ShowMaxDropNumber();
        m_nowScore = m_targetScore = m_userInfo?.TotalScore ?? 0;
        ScoreLabel?.SetNumber(m_nowScore, ScoreFormat, CultureInfo.CurrentCulture);
        m_NextCubeRender = NextCube?.GetComponentInChildren<MeshRenderer>();
        PlaceNextCube(0);
        if (GameDefine.CurrentGameMode == GameMode.modePhysics) SetMainNextCubeShow();
        ShowNextCube(false);
        _SB.Show();
        _CL.AddTargetScore = AddTargetScore;
        _CL.Hide();
        return true;
    }

    public override bool Hide()
    {
        foreach (GameObject cube in CubeList) cube.SetActive(false);
        return base.Hide();
    }

    /// <summary>A new best level (or a completed stage): the preview's holder and every item button look again.</summary>
    public void OnUserLevelUp()
    {
        SetMainNextCubeShow();
        foreach (ItemButton button in ItemButtonList) button.CheckUserLevelUp();
    }

    /// <summary>The next-cube display is there exactly while the profile offers the next-cube item.</summary>
    public void SetMainNextCubeShow()
    {
        bool offered = UserInfo.Manager.IsShowItemType(GameItemType.nextcube);
        NextCubeRoot?.SetActive(offered);
        NextCubeLocked?.SetActive(!offered);
    }

    /// <summary>Shows the preview (<paramref name="isON"/>) or the question mark over it.</summary>
    public bool ShowNextCube(bool isON)
    {
        NextCube?.SetActive(isON);
        NextCubeQ?.GameObject.SetActive(!isON);
        if (isON) PlaceNextCube(0);
        return true;
    }

    /// <summary>The drop controller drew <paramref name="level"/> as the next cube.</summary>
    public void SetNextCube(int level)
    {
        m_NextLevel = level;
        m_NextCubeRender ??= NextCube?.GetComponentInChildren<MeshRenderer>();
        if (m_NextCubeRender != null) m_NextCubeRender.Material = GameStageManager.GetLevelMaterial(level);
    }

    /// <summary>The caption of the highest level a drop can have, popped in.</summary>
    public void ShowMaxDropNumber()
    {
        if (MaxDropNumberLabel != null) MaxDropNumberLabel.Text = GameDefine.GetLevelString(UserInfo.Manager.DropCubeLevelMax);
        if (MaxDropNumber == null) return;
        MaxDropNumber.GameObject.SetActive(true);
        MaxDropNumberTween.PlayFromStart();
        MaxDropNumber.Scale = MaxDropNumberTween.Value;
    }

    /// <summary>A merge worth <paramref name="score"/>: the label counts toward the total credited so far, and the combo opens or grows.</summary>
    public void UpdateScore(int score)
    {
        m_targetScore = UserInfo.Manager.TotalScore;
        _CL.AddCombo(score);
    }

    /// <summary>A combo closed with a bonus of <paramref name="score"/>: it joins the mode's total and is announced.</summary>
    public void AddTargetScore(int score)
    {
        UserInfo user = UserInfo.Manager;
        user.AddComboBonus(score);
        m_targetScore = user.TotalScore;
        if (ComboLabel == null) return;
        ComboLabel.Text = LangManager.Format(StringIndex.ComboBonus, score);
        ComboLabel.GameObject.SetActive(true);
        ComboLabelTween?.PlayFromStart();
        if (ComboLabelTween != null) ComboLabel.Alpha = ComboLabelTween.Value;
    }

    public void StageComplete()
    {
        OnUserLevelUp();
        if (GameDefine.CurrentGameMode == GameMode.modePhysics) _SB.SetStage();
    }

    public void UpdateExperience()
    {
        if (GameDefine.CurrentGameMode != GameMode.modePhysics) return;
        _SB.SetProgress(UserInfo.Manager.Experience);
    }

    /// <summary>The question mark: uses a held next-cube item, or offers a rewarded video for some.</summary>
    public void OnClickNextCube()
    {
        if (NextCubeQ == null || !NextCubeQ.GameObject.ActiveSelf) return;
        if ((UserInfo.Manager.GetItemCount(GameItemType.nextcube)) >= 1)
        {
            NextCubeButton()?.OnUse();
            return;
        }
        GlobalAdManager.Manager.ShowRewardedVideo(OnRewardedVideoFinished_NextCube);
    }

    public void OnRewardedVideoFinished_NextCube(bool isOK)
    {
        if (!isOK) return;
        UserInfo user = UserInfo.Manager;
        user.AddItemCount(GameItemType.nextcube, user.GetItemCountForAD(GameItemType.nextcube));
        NextCubeButton()?.OnUse();
    }

    // The shown score: group separators of the culture, no decimals.
    private const string ScoreFormat = "N0";

    /// <summary>The shown score: group separators of <paramref name="culture"/>, no decimals.</summary>
    public static string FormatScore(long score, CultureInfo culture) => score.ToString(ScoreFormat, culture);

    /// <summary>
    /// How far the shown score moves this frame toward a target <paramref name="gap"/> above it: about four times the
    /// gap per second, at least 1. Taken in single precision; held in 64 bits so a huge gap cannot wrap negative.
    /// </summary>
    public static long ScoreStep(float frameTime, long gap) => (long)(frameTime * 4f * (float)gap) + 1;

    private void UpdateScoreLabel(float frameTime)
    {
        if (m_nowScore == m_targetScore) return;
        long step = ScoreStep(frameTime, m_targetScore - m_nowScore);
        if (m_nowScore + step < m_targetScore) m_nowScore += step;
        else m_nowScore = m_targetScore;
        ScoreLabel?.SetNumber(m_nowScore, ScoreFormat, CultureInfo.CurrentCulture);
    }

    // Re-placed every frame while shown so the preview stays under its frame when the window changes size.
    private void PlaceNextCube(float frameTime)
    {
        if (NextCube == null || CubeDummey == null) return;
        GameStageManager gsm = GameStageManager.Manager;
        Transform t = NextCube.Transform;
        // The mapping keeps the depth of the position it starts from: start from the same depth every time.
        if (gsm.MainCamera is { } camera) t.LocalPosition = camera.Transform.Position + new System.Numerics.Vector3(0, 0, NextCubeDepth);
        t.LocalPosition = gsm.UIToWorldPoint(t, GameStageManager.CanvasPoint(CubeDummey));
        // A window taller than the canvas shrinks the canvas but not the camera's view: the cube shrinks with the canvas.
        float k = Screen.Height > 0 ? UiCanvas.Scale * UiCanvas.ReferenceHeight / Screen.Height : 1f;
        t.LocalScale = new System.Numerics.Vector3(NextCubeSize * k);
        if (frameTime > 0) t.LocalRotation = MathUtil.FromEuler(0, NextCubeSpin * frameTime, 0) * t.LocalRotation;
    }

    private void HideComboNotice()
    {
        ComboLabelTween?.Stop();
        ComboLabel?.GameObject.SetActive(false);
    }

    private ItemButton? NextCubeButton()
    {
        foreach (ItemButton button in ItemButtonList)
            if (button.SkillType == GameItemType.nextcube) return button;
        return null;
    }
}
