/*
 * Pins down the byte layout of the saved board and how loading treats damaged data. A record is a
 * version byte, then 29 bytes per cube (level 1, position 12, rotation 16), then an end marker and
 * zero padding, kept as Base64 text in Prefs under BoardRecord.PrefsKey. Tests save through
 * field.DC.Save and decode with Stored, or plant a text made by Damaged before calling Start,
 * because the board is loaded during Start. Prefs is static state, so the class belongs to the
 * "Engine" collection.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class BoardRecordTests
{
    /// <summary>
    /// A cube is already held after Start, yet the record is empty: only cubes in the box are
    /// saved. Base64 turns each started group of 3 bytes into 4 characters, so 256 bytes give 86 *
    /// 4 = 344.
    /// </summary>
    [Fact]
    public void EmptyBoxIsVersionEndMarkerAndPadding()
    {
        using var field = new PlayField().Start();
        field.DC.Save();
        byte[] bytes = Stored(out string text);
        Assert.Equal(344, text.Length);
        Assert.Equal(256, bytes.Length);
        Assert.Equal([2, 255], bytes[..2]);
        Assert.All(bytes[2..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void OneLevelThreeCubeIsWrittenByteForByte()
    {
        using var field = new PlayField().Start();
        field.Place(3, new Vector3(0.5f, -2.5f, 1));
        field.DC.Save();
        byte[] bytes = Stored(out _);
        // Floats are little-endian: 0.5 is 3F000000 and appears as 0000003f. The fields are
        // version 2, level 3, x, y, z, the rotation's x, y, z as zeros and w as 1, then the
        // marker, which makes 1 + 29 + 1 = 31 bytes.
        Assert.Equal("02" + "03" + "0000003f" + "000020c0" + "0000803f" + "000000000000000000000000" + "0000803f" + "ff", Convert.ToHexStringLower(bytes[..31]));
        Assert.Equal(256, bytes.Length);
        Assert.All(bytes[31..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Nine cubes take 1 + 9 * 29 + 1 = 263 bytes, just over 256, so the record moves to 512 bytes,
    /// or 171 * 4 = 684 characters. Eight would take 234 and still fit.
    /// </summary>
    [Fact]
    public void NineCubesNeedFiveHundredTwelveBytes()
    {
        using var field = new PlayField().Start();
        for (int i = 0; i < 9; i++) field.Place(i, new Vector3(i - 4, 0.5f, 0));
        field.DC.Save();
        byte[] bytes = Stored(out string text);
        Assert.Equal(684, text.Length);
        Assert.Equal(512, bytes.Length);
        Assert.Equal(255, bytes[1 + 29 * 9]);
    }

    [Fact]
    public void ABoardThatShrankIsStoredAsANewRecordAndAnUnchangedOneAsBefore()
    {
        // Saves keep their writer: after nine cubes, one cube is stored in 256 bytes with nothing of the nine behind it.
        using var field = new PlayField().Start();
        var cubes = new List<MergeCube>();
        for (int i = 0; i < 9; i++) cubes.Add(field.Place(i, new Vector3(i - 4, 0.5f, 0)));
        field.DC.Save();
        Assert.Equal(512, Stored(out _).Length);
        // Eight of the nine cubes go back, so the marker must now follow the first cube at index
        // 30, and any nonzero byte from 31 on would be a leftover of the longer record.
        foreach (MergeCube cube in cubes.Skip(1)) cube.Release();
        field.DC.Save();
        byte[] bytes = Stored(out string text);
        Assert.Equal(256, bytes.Length);
        Assert.Equal(255, bytes[1 + 29]);
        Assert.All(bytes[(2 + 29)..], b => Assert.Equal(0, b));

        field.DC.Save();
        Assert.Equal(text, Prefs.GetString(BoardRecord.PrefsKey));
        // Whatever else put a value under the key, the next save writes the board again.
        Prefs.SetString(BoardRecord.PrefsKey, "");
        field.DC.Save();
        Assert.Equal(text, Prefs.GetString(BoardRecord.PrefsKey));
    }

    [Fact]
    public void PlayedBoardComesBackAfterARestart()
    {
        string text;
        List<(int Level, Vector3 Pos, Quaternion Rot)> before;
        using (var field = new PlayField(seed: 7).Start())
        {
            for (int i = 0; i < 12; i++)
            {
                // Each drop needs a held cube, so this runs up to 500 frames for the next one. The
                // drops go to x from -3 to 3, and the 4th, 8th and 12th are power swipes.
                field.Game.RunUntil(() => field.DC.NowDropCube is { MergeState: MergeState.drag }, 500);
                MergeCubeTests.Drop(field, x: i % 7 - 3, powerSwipe: i % 4 == 3);
            }
            field.Game.Seconds(3);
            // The pause notice comes at the start of the next frame, before any physics step: the board saved is this one.
            before = Resting(field);
            Assert.True(before.Count >= 3, $"only {before.Count} cubes at rest");
            field.Game.Backend.InBackground = true;
            field.Game.Frames(1);
            text = Prefs.GetString(BoardRecord.PrefsKey);
        }
        using var next = new PlayField();
        // The text is carried over in a local and set between construction and Start: creating a
        // HeadlessGame clears Prefs, and Start is what reads the board.
        Prefs.SetString(BoardRecord.PrefsKey, text);
        next.Start();
        var after = Resting(next);
        // The restarted scene has run one physics step, and rotations come back normalised: a cube pressed into a
        // neighbour at the save is pushed out by up to a few hundredths in that step, depending on the pile.
        Assert.Equal(before.Select(c => c.Level), after.Select(c => c.Level));
        Assert.All(before.Zip(after), p =>
        {
            Assert.True(Vector3.Distance(p.First.Pos, p.Second.Pos) < 0.03f, $"{p.First.Pos} came back at {p.Second.Pos}");
            Assert.True(Quaternion.Dot(p.First.Rot, p.Second.Rot) > 0.999f);
        });
    }

    /// <summary>
    /// The number is how many of the three cubes must survive. A record cut inside a cube keeps the
    /// whole cubes before the cut, a bad value costs only the cube that has it, and text that is no
    /// record gives an empty box; in each case play starts with a held cube.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!", 0)]
    [InlineData("", 0)]
    [InlineData("cut:1.5", 1)]     // bytes end inside the second cube
    [InlineData("cut:2", 2)]       // bytes end right after the second cube, before the end marker
    [InlineData("nan", 2)]         // the first cube's x is not a number: skipped, the other two load
    [InlineData("zero-rotation", 2)]
    [InlineData("below:-50", 2)]   // fallen far below the floor
    [InlineData("aside:1000000", 2)]
    public void DamagedRecordLoadsWhatItCanAndPlayStarts(string damage, int loaded)
    {
        string text = Damaged(damage);
        using var field = new PlayField();
        Prefs.SetString(BoardRecord.PrefsKey, text);
        field.Start();
        Assert.Equal(ControlState.play, field.DC.State);
        Assert.NotNull(field.DC.NowDropCube);
        Assert.Equal(loaded, field.BoxCubes().Count);
    }

    [Fact]
    public void ADamagedRecordIsKeptAsideAndTheNextSaveHoldsOnlyRealCubes()
    {
        string folder = Directory.CreateTempSubdirectory("brantoleum-board-").FullName;
        try
        {
            using var field = new PlayField();
            // Prefs is pointed at a real file here because the damaged text is copied to a file
            // beside it. The finally block resets Prefs before the folder is deleted, so that
            // later tests do not inherit this path.
            Prefs.Open(Path.Combine(folder, Prefs.FileName));
            string text = Damaged("zero-rotation");
            Prefs.SetString(BoardRecord.PrefsKey, text);
            field.Start();

            string copy = Assert.Single(Directory.GetFiles(folder, $"{Prefs.FileName}.{BoardRecord.PrefsKey}.damaged-*"));
            Assert.Equal(text, File.ReadAllText(copy));
            field.Game.Seconds(0.5f);
            field.DC.Save();
            byte[] saved = Stored(out _);
            // The marker at index 59 means exactly two cubes were saved. The loop then reads each
            // rotation, 13 bytes into its cube (index 14 for the first, 43 for the second), and
            // wants a length near 1, so the all-zero rotation has not come back.
            Assert.Equal(BoardRecord.EndMarker, saved[1 + 2 * 29]);
            for (int k = 0; k < 2; k++)
            {
                Quaternion q = new(BitConverter.ToSingle(saved, 14 + 29 * k), BitConverter.ToSingle(saved, 18 + 29 * k), BitConverter.ToSingle(saved, 22 + 29 * k), BitConverter.ToSingle(saved, 26 + 29 * k));
                Assert.InRange(q.Length(), 0.99f, 1.01f);
            }
        }
        finally
        {
            Prefs.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The planted record would load two cubes in physics mode. Here the box must stay empty, and a
    /// save must leave the stored text as it was, so a curling game cannot cost the player the
    /// other mode's board.
    /// </summary>
    [Fact]
    public void CurlingNeitherLoadsNorOverwritesTheBoard()
    {
        using var field = new PlayField();
        string text = Damaged("cut:2");
        Prefs.SetString(BoardRecord.PrefsKey, text);
        field.Start(GameMode.modeCurling);
        Assert.Empty(field.BoxCubes());
        field.DC.Save();
        Assert.Equal(text, Prefs.GetString(BoardRecord.PrefsKey));
    }

    private static byte[] Stored(out string text)
    {
        text = Prefs.GetString(BoardRecord.PrefsKey);
        return Convert.FromBase64String(text);
    }

    /// <summary>
    /// Leaves out cubes that are held, falling or merging, and keeps the order of BoxCubes, on
    /// which the pairwise comparison after the restart relies.
    /// </summary>
    private static List<(int Level, Vector3 Pos, Quaternion Rot)> Resting(PlayField field) =>
        field.BoxCubes().Where(c => c.MergeState == MergeState.none).Select(c => (c.Level, c.Pos, c.Rot)).ToList();

    // A record of three cubes, damaged as asked.
    private static string Damaged(string damage)
    {
        // The three cubes have levels 0, 1 and 2 and stand at x -2, 0 and 2, far enough apart not
        // to touch, so a test that counts them sees only the effect of the damage.
        var w = new BoardRecordWriter();
        w.WriteByte(BoardRecord.Version);
        for (int i = 0; i < 3; i++)
        {
            w.WriteByte((byte)i);
            w.WriteVector3(new Vector3(i * 2 - 2, 0.5f, 0));
            w.WriteQuaternion(Quaternion.Identity);
        }
        w.WriteByte(BoardRecord.EndMarker);
        byte[] bytes = w.Buffer.ToArray();
        // The cut is given in cubes: 1.5 keeps 1 + (int)43.5 = 44 bytes, which ends inside the
        // second cube, and 2 keeps 59, which ends just before the marker.
        if (damage.StartsWith("cut:"))
            bytes = bytes[..(1 + (int)(float.Parse(damage[4..], System.Globalization.CultureInfo.InvariantCulture) * 29))];
        // The patches below hit the first cube only: its level is at index 1, x at 2, y at 6, z at
        // 10 and its rotation at 14 to 29.
        if (damage == "nan") BitConverter.GetBytes(float.NaN).CopyTo(bytes, 2);
        if (damage == "zero-rotation") new byte[16].CopyTo(bytes, 14);
        if (damage.StartsWith("below:")) BitConverter.GetBytes(float.Parse(damage[6..], System.Globalization.CultureInfo.InvariantCulture)).CopyTo(bytes, 6);
        if (damage.StartsWith("aside:")) BitConverter.GetBytes(float.Parse(damage[6..], System.Globalization.CultureInfo.InvariantCulture)).CopyTo(bytes, 2);
        // An empty name or one with a space is returned as it stands, to serve as text that is no
        // record; other names return the patched bytes as Base64.
        return damage.Length > 0 && !damage.Contains(' ') ? Convert.ToBase64String(bytes) : damage;
    }
}
