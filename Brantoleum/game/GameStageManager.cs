using System.Numerics;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Game;

/// <summary>
/// The play field's presentation in a play scene: the material of each cube level, the flying "+score" labels,
/// the level text column, and the set-up and start of the drop controller for the main flow.
/// The UI has no camera of its own: its world is the canvas (<see cref="UiCanvas"/>), so UI points here are
/// canvas points.
/// </summary>
public sealed partial class GameStageManager : Component
{
    private static GameStageManager? s_Manager;

    /// <summary>The stage presentation of the running (or last) play scene; throws before a play scene woke one.</summary>
    public static GameStageManager Manager => s_Manager ?? throw new InvalidOperationException("no play scene has started a GameStageManager");

    /// <summary>True while a stage presentation lives; cubes are also drawn outside play (the title, a bare test field).</summary>
    public static bool HasManager => s_Manager != null && !s_Manager.IsDestroyed;

    /// <summary>Forgets the stage presentation and the visit flag (a new engine in a test).</summary>
    internal static void Reset()
    {
        s_Manager = null;
        IsGamePlayIng = false;
    }

    private bool m_bInit;

    /// <summary>Set once <see cref="GameStart"/> has run in the current visit of the play scene.</summary>
    public static bool IsGamePlayIng { get; private set; }

    /// <summary>Camera of the box; the scene's main camera when the scene sets none.</summary>
    public Camera? MainCamera { get; init; }

    /// <summary>Camera of the 3D objects drawn over the UI; UI points themselves are canvas points.</summary>
    public Camera? UiCamera { get; init; }

    /// <summary>The level text column behind the box.</summary>
    public required LevelText LT { get; init; }

    /// <summary>The material of level i at index i.</summary>
    public readonly List<Material> MatList = new();

    /// <summary>The material of every level at or above the length of <see cref="MatList"/>; the shared one when unset.</summary>
    public Material? LastMat { get; init; }

    /// <summary>The pool of floating score labels.</summary>
    public readonly List<GameScoreLabel> ScoreList = new();

    /// <summary>The next label slot to try.</summary>
    public int ScoreListIndex { get; private set; }

    // The game panel is built after the stage (its components wake later), so the HUD builder sets these two.

    /// <summary>The game panel's score label, where the score labels fly to; without one they fly to the corner.</summary>
    public UiElement? TargetScore { get; internal set; }

    private Vector2 m_TargetScorePos;

    /// <summary>The game panel's score update: takes a merge's score and opens or extends the combo.</summary>
    public Action<int>? UpdateScore { get; internal set; }

    private Camera? m_BoxCamera;

    /// <summary>Below this frame rate the labels of small merges are skipped.</summary>
    public const int LowFrameRate = 20;

    /// <summary>Merges up to this level show no label while the frame rate is low.</summary>
    public const int LowFrameRateLabelLevel = 4;

    /// <summary>Canvas point the score labels fly to, taken at <see cref="GameStart"/>.</summary>
    public Vector2 TargetScorePos => m_TargetScorePos;

    /// <summary>Called by the main flow when the play scene's main component is created.</summary>
    public void Init()
    {
        if (!HasManager) s_Manager = this;
        IsGamePlayIng = false;
        Manager.Startup();
    }

    /// <summary>Once per instance: the drop controller and its pool, the score labels.</summary>
    public void Startup()
    {
        if (m_bInit) return;
        m_bInit = true;
        InitDropController();
        foreach (GameScoreLabel label in ScoreList) label.Init();
        BindGamePanel();
    }

    /// <summary>Called by the main flow when it starts: the level text at the best level, every score label hidden.</summary>
    public void GameInit()
    {
        // A stage scene without the profile (a preview of the level texts) starts from no best level.
        LT.Init(UserInfo.HasManager ? UserInfo.Manager.LevelMax : 0);
        foreach (GameScoreLabel label in ScoreList) label.Hide();
    }

    /// <summary>Called at the game entry: starts the drop controller once per visit.</summary>
    public void GameStart()
    {
        if (IsGamePlayIng) return;
        IsGamePlayIng = true;
        StartDropController();
        ScoreListIndex = 0;
        m_TargetScorePos = TargetScore == null ? Vector2.Zero : CanvasPoint(TargetScore);
    }

    /// <summary>The material of a cube of <paramref name="level"/>, for every part of the game that draws a cube.</summary>
    public static Material GetLevelMaterial(int level)
    {
        // Cubes drawn where no play scene runs (the title) take the shared look.
        if (s_Manager is not { IsDestroyed: false } m || (m.MatList.Count == 0 && m.LastMat == null)) return CubeLook.GetLevelMaterial(level);
        if (level < 0) level = 0;
        if (level < m.MatList.Count) return m.MatList[level];
        return m.LastMat ?? CubeLook.LastMaterial;
    }

    /// <summary>
    /// A finished merge into <paramref name="level"/> of a cube at <paramref name="worldPosition"/>: the game
    /// panel's score and combo, then a "+score" label from the pool over the cube.
    /// </summary>
    public void MergeComplete(int level, Vector3 worldPosition, int score)
    {
        UpdateScore?.Invoke(score);
        if (level <= LowFrameRateLabelLevel && GlobalData.FPS < LowFrameRate) return;
        if (ScoreList.Count == 0) return;
        if (ScoreListIndex < 0 || ScoreListIndex >= ScoreList.Count) ScoreListIndex = 0;
        GameScoreLabel label = ScoreList[ScoreListIndex];
        ScoreListIndex = (ScoreListIndex + 1) % ScoreList.Count;
        if (label.IsUse) return;
        Camera? camera = BoxCamera;
        if (camera == null) return;
        Vector3 screen = camera.WorldToScreenPoint(worldPosition);
        label.Show(level, ClearSpot(label, UiCanvas.FromScreen(new Vector2(screen.X, screen.Y))), m_TargetScorePos);
    }

    /// <summary>Canvas units a new "+score" label moves up for each label already showing where it would start.</summary>
    public const float ScoreLabelStackStep = 46f;

    /// <summary>Half the width within which two labels count as on the same spot.</summary>
    public const float ScoreLabelStackHalfWidth = 120f;

    private const int ScoreLabelStackMax = 6;

    // Merges in one place come in bursts: each new label starts above the ones still showing there, not on them.
    private Vector2 ClearSpot(GameScoreLabel label, Vector2 pos)
    {
        for (int tries = 0; tries < ScoreLabelStackMax; tries++)
        {
            bool moved = false;
            foreach (GameScoreLabel other in ScoreList)
            {
                if (other == label || !other.IsUse || other.Label is not { } shown) continue;
                Vector2 at = CanvasPoint(shown);
                if (MathF.Abs(at.X - pos.X) >= ScoreLabelStackHalfWidth || MathF.Abs(at.Y - pos.Y) >= ScoreLabelStackStep) continue;
                pos.Y = at.Y - ScoreLabelStackStep;
                moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }

    /// <summary>A credited merge into <paramref name="level"/>: the level text rolls up when it is above the one shown.</summary>
    public void TextScrollLevelUp(int level) => LT.LevelUp(level);

    /// <summary>
    /// The box-camera world point on the same screen spot as the canvas point <paramref name="uiPos"/>, at the
    /// depth of <paramref name="tm"/> from the camera: puts a 3D object under a UI anchor.
    /// </summary>
    public Vector3 UIToWorldPoint(Transform tm, Vector2 uiPos)
    {
        Camera? camera = BoxCamera;
        if (camera == null) return tm.Position;
        Vector2 window = UiCanvas.ToWindow(uiPos);
        Vector3 v = camera.ScreenToViewportPoint(new Vector3(window.X, Screen.Height - window.Y, 0));
        Vector3 d = tm.Position - camera.Transform.Position;
        return camera.ViewportToWorldPoint(new Vector3(v.X, v.Y, d.Z));
    }

    /// <summary>The canvas point of an element's pivot.</summary>
    public static Vector2 CanvasPoint(UiElement e)
    {
        Vector4 r = e.CanvasRect;
        return new Vector2(r.X + r.Z * e.Pivot.X, r.Y + r.W * e.Pivot.Y);
    }

    private Camera? BoxCamera => m_BoxCamera ??= MainCamera ?? Camera.Main;

    partial void InitDropController();

    partial void StartDropController();

    partial void BindGamePanel();
}
