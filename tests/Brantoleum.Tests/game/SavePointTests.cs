using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

/// <summary>When the board and the profile reach the disk: while progress changes, at a quit, at a kill.</summary>
[Collection("Engine")]
public class SavePointTests
{
    [Fact]
    public void AGameKilledMidPlayKeepsTheBoardAndTheScoreOfItsLastSeconds()
    {
        string data = Directory.CreateTempSubdirectory("brantoleum-kill-").FullName;
        string prefs = Path.Combine(data, Prefs.FileName);
        try
        {
            using (Process game = ProgramTests.StartGame("--headless", "--autoplay", "86400", "--data-dir", data, "--seed", "11"))
            {
                // Play until a board with a few cubes and a score is on disk, then a little longer, then kill.
                Saved? before = null;
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
                {
                    before = ReadSaved(prefs);
                    if (before is { Cubes: >= 3, Score: > 0 }) break;
                    Thread.Sleep(50);
                }
                Assert.False(game.HasExited, "the game ended before it was killed");
                Assert.True(before is { Cubes: >= 3, Score: > 0 }, "no board with cubes and a score was saved while playing");
                Thread.Sleep(700);
                before = ReadSaved(prefs)!;
                game.Kill(); // SIGKILL: no quit path runs
                game.WaitForExit();
                DateTime killedAt = DateTime.UtcNow;

                Saved after = ReadSaved(prefs) ?? throw new Xunit.Sdk.XunitException("the preferences file is unreadable after the kill");
                Assert.True(after.Cubes >= 1, "the board was lost");
                Assert.True(after.Score >= before.Score, $"score went back from {before.Score} to {after.Score}");
                // Saves come about once a second of game time, and a headless game plays many seconds per second
                // (about sixty here): even on a machine many times slower the file is seconds old, not minutes.
                Assert.True(killedAt - File.GetLastWriteTimeUtc(prefs) < TimeSpan.FromSeconds(15), "the file was not written in the last seconds of play");

                var (code, output, err) = ProgramTests.RunGame("--headless", "--autoplay", "1", "--data-dir", data, "--seed", "12");
                Assert.True(code == 0, err);
                Assert.DoesNotContain("damaged", err);
                // The player's log keeps development detail (the loaded cube count among it) out by default.
                Assert.DoesNotContain("[debug]", err);
                Assert.DoesNotContain("LoadCubeCount", err);
                string summary = output.Split('\n').Single(l => l.StartsWith("autoplay:", StringComparison.Ordinal));
                Assert.True(SummaryValue(summary, "score") >= after.Score, summary);
                Assert.True(SummaryValue(summary, "cubes_in_box") >= 1, summary);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void LeavingThePlaySceneCreditsEveryMergeStillWaiting()
    {
        foreach (bool quit in new[] { true, false })
        {
            using var field = new PlayField().Start();
            field.User.LevelMax = 12;
            int points = field.User.SkillPoint;
            int[] levels = [3, 13, 5, 4];
            for (int i = 0; i < levels.Length; i++)
                field.Main.MergeComplete(field.Place(levels[i], new Vector3(2 * i - 3, 0.5f, 0)));
            field.Game.Frames(1);

            if (quit) field.Game.Engine.Quit();
            else field.Main.GotoTitle();

            Assert.Empty(field.Main.PostStack);
            Assert.Equal(13, field.User.LevelMax);
            Assert.Equal(points + 1, field.User.SkillPoint);
            Assert.Equal(16 + 16384 + 64 + 32, field.User.TotalScore);
            Assert.True(Prefs.HasKey(BoardRecord.PrefsKey), "the board was not saved");
        }
    }

    [Fact]
    public void ProgressReachesTheFileWithinASecondAndRequestsInBetweenAreCoalesced()
    {
        string data = Directory.CreateTempSubdirectory("brantoleum-save-").FullName;
        string prefs = Path.Combine(data, Prefs.FileName);
        try
        {
            using var field = new PlayField();
            Prefs.Open(prefs);
            field.Start();
            field.Place(2, new Vector3(0, 0.5f, 0));
            field.Main.SaveProgress();
            field.Game.Frames(1);
            Prefs.WaitForWrites(); // saves in play are written off the main thread
            Assert.Equal(1, ReadSaved(prefs)?.Cubes);

            // A request every frame for three seconds: one write a second, not one a frame.
            field.Place(4, new Vector3(2, 0.5f, 0));
            int writes = 0;
            DateTime last = File.GetLastWriteTimeUtc(prefs);
            for (int i = 0; i < 150; i++)
            {
                field.Main.SaveProgress();
                field.Game.Frames(1);
                Prefs.WaitForWrites();
                DateTime now = File.GetLastWriteTimeUtc(prefs);
                if (now != last) writes++;
                last = now;
            }
            Assert.InRange(writes, 2, 4);
            Assert.Equal(2, ReadSaved(prefs)?.Cubes);
        }
        finally
        {
            Prefs.Reset();
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    // now of the request, now of the check, calm, last write → due
    [InlineData(10f, 10f, true, float.NegativeInfinity, true)]
    [InlineData(10f, 10.5f, true, 9.8f, false)]   // written less than a second ago
    [InlineData(10f, 11f, true, 9.8f, true)]
    [InlineData(10f, 12f, false, 5f, false)]      // a cube in flight: wait for calm ...
    [InlineData(10f, 14f, false, 5f, true)]       // ... but not for ever
    public void SaverWritesAtMostOnceASecondAndWaitsForACalmFieldOnlySoLong(float requested, float checkedAt, bool calm, float lastWrite, bool due)
    {
        var saver = new ProgressSaver();
        if (float.IsFinite(lastWrite)) saver.Written(lastWrite);
        saver.Request(requested);
        Assert.Equal(due, saver.Due(checkedAt, calm));
        Assert.Equal(!due, saver.IsPending);
    }

    private sealed record Saved(int Cubes, long Score);

    /// <summary>The board's cube count and the falling mode's total score as stored, or null when the file is missing or unreadable.</summary>
    private static Saved? ReadSaved(string path)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            JsonElement strings = doc.RootElement.GetProperty("string");
            int cubes = 0;
            if (strings.TryGetProperty(BoardRecord.PrefsKey, out JsonElement board))
            {
                byte[] bytes = Convert.FromBase64String(board.GetString()!);
                for (int i = 1; i < bytes.Length && bytes[i] != BoardRecord.EndMarker; i += 1 + BoardRecord.CubeBodySize) cubes++;
            }
            long score = strings.TryGetProperty("mp_scoretotal", out JsonElement s) ? long.Parse(s.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : 0;
            return new Saved(cubes, score);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    private static long SummaryValue(string summary, string name)
    {
        string field = summary.Split(' ').Single(f => f.StartsWith(name + "=", StringComparison.Ordinal));
        return long.Parse(field[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }
}
