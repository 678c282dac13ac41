using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

// The board record: a resting cube written as level, position and rotation, and read back.
public sealed partial class MergeCube
{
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
        if (!BoardRecord.IsPlausible(Pos, Rot)) return false;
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
        m_MergeState = MergeState.none;
        Enabled = false;
        Place(level, LayerCube, pos, rot);
        Body.IsKinematic = false;
        Body.UseGravity = true;
        Body.DetectCollisions = true;
        Body.Velocity = Vector3.Zero;
        RubberWakeUp();
        ApplyLevelMaterial();
    }
}
