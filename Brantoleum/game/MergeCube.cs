using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// One numbered cube of the play field: a physics body with a level and a <see cref="MergeState"/>. When it rests
/// against a resting cube of its level, the lower one flies into the upper one, which rises a level and is thrown
/// onward. Pooled by the <see cref="DotController"/>; never created during play.
/// </summary>
public sealed partial class MergeCube : Component
{
    /// <summary>Physics layer of a cube at rest or merging.</summary>
    public const int LayerCube = 8;

    /// <summary>Physics layer of a cube held or on its way into the box.</summary>
    public const int LayerDropCube = 9;

    /// <summary>Tag of every cube object; contacts merge only with objects carrying it.</summary>
    public const string Tag = "dot";

    /// <summary>Squared centre distance below which two touching cubes merge (a distance of about 1.336).</summary>
    public const float MergeDistanceSqr = 1.784994f;

    /// <summary>Force that throws the merged cube onward along the approach, for one physics step.</summary>
    public const float MergePushForce = 360f;

    /// <summary>Radius within which a power drop kicks the resting cubes.</summary>
    public const float PowerDropRadius = 2.5f;

    /// <summary>Seconds a held cube goes without collisions before it starts touching the pile.</summary>
    public const float HeldNoCollisionTime = 2f;

    /// <summary>
    /// Seconds a shot cube may glide without touching anything before it counts as landed: gravity takes it and the
    /// next cube comes. A shot along the box reaches the back wall in about half a second, so only a cube knocked
    /// out of the box gets this far.
    /// </summary>
    public const float ShotLandTime = 2f;

    /// <summary>Seconds from a released cube's landing to the next held cube.</summary>
    public const float NextCubeDelay = 1.2f;

    /// <summary>Game time until which a finished merge plays "merge2" instead of "merge1"; shared by all cubes.</summary>
    private static float m_MergeSoundTime;

    /// <summary>Speed of the merge flight: it lasts 1/MergeSpeed seconds; the template may set another value.</summary>
    public float MergeSpeed { get; init; } = 8f;

    /// <summary>The cube's level; it shows 2^(Level+1).</summary>
    public int Level { get; private set; }

    /// <summary>The cube's jelly wobble, found at <see cref="Init"/>; cubes made without one (bare test cubes) stay rigid.</summary>
    public Presentation.veltoRubberEffect? MineRubber { get; private set; }

    private Rigidbody? m_RB;
    private Transform? m_TM;
    private MergeState m_MergeState = MergeState.notuse;
    private MergeCube? m_Target;
    private MeshRenderer? m_Render;
    private Quaternion m_initRot = Quaternion.Identity;
    private Vector3 m_Dir;
    private bool m_bPowerDrop;
    private float m_FollowStep;

    /// <summary>The cube's physics body, found at <see cref="Init"/>; none before.</summary>
    public Rigidbody? RB => m_RB;

    /// <summary>Taken from the pool (set by the cube itself; tests may mark a cube taken to fill the pool).</summary>
    public bool IsUse { get; internal set; }

    /// <summary>Where the cube is in its life: pooled, held, released, at rest or merging.</summary>
    public MergeState MergeState => m_MergeState;

    /// <summary>While flying into another cube: that cube, the merge keeper; otherwise none.</summary>
    public MergeCube? Target => m_Target;

    /// <summary>Mover: from itself to the keeper at merge start; keeper: the normalised push direction.</summary>
    internal Vector3 Dir => m_Dir;

    /// <summary>This falling cube was released with a power drop.</summary>
    internal bool IsPowerDrop => m_bPowerDrop;

    /// <summary>Forgets the merge sound's shared timer (a new game process starts at zero).</summary>
    internal static void Reset() => m_MergeSoundTime = 0;

    // Scratch list of the power-drop sphere test; shared, since contact reports run one at a time.
    private static readonly List<Collider> s_Overlap = new(32);

    /// <summary>Local position under the box.</summary>
    public Vector3 Pos
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>Local rotation under the box.</summary>
    public Quaternion Rot
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    private Rigidbody Body => m_RB ?? throw new InvalidOperationException($"cube '{Name}' has no rigid body");

    /// <summary>Once per object: finds the body and renderer and switches per-frame work off.</summary>
    public void Init()
    {
        if (m_TM != null) return;
        IsUse = false;
        m_TM = Transform;
        m_initRot = Transform.LocalRotation;
        m_RB = GetComponent<Rigidbody>();
        m_Render = GetComponent<MeshRenderer>();
        MineRubber = GetComponent<Presentation.veltoRubberEffect>();
        Enabled = false;
    }

    /// <summary>Pool set-up: <see cref="Init"/>, then deactivate.</summary>
    public void PreCache()
    {
        Init();
        GameObject.SetActive(false);
    }

    // A cube placed directly in a scene (not from the pool) becomes a resting cube where it stands.
    protected override void Start()
    {
        if (m_TM != null) return;
        Init();
        BecomeResting(Level, Pos, Rot);
    }

    protected override void Update()
    {
        if (m_Target != null)
        {
            m_FollowStep += Time.DeltaTime * MergeSpeed;
            if (m_FollowStep >= 1f)
            {
                MergeWithEnd();
                return;
            }
            Pos = Vector3.Lerp(Pos, m_Target.Pos, m_FollowStep);
            return;
        }
        if (m_MergeState == MergeState.shot)
        {
            m_FollowStep += Time.DeltaTime;
            if (m_FollowStep >= ShotLandTime) LandFromShot(null);
            return;
        }
        if (m_MergeState != MergeState.drag) return;
        m_FollowStep += Time.DeltaTime;
        if (m_FollowStep < HeldNoCollisionTime) return;
        Body.DetectCollisions = true;
        Enabled = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.GameObject;
        switch (m_MergeState)
        {
            case MergeState.drag:
            case MergeState.drop:
                LandFromDrop(other);
                break;
            case MergeState.shot:
                LandFromShot(other);
                break;
            case MergeState.none:
                if (other.CompareTag(Tag)) CheckCollision(other);
                break;
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (m_MergeState == MergeState.none && collision.GameObject.CompareTag(Tag)) CheckCollision(collision.GameObject);
    }

    /// <summary>Back to the pool (the hole under the box, the 7-cube row replacing the held cube).</summary>
    public void Release()
    {
        if (!IsUse) return;
        ReturnToPool();
    }

    // The one reset of a cube taken from the pool: in use at a level, no merge partner, no pending power drop.
    // Callers then set its state and body for what it becomes.
    private void Place(int level, int layer, Vector3 pos, Quaternion rot)
    {
        IsUse = true;
        Level = level;
        m_Target = null;
        m_bPowerDrop = false;
        GameObject.Layer = layer;
        GameObject.SetActive(true);
        Pos = pos;
        Rot = rot;
    }

    // The one reset of a cube going back to the pool: unused, without partner, inactive.
    private void ReturnToPool()
    {
        IsUse = false;
        m_MergeState = MergeState.notuse;
        m_Target = null;
        Enabled = false;
        GameObject.SetActive(false);
    }

    private void ApplyLevelMaterial()
    {
        if (m_Render != null) m_Render.Material = GameStageManager.GetLevelMaterial(Level);
    }

    private void RubberReset() => MineRubber?.Reset(true, false);
    private void RubberWakeUp() => MineRubber?.WakeUp();
    private void RubberSleep() => MineRubber?.Sleep();
    private void RubberCheckWakeUp() => MineRubber?.CheckWakeUp();
}
