using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

// The held cube: taken from the pool for a drop or a shot, moved, released, and its landing.
public sealed partial class MergeCube
{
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

    private static void CubeDropNext() => MainScript.Manager._DC.CubeDropNext(NextCubeDelay);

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
        Place(level, LayerDropCube, pos, m_initRot);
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
}
