using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

// Merging: which touching cubes qualify, the mover's flight into the keeper, and the keeper's rise.
public sealed partial class MergeCube
{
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
        ReturnToPool();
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
        MainScript.Manager.MergeComplete(this);
    }

    /// <summary>In <see cref="MergeState.none"/> only: adds <paramref name="force"/> to the body for one step.</summary>
    public void SetQuake(Vector3 force)
    {
        if (m_MergeState != MergeState.none) return;
        Body.AddForce(force);
    }
}
