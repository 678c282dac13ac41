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

    public float AreaHalfSize = 3;
    public float OneTouchUnit = 32;
    public Camera? MainCamera;
    public Camera? UiCamera;
    public CubeTemplate? CubeTemplateHigh;
    public CubeTemplate? CubeTemplateLow;
    public readonly List<MergeCube> PoolCubeList = new(MaxCount);
    public GameObject? WaitPanel;
    public BoxShake? BottomAni;
    public Collider? PickingCol;
    public GameObject? EffectDropPos;
    public Transform? EffectDropPosTM;
    public MergeCube? NowDropCube;
    public Vector3 CubeDropPos = PhysicsDropPos;
    public int NextDropLevel;
    public CubeTemplate? CubeTemplate;
    public bool m_bMousePress;
    public bool m_bPowerDrop;
    public float m_AutoMergeTime;
    public ControlState m_State = ControlState.none;
    public bool m_bOneSet;
    public bool m_bAutoAllMerge;
    public Vector2 PrevMousePos;
    public Action<int>? SetNextCube;
    public UserInfo? m_UserInfo;
    public float m_DropSpeed = 0.125f;
    public readonly List<int> ProbabilityTable = new(MaxWidth * MaxHeight);

    /// <summary>The box the cubes live under (at the world origin, no rotation or scale); set by the scene.</summary>
    public Transform? CubeParent;

    /// <summary>Cubes released so far in this scene (dropped or shot); read by the built-in player and the benchmark.</summary>
    internal int DropCount;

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
        EffectDropPos?.SetActive(false);
        EffectDropPosTM = EffectDropPos?.Transform;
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
        CubeDropPos.X = x;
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
            EffectDropPos?.SetActive(true);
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
                EffectDropPos?.SetActive(false);
                if (NowDropCube != null) ShootHeld();
            }
            m_bMousePress = false;
            return;
        }
        if (!PickField(Input.PointerPosition, out float hx)) return;
        float x = MathUtil.Clamp(hx, -AreaHalfSize, AreaHalfSize);
        CubeDropPos.X = x;
        if (!m_bMousePress)
        {
            m_bMousePress = true;
            EffectDropPos?.SetActive(true);
        }
        if (EffectDropPosTM != null) EffectDropPosTM.LocalPosition = CurlingMarkerPos with { X = x };
        NowDropCube?.SetX(x);
    }

    // The held cube leaves the hand, by pointer or by keys: dropped from above, or shot forward along the floor.
    private void DropHeld(bool powerDrop)
    {
        EffectDropPos?.SetActive(false);
        NowDropCube!.FastDrop(FastDropSpeed, powerDrop);
        DropCount++;
        NowDropCube = null;
        m_bKeyAim = false;
    }

    private void ShootHeld()
    {
        EffectDropPos?.SetActive(false);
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
        if (MainCamera == null || PickingCol == null) return false;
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
        bool pending = held || cube.m_MergeState is MergeState.drop or MergeState.shot;
        if (held)
        {
            NowDropCube = null;
            m_bMousePress = false;
            EffectDropPos?.SetActive(false);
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
        EffectDropPos?.SetActive(false);
        NowDropCube = null;
        foreach (MergeCube cube in PoolCubeList)
            if (cube.IsUse && cube.m_Target != null) cube.MergeWithEnd();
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
    private static int DeviceSpecLevel() => Services.VeltoManager.m_SpecLevel;
}
