using System.Globalization;
using System.Numerics;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Game;

/// <summary>A screen the built-in player can continue past (a level-up or stage-clear screen, the consent panel).</summary>
public interface IAutoContinue
{
    /// <summary>Presses the screen's continue (or agree) control; false when there is nothing to press now.</summary>
    bool AutoContinue();
}

/// <summary>
/// The built-in player: plays a play scene for a given number of seconds of game time through the scripted
/// pointer, as a person would — aims each cube over a resting cube of its level (else at a low column),
/// sometimes power-drops with a quick downward swipe — then prints one summary line and quits through the normal
/// quit path, so the board and the progress are saved.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>One drop in this many is a power drop.</summary>
    public const int PowerDropEvery = 5;

    /// <summary>Frames the pointer stays down before the release (the held cube follows it at the first).</summary>
    public const int HoldFrames = 3;

    /// <summary>Pixels per frame of the downward swipe of a power drop, as a share of the screen height.</summary>
    public const float SwipeShare = 0.04f;

    /// <summary>Frames after which a held cube that is still waiting is aimed again.</summary>
    public const int RetryFrames = 50;

    /// <summary>Seconds of game time between two item presses.</summary>
    public const float ItemPause = 4f;

    private enum Phase { Wait, Hold, Swipe, Release }

    private Action<Vector2, bool> m_SetPointer = static (_, _) => { };
    private RandomSource m_Random = new(1);
    private float m_Seconds;
    private float m_StartTime = -1;
    private Phase m_Phase;
    private int m_PhaseFrames;
    private MergeCube? m_LastHeld;
    private Vector2 m_Pointer;
    private bool m_PowerDrop;
    private int m_Aims;
    private bool m_Reported;
    private bool m_QuitAsked;
    private string m_Scene = "";
    private int m_ItemsUsedAtStart = -1;
    private int m_SpentAtStart = -1;
    private float m_NextItemTime;

    /// <summary>The summary line printed at exit.</summary>
    public string? Summary { get; private set; }

    /// <summary>Starts the player on a persistent object; <paramref name="setPointer"/> feeds the scripted pointer.</summary>
    public static AutoPlayer Create(float seconds, Action<Vector2, bool> setPointer)
    {
        var go = new GameObject(nameof(AutoPlayer));
        DontDestroyOnLoad(go);
        AutoPlayer player = go.AddComponent<AutoPlayer>();
        player.m_Seconds = seconds;
        player.m_SetPointer = setPointer;
        // Its own source: the player's choices must not draw from the game's, or a replay without it would differ.
        player.m_Random = new RandomSource(Engine.Current.Options.Seed ^ 0x2545F491);
        return player;
    }

    protected override void Update()
    {
        if (m_QuitAsked) return;
        if (m_StartTime < 0) m_StartTime = Time.GameTime;
        if (Time.GameTime - m_StartTime >= m_Seconds)
        {
            m_QuitAsked = true;
            Point(m_Pointer, false);
            Engine.Current.RequestQuit();
            return;
        }
        // The player lives across scenes: on the title, or once a play scene is gone, there is nothing to play.
        MainScript? main = MainScript.HasManager ? MainScript.Manager : null;
        if (main == null || main.IsDestroyed) return;
        m_Scene = SceneManager.ActiveSceneName;
        if (m_SpentAtStart < 0) m_SpentAtStart = SpentPoints();
        if (m_ItemsUsedAtStart < 0) m_ItemsUsedAtStart = PlayCommands.ItemsUsed;
        if (ContinuePastScreens(main)) return;
        if (m_Phase == Phase.Wait) UseReadyItem(main);
        DotController dc = main._DC;
        if (dc.MainCamera is not Camera camera) return;
        Play(dc, camera);
    }

    protected override void OnApplicationQuit() => Report();

    // A modal screen stops game time; the player presses its continue control (at the next tick) as a person would.
    private static bool ContinuePastScreens(MainScript main)
    {
        if (main.CurrentState != MainScript.State.init && Time.TimeScale != 0) return false;
        PlayCommands.PressContinue();
        return true;
    }

    private void Play(DotController dc, Camera camera)
    {
        bool curling = GameDefine.CurrentGameMode == GameMode.modeCurling;
        MergeCube? held = dc.NowDropCube;
        switch (m_Phase)
        {
            case Phase.Wait:
                // Pool cubes come back as later held cubes: a held cube is new once the last one was let go
                // (none held in between), or when a release did not take and the same cube still waits.
                if (held == null)
                {
                    m_LastHeld = null;
                    return;
                }
                if (held == m_LastHeld && ++m_PhaseFrames < RetryFrames) return;
                if (held.MergeState != (curling ? MergeState.shot : MergeState.drag)) return;
                m_LastHeld = held;
                float x = ChooseX(dc, held, curling);
                m_Pointer = ScreenPointOf(camera, x, curling);
                m_PowerDrop = !curling && ++m_Aims % PowerDropEvery == 0;
                Point(m_Pointer, true);
                Enter(Phase.Hold);
                return;
            case Phase.Hold:
                Point(m_Pointer, true);
                if (++m_PhaseFrames < HoldFrames) return;
                Enter(m_PowerDrop ? Phase.Swipe : Phase.Release);
                return;
            case Phase.Swipe:
                // Two steep downward steps arm the power drop; the release follows at once so nothing disarms it.
                m_Pointer.Y -= Screen.Height * SwipeShare;
                Point(m_Pointer, true);
                if (++m_PhaseFrames < 2) return;
                Enter(Phase.Release);
                return;
            case Phase.Release:
                Point(m_Pointer, false);
                Enter(Phase.Wait);
                return;
        }
    }

    // Presses (at the next tick) the first shown item that is ready, as a player would; with none held the press
    // offers the advert, which the player watches.
    private void UseReadyItem(MainScript main)
    {
        if (Time.GameTime < m_NextItemTime) return;
        GamePanel gp = main._GP;
        foreach (ItemButton item in gp.ItemButtonList)
        {
            if (!item.IsActiveAndEnabled || !item.IsReady || item.Button is not { Interactable: true }) continue;
            PlayCommands.PressItem(item.SkillType);
            m_NextItemTime = Time.GameTime + ItemPause;
            return;
        }
    }

    private static int SpentPoints()
    {
        // A quit before the start-up made the profile has spent nothing.
        if (!UserInfo.HasManager) return 0;
        UserInfo user = UserInfo.Manager;
        int sum = 0;
        foreach (GameUpgradeType kind in HudBuilder.UpgradeKinds) sum += user.GetUpgradePoint(kind);
        return sum;
    }

    private void Enter(Phase phase)
    {
        m_Phase = phase;
        m_PhaseFrames = 0;
    }

    private void Point(Vector2 position, bool down) => m_SetPointer(position, down);

    /// <summary>Over the highest free cube of the held level when there is one, else over the lowest column.</summary>
    private float ChooseX(DotController dc, MergeCube held, bool curling)
    {
        float half = dc.AreaHalfSize;
        int columns = (int)half * 2 + 1;
        Span<float> top = stackalloc float[columns];
        Span<int> topLevel = stackalloc int[columns];
        top.Fill(-1f);
        topLevel.Fill(-1);
        foreach (MergeCube cube in dc.PoolCubeList)
        {
            if (!cube.IsUse || cube.MergeState != MergeState.none) continue;
            int col = (int)MathF.Round(MathUtil.Clamp(cube.Pos.X, -half, half) + half);
            // Sliding: the cube nearest the launch spot blocks its lane, so it counts as the lane's "top".
            float height = curling ? -cube.Pos.Z : cube.Pos.Y;
            if (height > top[col])
            {
                top[col] = height;
                topLevel[col] = cube.Level;
            }
        }
        int best = -1;
        for (int c = 0; c < columns; c++)
            if (topLevel[c] == held.Level && (best < 0 || top[c] < top[best])) best = c;
        if (best < 0)
        {
            int start = m_Random.Range(0, columns);
            for (int k = 0; k < columns; k++)
            {
                int c = (start + k) % columns;
                if (best < 0 || top[c] < top[best]) best = c;
            }
        }
        return best - half;
    }

    private static Vector2 ScreenPointOf(Camera camera, float x, bool curling)
    {
        Vector3 drop = curling ? DotController.CurlingDropPos : DotController.PhysicsDropPos;
        Vector3 screen = camera.WorldToScreenPoint(drop with { X = x });
        return new Vector2(screen.X, screen.Y);
    }

    private void Report()
    {
        if (m_Reported) return;
        m_Reported = true;
        // The report also comes at a quit on the title or before any scene started: what is missing counts as none.
        MainScript? main = MainScript.HasManager ? MainScript.Manager : null;
        DotController? dc = main?._DC;
        UserInfo? user = UserInfo.HasManager ? UserInfo.Manager : null;
        int inBox = 0;
        if (dc != null)
            foreach (MergeCube cube in dc.PoolCubeList)
                if (cube.IsUse && cube.MergeState == MergeState.none && PlayScene.IsInsideBox(GameDefine.CurrentGameMode, cube.Pos)) inBox++;
        float played = m_StartTime < 0 ? 0 : Time.GameTime - m_StartTime;
        Summary = string.Create(CultureInfo.InvariantCulture,
            $"autoplay: scene={m_Scene} seconds={MathF.Round(played):0} drops={dc?.DropCount ?? 0} merges={main?.MergeCount ?? 0} best_level={user?.LevelMax ?? 0} score={user?.TotalScore ?? 0} stage={user?.MaxStage ?? 0} cubes_in_box={inBox} items_used={PlayCommands.ItemsUsed - Math.Max(0, m_ItemsUsedAtStart)} upgrades={Math.Max(0, SpentPoints() - Math.Max(0, m_SpentAtStart))} state={Replay.StateDigest.Compute()}");
        App.Out(Summary);
    }
}
