using System.Numerics;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Game;

/// <summary>
/// Turns the player's touches into cubes in the box: owns the cube pool, makes the held cube, moves it under the
/// pointer and releases it (dropped from above in <see cref="GameMode.modePhysics"/>, shot forward in
/// <see cref="GameMode.modeCurling"/>). Also carries the field items' state and the saved board.
/// </summary>
public sealed partial class DotController : Component
{
    /// <summary>Pixels of vertical swipe per physics step, on a screen 1920 pixels high, that arm a power drop.</summary>
    public const float PowerDropThreshold = 24f;

    public const int MaxWidth = 7;
    public const int MaxHeight = 7;

    /// <summary>Cubes created in the pool at scene set-up.</summary>
    public const int MaxCount = 147;

    /// <summary>Speed of a released cube, dropped or shot.</summary>
    public const float FastDropSpeed = 22f;

    /// <summary>Reference screen height of <see cref="PowerDropThreshold"/>.</summary>
    public const float ReferenceScreenHeight = 1920f;

    /// <summary>Length of the pointer rays (HUD and field).</summary>
    public const float PickRayLength = 100f;

    /// <summary>Spec level below which the cheaper cube template is used.</summary>
    public const int LowSpecLevel = 4;

    public static readonly Vector3 PhysicsDropPos = new(0, 9, 0);
    public static readonly Vector3 CurlingDropPos = new(0, 0.53f, -5.5f);
    public static readonly Vector3 PhysicsMarkerPos = new(0, -0.79f, 4);
    public static readonly Vector3 CurlingMarkerPos = new(0, -0.5f, -6);

    /// <summary>The held cube's x stays within ±this: 3 in <see cref="GameMode.modePhysics"/>, 2 in <see cref="GameMode.modeCurling"/>.</summary>
    public float AreaHalfSize { get; private set; } = 3;

    /// <summary>Power-drop threshold in pixels, for the window's height; set when the component is enabled.</summary>
    public float OneTouchUnit { get; private set; } = 32;

    /// <summary>The camera that looks at the box; touches are cast through it onto <see cref="PickingCol"/>.</summary>
    public required Camera MainCamera { get; init; }

    /// <summary>The camera of the UI.</summary>
    public Camera? UiCamera { get; init; }

    /// <summary>The detailed cube, for capable devices; with neither template the controller makes no cubes and says so in the log.</summary>
    public CubeTemplate? CubeTemplateHigh { get; init; }

    /// <summary>The simple cube, for weak devices (windows under 1920 pixels on their longer side).</summary>
    public CubeTemplate? CubeTemplateLow { get; init; }

    public readonly List<MergeCube> PoolCubeList = new(MaxCount);

    /// <summary>Hidden at set-up and after the board is loaded, when the scene has one.</summary>
    public GameObject? WaitPanel { get; init; }

    /// <summary>The box's shake, played by the quake item when the box has one.</summary>
    public BoxShake? BottomAni { get; init; }

    /// <summary>Invisible surface over the box that touches are projected onto.</summary>
    public required Collider PickingCol { get; init; }

    /// <summary>The drop marker: shows where the held cube is.</summary>
    public required GameObject EffectDropPos { get; init; }

    /// <summary>The marker's transform, taken at <see cref="Init"/>.</summary>
    public Transform? EffectDropPosTM { get; private set; }

    /// <summary>The held cube, or none between a release and the next <see cref="CubeDrop"/>.</summary>
    public MergeCube? NowDropCube { get; internal set; }

    /// <summary>Where the next held cube is placed; x follows the pointer or the keys.</summary>
    public Vector3 CubeDropPos { get; private set; } = PhysicsDropPos;

    /// <summary>Level of the next held cube.</summary>
    public int NextDropLevel { get; private set; }

    /// <summary>The template in use, chosen at <see cref="Init"/> for the device.</summary>
    public CubeTemplate? CubeTemplate { get; private set; }

    private bool m_bMousePress;
    private bool m_bPowerDrop;
    private float m_AutoMergeTime;
    private ControlState m_State = ControlState.none;
    private bool m_bOneSet;
    private bool m_bAutoAllMerge;

    /// <summary>Pointer position at the previous physics step of the press, in screen pixels.</summary>
    public Vector2 PrevMousePos { get; private set; }

    /// <summary>The game panel's next-cube display, taken at <see cref="Init"/>.</summary>
    public Action<int>? SetNextCube { get; private set; }

    private UserInfo? m_UserInfo;
    private float m_DropSpeed = 0.125f;
    public readonly List<int> ProbabilityTable = new(MaxWidth * MaxHeight);

    /// <summary>The box the cubes live under (at the world origin, no rotation or scale).</summary>
    public required Transform CubeParent { get; init; }

    /// <summary>Cubes released so far in this scene (dropped or shot); read by the built-in player and the benchmark.</summary>
    internal int DropCount { get; private set; }

    /// <summary>Whether play runs (touches and keys move the held cube).</summary>
    internal ControlState State => m_State;

    /// <summary>A 7-cube row is on its way: it blocks control and the next cube.</summary>
    internal bool IsOneSet => m_bOneSet;

    /// <summary>Sink speed of the held cube.</summary>
    internal float DropSpeed => m_DropSpeed;

    private readonly Action m_CubeDrop;

    public DotController() => m_CubeDrop = CubeDrop;

    private static GameMode Mode => GameDefine.CurrentGameMode;

    /// <summary>Once per scene: mode settings, the template, the pool of <see cref="MaxCount"/> cubes, the marker.</summary>
    public void Init()
    {
        if (Mode == GameMode.modeCurling)
        {
            AreaHalfSize = 2;
            CubeDropPos = CurlingDropPos;
            m_DropSpeed = 0;
        }
        else
        {
            AreaHalfSize = 3;
            CubeDropPos = PhysicsDropPos;
            m_DropSpeed = 0.125f;
        }
        m_UserInfo = UserInfo.Manager;
        CubeTemplate = DeviceSpecLevel() < LowSpecLevel ? CubeTemplateLow ?? CubeTemplateHigh : CubeTemplateHigh ?? CubeTemplateLow;
        for (int i = 0; i < MaxCount; i++)
        {
            MergeCube? cube = CreateCube();
            if (cube == null) break;
            cube.PreCache();
            PoolCubeList.Add(cube);
        }
        SetNextCube = MainScript.Manager._GP.SetNextCube;
        WaitPanel?.SetActive(false);
        EffectDropPos.SetActive(false);
        EffectDropPosTM = EffectDropPos.Transform;
    }

    protected override void OnEnable() => OneTouchUnit = Screen.Height / ReferenceScreenHeight * PowerDropThreshold;

    protected override void FixedUpdate()
    {
        if (m_State != ControlState.play) return;
        if (Mode == GameMode.modeCurling) CurlingControl();
        else PhysicsControl();
        if (m_bAutoAllMerge) checkNextAutoMerge(Time.FixedDeltaTime);
    }

    private void PhysicsControl()
    {
        if (m_bOneSet || NowDropCube == null) return;
        if (!Input.PointerHeld && !m_bMousePress && PhysicsKeys()) return;
        if (!Input.PointerHeld)
        {
            if (m_bMousePress)
            {
                DropHeld(m_bPowerDrop);
                m_bPowerDrop = false;
            }
            m_bMousePress = false;
            return;
        }
        Vector2 pointer = Input.PointerPosition;
        if (!PickField(pointer, out float hx)) return;
        float x = MathUtil.Clamp(hx, -AreaHalfSize, AreaHalfSize);
        CubeDropPos = CubeDropPos with { X = x };
        m_bKeyAim = false;
        if (m_bMousePress)
        {
            float dy = pointer.Y - PrevMousePos.Y;
            float dx = MathF.Abs(pointer.X - PrevMousePos.X);
            if (m_bPowerDrop)
            {
                if (dy > 0 || MathF.Abs(dy) < dx) m_bPowerDrop = false;
            }
            else if (dy < -OneTouchUnit && MathF.Abs(dy) > dx)
            {
                m_bPowerDrop = true;
            }
        }
        else
        {
            m_bMousePress = true;
            m_bPowerDrop = false;
            EffectDropPos.SetActive(true);
        }
        PrevMousePos = pointer;
        if (EffectDropPosTM != null) EffectDropPosTM.LocalPosition = PhysicsMarkerPos with { X = x };
        NowDropCube.Move(x, 0);
    }

    // Runs with or without a held cube and ignores the 7-cube row.
    private void CurlingControl()
    {
        if (!Input.PointerHeld && !m_bMousePress && CurlingKeys()) return;
        if (!Input.PointerHeld)
        {
            if (m_bMousePress)
            {
                EffectDropPos.SetActive(false);
                if (NowDropCube != null) ShootHeld();
            }
            m_bMousePress = false;
            return;
        }
        if (!PickField(Input.PointerPosition, out float hx)) return;
        float x = MathUtil.Clamp(hx, -AreaHalfSize, AreaHalfSize);
        CubeDropPos = CubeDropPos with { X = x };
        if (!m_bMousePress)
        {
            m_bMousePress = true;
            EffectDropPos.SetActive(true);
        }
        if (EffectDropPosTM != null) EffectDropPosTM.LocalPosition = CurlingMarkerPos with { X = x };
        NowDropCube?.SetX(x);
    }

    // The held cube leaves the hand, by pointer or by keys: dropped from above, or shot forward along the floor.
    private void DropHeld(bool powerDrop)
    {
        EffectDropPos.SetActive(false);
        NowDropCube!.FastDrop(FastDropSpeed, powerDrop);
        DropCount++;
        NowDropCube = null;
        m_bKeyAim = false;
    }

    private void ShootHeld()
    {
        EffectDropPos.SetActive(false);
        NowDropCube!.Shot(new Vector3(0, 0, FastDropSpeed));
        DropCount++;
        NowDropCube = null;
        m_bKeyAim = false;
    }

    /// <summary>
    /// The two tests every touch passes: not on the HUD (an element that blocks touches), and on the field (the
    /// main camera's ray through the pointer hits <see cref="PickingCol"/>); <paramref name="hx"/> is the hit's x.
    /// </summary>
    private bool PickField(Vector2 pointer, out float hx)
    {
        hx = 0;
        if (Ui.HitTest(pointer) != null) return false;
        Ray ray = MainCamera.ScreenPointToRay(pointer);
        if (!PickingCol.Raycast(ray, out RaycastHit hit, PickRayLength)) return false;
        hx = hit.Point.X;
        return true;
    }

    /// <summary>
    /// Starts (or restarts) play: puts the saved board back (<see cref="GameMode.modePhysics"/>), then makes the
    /// first held cube, always level 0 — at once, or after 1 s while the tutorial runs.
    /// </summary>
    public void GameStart()
    {
        m_bOneSet = false;
        m_bAutoAllMerge = false;
        Load();
        m_State = ControlState.play;
        NextDropLevel = 0;
        SetNextCube?.Invoke(0);
        if (GameDefine.TutorialStep != 0) Invoke(m_CubeDrop, 1f);
        else CubeDrop();
    }

    /// <summary>Makes the next held cube with <see cref="NextDropLevel"/>, then draws the level after it.</summary>
    public void CubeDrop()
    {
        MergeCube cube = getEmptyCube();
        NowDropCube = cube;
        if (Mode == GameMode.modeCurling) cube.RespawnForShot(NextDropLevel, CubeDropPos);
        else cube.RespawnForDrop(NextDropLevel, m_DropSpeed, CubeDropPos);
        NextDropLevel = m_UserInfo?.GetCubeLevel() ?? 0;
        SetNextCube?.Invoke(NextDropLevel);
    }

    /// <summary>Asked by a released cube at its first contact: the next held cube comes <paramref name="delay"/> seconds later.</summary>
    public void CubeDropNext(float delay)
    {
        MainScript.Manager.SaveProgress();
        if (m_bOneSet) return;
        Invoke(m_CubeDrop, delay);
    }

    /// <summary>
    /// Takes a cube that left the box back into the pool. A cube that had not landed yet (held, falling or shot)
    /// had not asked for the next cube: it is asked for now, so play never waits on a lost cube.
    /// </summary>
    public void TakeBack(MergeCube cube)
    {
        if (!cube.IsUse) return;
        bool held = cube == NowDropCube;
        bool pending = held || cube.MergeState is MergeState.drop or MergeState.shot;
        if (held)
        {
            NowDropCube = null;
            m_bMousePress = false;
            EffectDropPos.SetActive(false);
        }
        cube.Release();
        if (pending && m_State == ControlState.play) CubeDropNext(MergeCube.NextCubeDelay);
    }

    /// <summary>
    /// Ends the running board before play starts again: every pending drop, row and scheduled call is dropped, the
    /// merges in flight finish, the resting cubes are written to the board record and every cube returns to the
    /// pool, so that <see cref="GameStart"/> puts the board back once, as saved, with one new held cube.
    /// </summary>
    public void ClearBoard()
    {
        CancelInvoke();
        m_bOneSet = false;
        m_bAutoAllMerge = false;
        m_bMousePress = false;
        m_bPowerDrop = false;
        EffectDropPos.SetActive(false);
        NowDropCube = null;
        foreach (MergeCube cube in PoolCubeList)
            if (cube.IsUse && cube.Target != null) cube.MergeWithEnd();
        Save();
        foreach (MergeCube cube in PoolCubeList) cube.Release();
        m_State = ControlState.none;
    }

    /// <summary>The first free cube of the pool, in list order; an exhausted pool grows by one.</summary>
    public MergeCube getEmptyCube()
    {
        foreach (MergeCube cube in PoolCubeList)
            if (!cube.IsUse) return cube;
        MergeCube created = CreateCube() ?? throw new InvalidOperationException("the drop controller has no cube template");
        created.Init();
        PoolCubeList.Add(created);
        return created;
    }

    private MergeCube? CreateCube()
    {
        if (CubeTemplate == null)
        {
            Log.Error("DotController: no cube template");
            return null;
        }
        return CubeTemplate.Instantiate(CubeParent, PoolCubeList.Count);
    }

    // The device profile's spec level: windows under 1920 pixels on their longer side take the coarser cube.
    private static int DeviceSpecLevel() => Services.VeltoManager.SpecLevel;
}
