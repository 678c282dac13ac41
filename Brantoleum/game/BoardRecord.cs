using System.Buffers.Binary;
using System.Numerics;

namespace Brantoleum.Game;

/// <summary>
/// The saved board of <see cref="GameMode.modePhysics"/>: a version byte, then per resting cube its level byte and
/// seven little-endian floats (local position x, y, z, local rotation x, y, z, w), then the end marker 255. The
/// stored bytes are the writer's whole buffer: 256 bytes, doubled as often as the content needs, zero padded.
/// </summary>
public static class BoardRecord
{
    /// <summary>Preferences key of the Base64 text (plain store).</summary>
    public const string PrefsKey = "mp_cubesave";

    public const byte Version = 2;
    public const byte EndMarker = 255;

    /// <summary>Most cubes a record holds.</summary>
    public const int MaxCubes = 255;

    /// <summary>Highest level a level byte can carry (255 is the end marker).</summary>
    public const int MaxLevel = 254;

    /// <summary>Bytes of one cube after its level byte.</summary>
    public const int CubeBodySize = 28;

    public const int InitialCapacity = 256;

    /// <summary>
    /// Room beside the falling box's inside (a cube's size) within which a saved cube can still be in the box. Up
    /// and down the bounds are wider: a merge throws cubes high above the walls, and records made with the floor
    /// lower down (half the wall height below ours) must still load.
    /// </summary>
    public const float BoxMargin = 1f;

    /// <summary>
    /// Why a cube with local position <paramref name="pos"/> and rotation <paramref name="rot"/> cannot be a cube
    /// of the falling box (a number that is not finite, a rotation of length zero, a place far outside), or null.
    /// </summary>
    public static string? Implausible(Vector3 pos, Quaternion rot) => FaultOf(pos, rot) switch
    {
        Fault.None => null,
        Fault.PositionNotANumber => "its position is not a number",
        Fault.RotationNotANumber => "its rotation is not a number",
        Fault.NotARotation => "its rotation is not a rotation",
        _ => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"its place ({pos.X:G6}, {pos.Y:G6}, {pos.Z:G6}) is outside the box"),
    };

    /// <summary>As <see cref="Implausible"/> without the reason: a save asks this of every cube and needs no text.</summary>
    public static bool IsPlausible(Vector3 pos, Quaternion rot) => FaultOf(pos, rot) == Fault.None;

    private enum Fault { None, PositionNotANumber, RotationNotANumber, NotARotation, OutsideTheBox }

    private static Fault FaultOf(Vector3 pos, Quaternion rot)
    {
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z)) return Fault.PositionNotANumber;
        if (!float.IsFinite(rot.X) || !float.IsFinite(rot.Y) || !float.IsFinite(rot.Z) || !float.IsFinite(rot.W)) return Fault.RotationNotANumber;
        float length = rot.LengthSquared();
        if (length < 0.25f || length > 4f) return Fault.NotARotation;
        Vector3 inner = PlayScene.BoxInnerSize(GameMode.modePhysics);
        if (MathF.Abs(pos.X) > inner.X / 2 + BoxMargin || MathF.Abs(pos.Z) > inner.Z / 2 + BoxMargin
            || pos.Y < -inner.Y / 2 || pos.Y > 3 * inner.Y)
            return Fault.OutsideTheBox;
        return Fault.None;
    }
}

/// <summary>A growable little-endian byte buffer that starts at 256 bytes and doubles.</summary>
public sealed class BoardRecordWriter
{
    private byte[] m_Buffer = new byte[BoardRecord.InitialCapacity];

    public int Length { get; private set; }

    /// <summary>
    /// The whole working buffer, padding included (what the board stores): 256 bytes doubled as often as the content
    /// needs, zero padded, also after <see cref="Clear"/> has let a longer record's buffer be kept.
    /// </summary>
    public ReadOnlySpan<byte> Buffer => m_Buffer.AsSpan(0, BufferSize(Length));

    /// <summary>Starts a new record in the kept buffer; what it stores is what a new writer would store.</summary>
    public void Clear()
    {
        Array.Clear(m_Buffer, 0, Length);
        Length = 0;
    }

    public void WriteByte(byte b)
    {
        Ensure(1);
        m_Buffer[Length++] = b;
    }

    public void WriteFloat(float f)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(m_Buffer.AsSpan(Length), f);
        Length += 4;
    }

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    private static int BufferSize(int length)
    {
        int size = BoardRecord.InitialCapacity;
        while (size < length) size *= 2;
        return size;
    }

    private void Ensure(int more)
    {
        int size = m_Buffer.Length;
        while (size < Length + more) size *= 2;
        if (size != m_Buffer.Length) Array.Resize(ref m_Buffer, size);
    }
}

/// <summary>Reads a board record front to back; <see cref="Remaining"/> tells how much is left before its end.</summary>
public sealed class BoardRecordReader(byte[] bytes)
{
    private int m_Offset;

    public int Remaining => bytes.Length - m_Offset;

    public byte ReadByte() => bytes[m_Offset++];

    public float ReadFloat()
    {
        float f = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(m_Offset, 4));
        m_Offset += 4;
        return f;
    }

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>The next cube body's position and rotation, without moving on; false when the bytes end before it.</summary>
    public bool PeekCube(out Vector3 pos, out Quaternion rot)
    {
        pos = default;
        rot = default;
        if (Remaining < BoardRecord.CubeBodySize) return false;
        int start = m_Offset;
        pos = ReadVector3();
        rot = ReadQuaternion();
        m_Offset = start;
        return true;
    }

    /// <summary>Skips <paramref name="count"/> bytes (a cube body that cannot be used).</summary>
    public void Skip(int count) => m_Offset = Math.Min(bytes.Length, m_Offset + count);
}
