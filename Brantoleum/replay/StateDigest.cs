using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Replay;

/// <summary>
/// A digest of the game's state, bit for bit: every pool cube (in use, level, merge state, position, rotation and
/// velocities as raw float bits), the drop and merge counts, the profile values play changes (per-mode score,
/// best level, stage, experience, crystals, upgrade points, items and spent points) and how many gameplay draws
/// were taken. Two runs that agree on it have played the same game.
/// </summary>
public static class StateDigest
{
    /// <summary>Length of a digest in hexadecimal digits.</summary>
    public const int HexLength = 32;

    private static readonly GameItemType[] s_Items = Array.FindAll(Enum.GetValues<GameItemType>(), static t => t < GameItemType.itemmax);

    /// <summary>The digest of the running game, as <see cref="HexLength"/> lowercase hexadecimal digits.</summary>
    public static string Compute() => Compute(HexLength);

    /// <summary>The first <paramref name="length"/> (at most <see cref="HexLength"/>) hexadecimal digits of <see cref="Compute()"/>.</summary>
    public static string Compute(int length)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, HexLength);
        // A recording takes one every second: one hash and its buffer serve them all.
        lock (s_Writer)
        {
            try
            {
                return Gather(s_Writer, length);
            }
            catch
            {
                s_Writer.Reset();
                throw;
            }
        }
    }

    /// <summary>
    /// The first 16 hexadecimal digits of <see cref="Compute()"/> as a number (read big-endian, so
    /// <c>Checkpoint().ToString("x16")</c> is <c>Compute(16)</c>): a recording takes one every second and keeps no text.
    /// </summary>
    public static ulong Checkpoint()
    {
        lock (s_Writer)
        {
            try
            {
                Gather(s_Writer);
                return s_Writer.FinishFirst64();
            }
            catch
            {
                s_Writer.Reset();
                throw;
            }
        }
    }

    private static readonly Writer s_Writer = new(IncrementalHash.CreateHash(HashAlgorithmName.SHA256));

    private static string Gather(Writer d, int length)
    {
        Gather(d);
        return d.Finish(length);
    }

    private static void Gather(Writer d)
    {
        d.Int(Rng.Source.Draws);
        // A digest is also taken where no play scene runs (a run ending on the title): a missing field or profile is written as missing.
        MainScript? main = MainScript.HasManager && MainScript.Manager is { IsDestroyed: false } m ? m : null;
        d.Int(main?.MergeCount ?? -1);
        if (main != null)
        {
            DotController dc = main._DC;
            d.Int(dc.DropCount);
            d.Int(dc.PoolCubeList.Count);
            foreach (MergeCube cube in dc.PoolCubeList)
            {
                d.Int(cube.IsUse ? 1 : 0);
                d.Int(cube.Level);
                d.Int((int)cube.MergeState);
                if (!cube.IsUse) continue;
                d.Vec(cube.Pos);
                Quaternion r = cube.Rot;
                d.Float(r.X);
                d.Float(r.Y);
                d.Float(r.Z);
                d.Float(r.W);
                if (cube.RB is { } rb)
                {
                    d.Vec(rb.Velocity);
                    d.Vec(rb.AngularVelocity);
                }
            }
        }
        if (UserInfo.HasManager)
        {
            UserInfo user = UserInfo.Manager;
            d.Int(user.Crystal);
            d.Int(user.SkillPoint);
            d.Int(user.TotalSkillPoint);
            foreach (GameMode mode in (ReadOnlySpan<GameMode>)[GameMode.modePhysics, GameMode.modeCurling])
            {
                if (user.ListUserData.GetValueOrDefault(mode) is not { } record) continue;
                d.Int(record.TotalScore);
                d.Int(record.LevelMax);
                d.Int(record.MaxStage);
                d.Float(record.Experience);
            }
            foreach (GameItemType item in s_Items) d.Int(user.GetItemCount(item));
            foreach (GameUpgradeType kind in HudBuilder.UpgradeKinds) d.Int(user.GetUpgradePoint(kind));
        }
    }

    private sealed class Writer(IncrementalHash hash)
    {
        private readonly byte[] m_Buffer = new byte[8];

        public void Int(long v)
        {
            BinaryPrimitives.WriteInt64LittleEndian(m_Buffer, v);
            hash.AppendData(m_Buffer);
        }

        public void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

        public void Vec(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }

        public string Finish(int length)
        {
            Span<byte> sum = stackalloc byte[SHA256.HashSizeInBytes];
            hash.GetHashAndReset(sum);
            Span<char> hex = stackalloc char[2 * SHA256.HashSizeInBytes];
            Convert.TryToHexStringLower(sum, hex, out _);
            return new string(hex[..length]);
        }

        public ulong FinishFirst64()
        {
            Span<byte> sum = stackalloc byte[SHA256.HashSizeInBytes];
            hash.GetHashAndReset(sum);
            return BinaryPrimitives.ReadUInt64BigEndian(sum);
        }

        public void Reset()
        {
            Span<byte> sum = stackalloc byte[SHA256.HashSizeInBytes];
            hash.GetHashAndReset(sum);
        }
    }
}
