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
}

/// <summary>A growable little-endian byte buffer that starts at 256 bytes and doubles.</summary>
public sealed class BoardRecordWriter
{
    private byte[] m_Buffer = new byte[BoardRecord.InitialCapacity];

    public int Length { get; private set; }

    /// <summary>The whole working buffer, padding included (what the board stores).</summary>
    public ReadOnlySpan<byte> Buffer => m_Buffer;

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

    /// <summary>Whether the next <paramref name="count"/> floats are all there and all finite (a usable cube body).</summary>
    public bool NextFloatsUsable(int count)
    {
        if (Remaining < count * 4) return false;
        for (int i = 0; i < count; i++)
            if (!float.IsFinite(BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(m_Offset + i * 4, 4)))) return false;
        return true;
    }

    /// <summary>Skips <paramref name="count"/> bytes (a cube body that cannot be used).</summary>
    public void Skip(int count) => m_Offset = Math.Min(bytes.Length, m_Offset + count);
}
