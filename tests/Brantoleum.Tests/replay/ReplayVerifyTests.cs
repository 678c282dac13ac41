/*
 * Runs the game as separate processes through ProgramTests.RunGame and judges them by exit code
 * and printed text. One process plays and leaves a replay in the data folder, and another replays
 * it and must reach the same state digest. Exit code 0 means that the replay matched, 1 that it
 * differed and 2 that the file could not be read. Text unpacks a recording for editing, and Zip
 * packs the sample to be cut short.
 */
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Brantoleum.Tests.Platform;

namespace Brantoleum.Tests.Replay;

/// <summary>A game recorded by one process is replayed by another: it verifies, and a changed step is caught at its second.</summary>
public sealed class ReplayVerifyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder and the checks for a
    /// single replay file see no other test's recordings.
    /// </summary>
    private readonly string m_Data = Directory.CreateTempSubdirectory("brantoleum-replay-").FullName;

    [Fact]
    public void HeadlessGameVerifiesAndAChangedStepFailsAtItsCheckpoint()
    {
        var (code, output, err) = ProgramTests.RunGame("--headless", "--autoplay", "40", "--seed", "5", "--data-dir", m_Data);
        Assert.True(code == 0, err);
        // The digest printed by the playing process; the verifying one must print the same.
        string played = Regex.Match(output, "state=([0-9a-f]{32})").Groups[1].Value;
        string file = Assert.Single(Directory.GetFiles(Path.Combine(m_Data, "replays"), "*.replay"));

        (code, output, err) = ProgramTests.RunGame("--verify", file);
        Assert.True(code == 0, output + err);
        Assert.Matches($@"^verify: state={played} score=\d+ level=\d+ steps=\d+ steps_per_second=\d+ speed=[\d.]+x matches=yes\s*$", output);
        // 40 s of play are 2001 steps, and the frames a celebration screen holds play still come on top.
        Assert.True(int.Parse(Regex.Match(output, @"steps=(\d+)").Groups[1].Value) >= 2001, output);

        // Move the pointer of one held-down run of ticks: the game differs from that tick on.
        string[] lines = Text(file).Split('\n');
        // The lines after "input" are runs: tick count, pointer held (1 or 0), x and y, then
        // optional fields.
        int input = Array.IndexOf(lines, "input");
        long tick = 0;
        int changed = -1;
        for (int i = input + 1; lines[i] != "" && !lines[i].StartsWith("end ", StringComparison.Ordinal); i++)
        {
            string[] f = lines[i].Split(' ');
            // tick counts the ticks before this line. Waiting until 600 have passed puts matching
            // checkpoints before the change, so the test shows that the right one is reported and
            // not simply the first.
            if (tick > 600 && f[1] == "1")
            {
                // Only x moves, by 150. The "R" format and the invariant culture keep the number
                // readable to the parser whatever the machine's locale.
                f[2] = (float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture) + 150).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                lines[i] = string.Join(' ', f);
                changed = i;
                break;
            }
            tick += long.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.True(changed > 0, "no held pointer after tick 600");
        long firstChanged = tick + 1;
        // Rounds up to the next multiple of 50, the first checkpoint that can show the change.
        // With 612 ticks before it, the first changed tick is 613, and (613 + 49) / 50 * 50 gives
        // 650, reported as second 13. A change at tick 650 itself also gives 650.
        long checkpoint = (firstChanged + 49) / 50 * 50;
        string edited = Path.Combine(m_Data, "edited.replay");
        // Written as plain text, not compressed, so verifying has to read that form as well.
        File.WriteAllText(edited, string.Join('\n', lines));

        (code, output, err) = ProgramTests.RunGame("--verify", edited);
        Assert.True(code == 1, output + err);
        Assert.Contains($"matches=no first_difference_step={checkpoint} (second {checkpoint / 50})", output);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("garbage")]
    [InlineData("missing")]
    public void DamagedOrMissingReplayGivesAClearErrorAndNoCrash(string damage)
    {
        // For "missing" neither line below writes anything, so the path names no file.
        string file = Path.Combine(m_Data, "bad.replay");
        if (damage == "cut") File.WriteAllBytes(file, Zip(Sample)[..40]);
        if (damage == "garbage") File.WriteAllBytes(file, [0x1f, 0x8b, 8, 0, 1, 2, 3, 4, 5, 6, 7]);
        var (code, output, err) = ProgramTests.RunGame("--verify", file);
        Assert.Equal(2, code);
        Assert.StartsWith($"brantoleum: replay {file}: ", err.Trim());
        // "   at " begins the lines of a .NET stack trace, so its absence shows that the error was
        // handled and not thrown out of the program.
        Assert.DoesNotContain("   at ", err);
        Assert.Equal("", output.Trim());
    }

    [DisplayFact]
    public void ReplayIsWatchedInTheWindowToTheSameEnd()
    {
        var (code, output, err) = ProgramTests.RunGame("--headless", "--autoplay", "4", "--seed", "8", "--data-dir", m_Data);
        Assert.True(code == 0, err);
        string played = Regex.Match(output, "state=([0-9a-f]{32})").Groups[1].Value;
        string file = Assert.Single(Directory.GetFiles(Path.Combine(m_Data, "replays"), "*.replay"));

        (code, output, err) = ProgramTests.RunGame("--replay", file, "--frames", "100000");
        Assert.True(code == 0, err);
        // The pattern is not anchored at the start, so the windowed run may print other lines
        // before its result.
        Assert.Matches($@"verify: state={played} .* matches=yes", output);
    }

    /// <summary>A small valid replay's text.</summary>
    internal const string Sample = "brantoleum-replay 1\ngame 1\nmode modePhysics\nseed 3\nscreen 720 1280\nheld 0\ninput\n60 0 10 20\nend 60 quit\ncheckpoint 0123456789abcdef\ndigest 0123456789abcdef0123456789abcdef 0 0\n";

    private static byte[] Zip(string text)
    {
        using var mem = new MemoryStream();
        // The inner block closes the compressor before ToArray, because the end of the compressed
        // data is written only on closing.
        using (var zip = new GZipStream(mem, CompressionLevel.Optimal, leaveOpen: true))
            zip.Write(Encoding.UTF8.GetBytes(text));
        return mem.ToArray();
    }

    private static string Text(string file)
    {
        using var zip = new GZipStream(File.OpenRead(file), CompressionMode.Decompress);
        using var reader = new StreamReader(zip);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Recursive, because the game puts its replays in a subfolder.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Data, recursive: true);
}
