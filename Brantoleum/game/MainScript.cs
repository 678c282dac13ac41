using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Screens;

namespace Brantoleum.Game;

/// <summary>
/// The main component of a play scene: publishes the mode, brings up the shared managers, runs the two-state flow
/// (waiting for consent, then playing), receives every finished merge and credits them one per second, and saves
/// the board and the profile: coalesced while progress changes (<see cref="SaveProgress"/>), and at once when the app
/// is paused or quits and when the scene is left. Other parts reach the field through <see cref="Manager"/>.
/// </summary>
public sealed class MainScript : Component
{
    /// <summary>The flow of a play scene.</summary>
    public enum State
    {
        /// <summary>Waiting for the consent panel.</summary>
        init = 0,

        /// <summary>Playing.</summary>
        game = 1,
    }

    /// <summary>Seconds of game time between two credits from the post stack.</summary>
    public const float PostCheckInterval = 1f;

    /// <summary>The instance of the running (or last) play scene.</summary>
    private static MainScript? s_Manager;

    /// <summary>The main flow of the running (or last) play scene; throws before a play scene woke.</summary>
    public static MainScript Manager => s_Manager ?? throw new InvalidOperationException("no play scene has woken a MainScript");

    /// <summary>True once a play scene woke; for parts that also live outside play (the title, bare test fields).</summary>
    public static bool HasManager => s_Manager != null;

    /// <summary>Forgets the play scene's flow (a new engine in a test).</summary>
    internal static void Reset() => s_Manager = null;

    private StateMachine<State>? m_fsm;

    /// <summary>The mode this scene plays; published at wake.</summary>
    public required GameMode _GameMode { get; init; }

    // Every part below is one the play scene builds. The field's two are set where the flow is created; the screens
    // are built after it (their components wake after the flow's) and set by their builders. Each is checked when
    // the flow wakes, so a scene that misses one fails there, naming it, rather than skipping calls later.

    public GameStageManager _GSM { get => Require(field, nameof(_GSM)); internal set; }
    public DotController _DC { get => Require(field, nameof(_DC)); internal set; }
    public HandGuidePanel _HP { get => Require(field, nameof(_HP)); internal set; }
    public GamePanel _GP { get => Require(field, nameof(_GP)); internal set; }
    public ResultPanel _RP { get => Require(field, nameof(_RP)); internal set; }
    public StageClearPanel _SCP { get => Require(field, nameof(_SCP)); internal set; }
    public PausePanel _PP { get => Require(field, nameof(_PP)); internal set; }
    public Ranking.RankUpdatePanel _RUP { get => Require(field, nameof(_RUP)); internal set; }
    public Ranking.RankListPanel _PLP { get => Require(field, nameof(_PLP)); internal set; }
    public Ranking.UsernameInputPanel _UIP { get => Require(field, nameof(_UIP)); internal set; }
    public RatePanel _RateP { get => Require(field, nameof(_RateP)); internal set; }
    public AgreePanel _AP { get => Require(field, nameof(_AP)); internal set; }

    /// <summary>The slide-in menu, opened by the HUD's menu button.</summary>
    public MenuPanel _MP { get => Require(field, nameof(_MP)); internal set; }

    /// <summary>The play's back target under every panel: Escape opens the pause screen.</summary>
    public PauseKey PauseKey { get => Require(field, nameof(PauseKey)); internal set; }

    /// <summary>The upgrade panel that the level-up screen opens in the sliding mode.</summary>
    public UpgradePanel _UP { get => Require(field, nameof(_UP)); internal set; }

    /// <summary>Levels of finished merges not yet credited; the latest is credited first.</summary>
    private readonly Stack<int> m_PostStack = new();

    private float m_PostCheckTime = PostCheckInterval;

    /// <summary>The merges waiting for their credit (a test puts one there as a merge would).</summary>
    internal Stack<int> PostStack => m_PostStack;

    /// <summary>Seconds of game time until the next credit from <see cref="PostStack"/>.</summary>
    public float PostCheckTime => m_PostCheckTime;

    /// <summary>Merges finished in this scene; read by the built-in player and the benchmark.</summary>
    internal int MergeCount { get; private set; }

    private readonly ProgressSaver m_Saver = new();

    /// <summary>The state of the flow; <see cref="State.init"/> until the first <see cref="ChangeState"/>.</summary>
    public State CurrentState => m_fsm?.State ?? State.init;

    protected override void Awake()
    {
        _ = (_GSM, _DC, _HP, _GP, _RP, _SCP, _PP, _RUP, _PLP, _UIP, _RateP, _AP, _MP, PauseKey, _UP);
        s_Manager = this;
        GlobalData.Init();
        GameDefine.CurrentGameMode = _GameMode;
        _GSM.Init();
    }

    protected override void Start()
    {
        StartRanking();
        Physics.Gravity = new System.Numerics.Vector3(0, -9.81f, 0);
        Physics.BounceThreshold = 1f;
        _GP.Hide();
        _HP.Hide();
        _RP.Hide();
        _SCP.Hide();
        _PP.Hide();
        _RUP.Hide();
        _PLP.Hide();
        _UIP.Hide();
        _RateP.Hide();
        _MP.Hide();
        _MP.Init();
        BackKeyScript.GetManager.SetBack(PauseKey.GameObject, true);
        _GSM.GameInit();
        ChangeState(_AP.Show(PostAgree) ? State.init : State.game);
    }

    protected override void Update()
    {
        m_fsm?.Update();
        if (m_Saver.Due(Time.RealtimeSinceStartup, _DC.IsFieldCalm())) SaveAll(background: true);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) return;
        SaveAll();
        // The game waits, paused, for the player to come back.
        if (CurrentState == State.game) OpenPausePanel();
    }

    protected override void OnApplicationQuit()
    {
        CreditPending();
        SaveAll();
    }

    /// <summary>
    /// Progress changed (a merge credited, a drop settled, an item or upgrade used): the board and the profile are
    /// written within about a second, once the field is calm.
    /// </summary>
    public void SaveProgress() => m_Saver.Request(Time.RealtimeSinceStartup);

    /// <summary>
    /// The board, the items' timers and the profile into the store, then the store to disk: at once, or while play
    /// goes on (<paramref name="background"/>, the saves during play) so a slow disk never holds up a frame.
    /// </summary>
    private void SaveAll(bool background = false)
    {
        _DC.Save();
        _GP.SaveItemTimers();
        UserInfo.Manager.WriteRecords();
        if (background) Prefs.SaveInBackground();
        else Prefs.Save();
        m_Saver.Written(Time.RealtimeSinceStartup);
    }

    /// <summary>
    /// Credits every merge still waiting on the post stack at once (score, best level, points, stage experience),
    /// without the screens a credit may open: leaving the scene would otherwise drop them.
    /// </summary>
    private void CreditPending()
    {
        UserInfo user = UserInfo.Manager;
        while (m_PostStack.Count > 0)
        {
            int level = m_PostStack.Pop();
            user.CheckLevelUp(level, MergeScore(level));
            user.AddExperience();
        }
        m_PostCheckTime = PostCheckInterval;
    }

    /// <summary>First call creates the flow in <paramref name="state"/>; later calls change to it (the same state again does nothing).</summary>
    public void ChangeState(State state)
    {
        if (m_fsm == null)
        {
            m_fsm = new StateMachine<State>(state, [(State.init, null, null), (State.game, GameEntry, GameUpdate)]);
            return;
        }
        m_fsm.ChangeState(state);
    }

    /// <summary>The consent panel's answer: the player agreed.</summary>
    public void PostAgree() => ChangeState(State.game);

    public void GamePlay()
    {
        Time.TimeScale = 1f;
        ChangeState(State.game);
    }

    /// <summary>A cube finished a merge: score label, post stack; the credit follows within a second.</summary>
    public void MergeComplete(MergeCube cube)
    {
        int level = cube.Level;
        int score = MergeScore(level);
        MergeCount++;
        _GSM.MergeComplete(cube, score);
        m_PostStack.Push(level);
        if (m_PostCheckTime > PostCheckInterval) m_PostCheckTime = PostCheckInterval;
    }

    /// <summary>
    /// The score of a merge into <paramref name="level"/>: 2^(level+1), the number on the merged cube. From level 30
    /// that number no longer fits 32 bits and the score stays at <see cref="int.MaxValue"/> rather than wrapping to a
    /// negative value (or, past 31, to a tiny one) that would take score away.
    /// </summary>
    public static int MergeScore(int level) => level >= 30 ? int.MaxValue : 1 << (level + 1);

    /// <summary>The hole under the box took a cube: back to the pool (and, if it had not landed, the next cube comes).</summary>
    public void MergeCubeRelease(MergeCube cube)
    {
        _DC.TakeBack(cube);
    }

    /// <summary>Stage experience and level text of one credited merge (after any level-up screen).</summary>
    public void PostLevelUp(int level)
    {
        if (UserInfo.Manager.AddExperience())
        {
            _GP.StageComplete();
            _SCP.Show();
        }
        else
        {
            _GP.UpdateExperience();
        }
        _GSM.TextScrollLevelUp(level);
    }

    /// <summary>Spends an upgrade point; true when it was spent.</summary>
    public bool UseUpgradPoint(GameUpgradeType type)
    {
        bool r = UserInfo.Manager.UseUpgradPoint(type);
        if (r) SaveProgress();
        if (r && type == GameUpgradeType.dropnumber)
        {
            FieldFx.PlayEffect("upgrade", System.Numerics.Vector3.Zero);
            _GP.ShowMaxDropNumber();
        }
        return r;
    }

    /// <summary>The in-game menu's restart: see <see cref="Restart"/>.</summary>
    public void GoRestartLevel() => Restart();

    /// <summary>
    /// Starts play on this board again: every pending drop, row and scheduled call of the running board is dropped,
    /// the board is put back once as it stands (its resting cubes; held and falling cubes are gone), and the first
    /// held cube is level 0 again. Scores, items and upgrades are untouched.
    /// </summary>
    public void Restart()
    {
        _DC.ClearBoard();
        _DC.GameStart();
    }

    /// <summary>Credits the waiting merges, saves the board and the profile (the store reaches the disk) and goes back to the title.</summary>
    public void GotoTitle()
    {
        CreditPending();
        SaveAll();
        SceneManager.LoadScene(GameScenes.Title);
    }

    /// <summary>Opens the pause screen; not while another screen has stopped play.</summary>
    public void OpenPausePanel()
    {
        if (_PP.IsShow || Time.TimeScale == 0f) return;
        _PP.Show();
    }

    public void OpenRankListPanel() => _PLP.ShowList();

    public void NotifyRankUpdate(int nowRank, int prevRank) => _RUP.CheckUpdate(nowRank, prevRank);

    public void PostGetMyRank() => UserInfo.Manager.RequestPutRank(NotifyRankUpdate);

    public void SkipLevel() { }

    public void SelectLevel(int level) { }

    public void OpenLeveList() { }

    private void GameEntry()
    {
        _GP.Show();
        _HP.Show();
        _GSM.GameStart();
        UserInfo.Manager.ShowBanner();
        UserInfo.Manager.PostCheckRank(NotifyRankUpdate);
    }

    // Credits one merge per second of scaled time, the latest first; a stopped clock (a modal screen) pauses it.
    private void GameUpdate()
    {
        if (m_PostStack.Count == 0) return;
        m_PostCheckTime -= Time.DeltaTime;
        if (m_PostCheckTime > 0) return;
        m_PostCheckTime = PostCheckInterval;
        int level = m_PostStack.Pop();
        SaveProgress();
        if (UserInfo.Manager.CheckLevelUp(level, MergeScore(level)))
        {
            _GP.OnUserLevelUp();
            if (level >= GameDefine.DefResultPanelCubeLevel)
            {
                if (_RP.Show(level, PostLevelUp)) return;
                // The level-up screen would not open: continue as its continue button would, which in the
                // sliding mode opens the upgrade panel instead of crediting the stage.
                if (_GameMode == GameMode.modeCurling)
                {
                    _UP.Show();
                    return;
                }
            }
        }
        PostLevelUp(level);
    }

    /// <summary>The ranking client's start-up and auto-join.</summary>
    private static void StartRanking() => Ranking.RealTimeRankManager.StartupScene();
}
