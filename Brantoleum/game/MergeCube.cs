using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

/// <summary>
/// One numbered cube of the play field: a physics body with a level and a <see cref="MergeState"/>. When it rests
/// against a resting cube of its level, the lower one flies into the upper one, which rises a level and is thrown
/// onward. Pooled by the <see cref="DotController"/>; never created during play.
/// </summary>
public sealed class MergeCube : Component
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
    public static float m_MergeSoundTime;

    /// <summary>Speed of the merge flight: it lasts 1/MergeSpeed seconds.</summary>
    public float MergeSpeed = 8f;

    /// <summary>The cube's level; it shows 2^(Level+1).</summary>
    public int Level;

    public Rigidbody? m_RB;
    public Transform? m_TM;
    public bool IsUse;
    public MergeState m_MergeState = MergeState.notuse;
    public MergeCube? m_Target;
    public MeshRenderer? m_Render;

    /// <summary>The cube's jelly wobble; cubes made without one (bare test cubes) stay rigid.</summary>
    public Presentation.veltoRubberEffect? MineRubber;
    public Quaternion m_initRot = Quaternion.Identity;
    public Vector3 m_Dir;
    public bool m_bPowerDrop;
    public float m_FollowStep;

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

    private void LandFromDrop(GameObject other)
    {
        m_MergeState = MergeState.none;
        GameObject.Layer = LayerCube;
        RubberCheckWakeUp();
        Body.UseGravity = true;
        bool merged = other.CompareTag(Tag) && CheckCollision(other);
        if (m_bPowerDrop)
        {
            m_bPowerDrop = false;
            if (!merged) Body.Velocity = Vector3.Zero;
            KickAround();
            FieldFx.PlaySound("cubeexp");
            FieldFx.PlayEffect("powerdrop", Pos);
        }
        else if (!merged)
        {
            FieldFx.PlaySound("cubedrop");
        }
        CubeDropNext();
    }

    // The first contact of a shot cube, or none at all when it glided for ShotLandTime without touching anything.
    private void LandFromShot(GameObject? other)
    {
        m_MergeState = MergeState.none;
        Enabled = false;
        GameObject.Layer = LayerCube;
        Body.UseGravity = true;
        if (other != null && other.CompareTag(Tag)) CheckCollision(other);
        CubeDropNext();
    }

    // The power drop kicks every resting cube within the radius sideways and down, each with fresh numbers.
    private void KickAround()
    {
        s_Overlap.Clear();
        Physics.OverlapSphere(Pos, PowerDropRadius, 1 << LayerCube, s_Overlap);
        foreach (Collider c in s_Overlap)
        {
            MergeCube? cube = c.GetComponent<MergeCube>();
            if (cube == null || cube == this) continue;
            float r1 = Rng.Range(-1000f, 1000f);
            float r2 = Rng.Range(800f, 1500f);
            cube.SetQuake(new Vector3(r1, -r2, 0));
        }
        s_Overlap.Clear();
    }

    private static void CubeDropNext() => MainScript.Manager?._DC?.CubeDropNext(NextCubeDelay);

    /// <summary>Becomes the held cube of <see cref="GameMode.modePhysics"/>: hangs at <paramref name="pos"/> and sinks at <paramref name="speed"/>.</summary>
    public void RespawnForDrop(int level, float speed, Vector3 pos)
    {
        Respawn(level, pos);
        m_MergeState = MergeState.drag;
        m_FollowStep = 0;
        Enabled = true;
        Body.IsKinematic = false;
        Body.Velocity = new Vector3(0, -speed, 0);
    }

    /// <summary>Becomes the held cube of <see cref="GameMode.modeCurling"/>: waits kinematic at <paramref name="pos"/>.</summary>
    public void RespawnForShot(int level, Vector3 pos)
    {
        Respawn(level, pos);
        m_MergeState = MergeState.shot;
        Enabled = false;
        Body.IsKinematic = true;
        Body.Velocity = Vector3.Zero;
    }

    private void Respawn(int level, Vector3 pos)
    {
        IsUse = true;
        Level = level;
        m_Target = null;
        m_bPowerDrop = false;
        GameObject.Layer = LayerDropCube;
        GameObject.SetActive(true);
        Pos = pos;
        Rot = m_initRot;
        Body.UseGravity = false;
        Body.DetectCollisions = false;
        RubberReset();
        ApplyLevelMaterial();
    }

    /// <summary>In <see cref="MergeState.drag"/> only: moves the held cube to (x, its y, z).</summary>
    public bool Move(float x, float z)
    {
        if (m_MergeState != MergeState.drag) return false;
        Pos = new Vector3(x, Pos.Y, z);
        return true;
    }

    /// <summary>In <see cref="MergeState.shot"/> only: moves the waiting cube sideways.</summary>
    public void SetX(float x)
    {
        if (m_MergeState != MergeState.shot) return;
        Vector3 p = Pos;
        Pos = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>In <see cref="MergeState.drag"/> only: releases the held cube downwards at <paramref name="speed"/>.</summary>
    public void FastDrop(float speed, bool powerDrop)
    {
        if (m_MergeState != MergeState.drag) return;
        m_MergeState = MergeState.drop;
        RubberWakeUp();
        Body.Velocity = new Vector3(0, -speed, 0);
        Body.UseGravity = true;
        Body.DetectCollisions = true;
        m_bPowerDrop = powerDrop;
        Enabled = false;
    }

    /// <summary>
    /// Launches the waiting cube; it glides without gravity until it first touches something, or lands where it is
    /// after <see cref="ShotLandTime"/> without a touch.
    /// </summary>
    public void Shot(Vector3 velocity)
    {
        Body.IsKinematic = false;
        Body.DetectCollisions = true;
        Body.Velocity = velocity;
        m_FollowStep = 0;
        Enabled = true;
    }

    public bool IsCanMerge() => m_MergeState == MergeState.none;

    /// <summary>0 when no merge; +1 when this cube is at least as high as <paramref name="other"/> (it keeps), −1 when lower.</summary>
    public int IsCanMergeWithDistance(MergeCube other)
    {
        if (m_MergeState != MergeState.none || Level != other.Level) return 0;
        if (Vector3.DistanceSquared(Pos, other.Pos) >= MergeDistanceSqr) return 0;
        return Pos.Y >= other.Pos.Y ? 1 : -1;
    }

    /// <summary>Like <see cref="IsCanMergeWithDistance"/> without the distance limit (the all-merge search).</summary>
    public int IsCanMergeNoDistance(MergeCube other)
    {
        if (m_MergeState != MergeState.none || Level != other.Level || other == this) return 0;
        return Pos.Y >= other.Pos.Y ? 1 : -1;
    }

    /// <summary>Starts a merge with the touched cube when it qualifies; the lower cube becomes the mover.</summary>
    public bool CheckCollision(GameObject touched)
    {
        MergeCube? cube = touched.GetComponent<MergeCube>();
        if (cube == null) return false;
        int a = cube.IsCanMergeWithDistance(this);
        if (a == 0) return false;
        if (a > 0) MergeWithStart(cube);
        else cube.MergeWithStart(this);
        return true;
    }

    /// <summary>The mover's side: flies into <paramref name="target"/>, which keeps the merge.</summary>
    public void MergeWithStart(MergeCube target)
    {
        m_MergeState = MergeState.start;
        m_Target = target;
        m_Dir = target.Pos - Pos;
        target.MergeStart();
        RubberSleep();
        Body.IsKinematic = true;
        Body.DetectCollisions = false;
        Body.Velocity = Vector3.Zero;
        m_FollowStep = 0;
        Enabled = true;
        FieldFx.PlaySound("cubemove");
    }

    /// <summary>The keeper's side: stops and rises a level (its material changes at the end).</summary>
    public void MergeStart()
    {
        m_MergeState = MergeState.start;
        Body.Velocity = Vector3.Zero;
        Level++;
    }

    /// <summary>The flight is over: the keeper finishes the merge and the mover returns to the pool.</summary>
    public void MergeWithEnd()
    {
        MergeCube? keeper = m_Target;
        // A keeper taken away during the flight (released to the pool) has nothing left to finish.
        if (keeper != null && keeper.IsUse && keeper.m_MergeState == MergeState.start) keeper.MergeEnd(m_Dir);
        IsUse = false;
        m_MergeState = MergeState.notuse;
        m_Target = null;
        Enabled = false;
        GameObject.SetActive(false);
    }

    /// <summary>Finishes the merge: at rest again, new material, thrown along <paramref name="dir"/>, reported to the main flow.</summary>
    public void MergeEnd(Vector3 dir)
    {
        m_MergeState = MergeState.none;
        ApplyLevelMaterial();
        m_Dir = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Vector3.UnitY;
        Body.AddForce(m_Dir * MergePushForce);
        FieldFx.PlayEffect(Level < 9 ? "upeffect" : Level <= 18 ? "upeffect2" : "upeffect3", Pos, CubeLook.LevelColor(Level));
        if (Time.GameTime > m_MergeSoundTime)
        {
            m_MergeSoundTime = Time.GameTime + 0.5f;
            FieldFx.PlaySound("merge1");
        }
        else
        {
            FieldFx.PlaySound("merge2");
        }
        FieldFx.Vibrate();
        MainScript.Manager?.MergeComplete(this);
    }

    /// <summary>In <see cref="MergeState.none"/> only: adds <paramref name="force"/> to the body for one step.</summary>
    public void SetQuake(Vector3 force)
    {
        if (m_MergeState != MergeState.none) return;
        Body.AddForce(force);
    }

    /// <summary>Back to the pool (the hole under the box, the 7-cube row replacing the held cube).</summary>
    public void Release()
    {
        if (!IsUse) return;
        IsUse = false;
        m_MergeState = MergeState.notuse;
        m_Target = null;
        Enabled = false;
        GameObject.SetActive(false);
    }

    /// <summary>At rest only: writes the level byte, the local position and the local rotation; false otherwise.</summary>
    public bool Save(BoardRecordWriter writer)
    {
        if (m_MergeState != MergeState.none) return false;
        if (Level is < 0 or > BoardRecord.MaxLevel)
        {
            // A level byte of 255 would read as the end marker and cut off every cube after it.
            Log.Warning($"cube level {Level} does not fit the board record; not saved");
            return false;
        }
        // A cube thrown out of the box, or one the physics has turned into numbers that are not finite, is not
        // part of the board: saving it would bring it back at every start.
        if (BoardRecord.Implausible(Pos, Rot) != null) return false;
        writer.WriteByte((byte)Level);
        writer.WriteVector3(Pos);
        writer.WriteQuaternion(Rot);
        return true;
    }

    /// <summary>Becomes a resting cube read from the board record: position, then rotation.</summary>
    public void Load(int level, BoardRecordReader reader)
    {
        Vector3 pos = reader.ReadVector3();
        Quaternion rot = reader.ReadQuaternion();
        // Stored rotations are unit length up to rounding; the physics wants them exact.
        BecomeResting(level, pos, Quaternion.Normalize(rot));
    }

    private void BecomeResting(int level, Vector3 pos, Quaternion rot)
    {
        IsUse = true;
        m_MergeState = MergeState.none;
        m_Target = null;
        Level = level;
        Enabled = false;
        GameObject.Layer = LayerCube;
        GameObject.SetActive(true);
        Pos = pos;
        Rot = rot;
        Body.IsKinematic = false;
        Body.UseGravity = true;
        Body.DetectCollisions = true;
        Body.Velocity = Vector3.Zero;
        RubberWakeUp();
        ApplyLevelMaterial();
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
