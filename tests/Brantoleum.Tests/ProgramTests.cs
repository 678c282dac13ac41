/*
 * Runs the built game as a child process and judges it from outside, by its exit code, its output
 * streams and the files it leaves. RunGame starts Brantoleum.dll, waits for it to end and returns
 * the code with both streams, while StartGame leaves the process running so that a test can let
 * two games compete for one data folder. Tests that pass a data folder create a fresh temporary
 * one, so runs do not meet each other's lock, log or preferences, and delete it in a finally
 * block.
 */
using System.Diagnostics;
using Brantoleum.Tests.Platform;

namespace Brantoleum.Tests;

/// <summary>The game as a process: its command line and its exit codes.</summary>
public class ProgramTests
{
    /// <summary>
    /// The log file must turn up in the temporary folder, which shows that --data-dir was obeyed as
    /// well as that the run ended with code 0.
    /// </summary>
    [Fact]
    public void HeadlessRunOfThePlaySceneExitsCleanly()
    {
        string data = Directory.CreateTempSubdirectory("brantoleum-run-").FullName;
        try
        {
            var (code, _, err) = RunGame("--headless", "--frames", "300", "--scene", "gamePhysics", "--data-dir", data, "--seed", "7");
            Assert.True(code == 0, err);
            Assert.True(File.Exists(Path.Combine(data, "brantoleum.log")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [DisplayFact]
    public void PlaySceneInTheWindowGivesAPictureOfTheBox()
    {
        string data = Directory.CreateTempSubdirectory("brantoleum-shot-").FullName;
        string png = Path.Combine(data, "play.png");
        // A player who agreed before: the first-run consent would cover the box.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"int\": {\"agree\": 1}, \"float\": {}, \"string\": {}}");
        try
        {
            var (code, _, err) = RunGame("--scene", "gamePhysics", "--frames", "60", "--screenshot", png, "--data-dir", data, "--seed", "3");
            Assert.True(code == 0, err);
            using var shot = new Shot(png);
            Assert.True(shot.DistinctColours() >= 20, "the picture is nearly blank");
            // The box stands in the middle of the window: its middle row is not one flat colour.
            int w = shot.Width, h = shot.Height;
            // Holds each sampled colour as 0xRRGGBB with alpha left out, so its size is the number
            // of different colours met: red 1, green 2, blue 3 becomes 0x010203.
            var row = new HashSet<uint>();
            for (int x = 0; x < w; x += 4)
            {
                Raylib_cs.Color c = shot.At(x, h / 2);
                row.Add((uint)(c.R << 16 | c.G << 8 | c.B));
            }
            Assert.True(row.Count >= 4, "the middle of the picture is flat");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The rows cover a zero count, text that is no number, 99999999999 (above the int maximum of
    /// 2147483647), 1e50 (above the float maximum of about 3.4e38), unknown names and two options
    /// that exclude each other. The message may come on either stream, so both are searched; "   at
    /// " is how .NET begins a stack trace line.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--autoplay", "soon")]
    [InlineData("--autoplay", "1e50")]
    [InlineData("--autoplay", "ten", "--scene", "TitleScene")]
    [InlineData("--seed", "q")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--no-such-option")]
    [InlineData("--lang", "xx")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void BadArgumentsExitWithCodeOneAndAMessageNotAStackTrace(params string[] args)
    {
        var (code, output, err) = RunGame(args);
        Assert.Equal(1, code);
        Assert.False(string.IsNullOrWhiteSpace(output + err));
        Assert.DoesNotContain("Unhandled exception", output + err);
        Assert.DoesNotContain("   at ", output + err);
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysSoAndExitsNonZero()
    {
        string data = Directory.CreateTempSubdirectory("brantoleum-lock-").FullName;
        try
        {
            using (Process first = StartGame("--headless", "--autoplay", "86400", "--data-dir", data, "--seed", "1"))
            {
                string log = Path.Combine(data, "brantoleum.log");
                var clock = Stopwatch.StartNew();
                // Waits until the first game's log mentions the data folder, since a second game
                // started too early could win the folder itself. An early exit or 60 seconds also
                // ends the wait.
                while (!first.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60) && !(File.Exists(log) && File.ReadAllText(log).Contains("data folder")))
                    Thread.Sleep(50);
                Assert.False(first.HasExited, "the first game ended early");

                var (code, _, err) = RunGame("--headless", "--frames", "5", "--data-dir", data);
                Assert.NotEqual(0, code);
                Assert.Contains("already running with the data folder", err);
                Assert.False(first.HasExited, "the second game stopped the first");

                first.Kill(); // even a killed game gives the folder back
                // Kill returns before the process is gone, so without this wait the next run could
                // still find the folder taken.
                first.WaitForExit();
            }
            var (after, _, afterErr) = RunGame("--headless", "--frames", "5", "--data-dir", data);
            Assert.True(after == 0, afterErr);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Starts the game with <paramref name="args"/> and leaves it running; its output is read and dropped.</summary>
    internal static Process StartGame(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brantoleum.dll"));
        foreach (string a in args) info.ArgumentList.Add(a);
        Process p = Process.Start(info)!;
        // The empty handlers matter: unread output would fill the pipe and block the game. The
        // caller owns the process and must kill it, as disposing the object does not end it.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    internal static (int Code, string Out, string Err) RunGame(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Brantoleum.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both reads start before the wait. Read one after the other, a game that filled the
        // second pipe would block while the test waited on the first.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        // The process has ended here, so the results only wait for the remaining text up to the
        // end of each stream.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
