/*
 * Starts the built game twice side by side as child processes, with the same seed and scene but
 * different locales, and compares the summary line each prints. Play gives its process a data
 * folder of its own, waits for it to end and returns the line that begins with "autoplay: ". The
 * line's state value and merge count are checked before the two lines are compared.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Brantoleum.Tests.Replay;

/// <summary>The same seed and the same scripted play give the same game in separate processes, bit for bit.</summary>
public sealed class TwoProcessTests
{
    [Theory]
    [InlineData("gamePhysics")]
    [InlineData("gameCurling")]
    public async Task TenMinutesOfScriptedPlayEndInTheSameStateInTwoProcesses(string scene)
    {
        // The second process runs under a culture with a decimal comma: no float text may depend on it.
        Task<string> first = Task.Run(() => Play(scene, culture: null));
        Task<string> second = Task.Run(() => Play(scene, culture: "de_DE.UTF-8"));
        string a = await first, b = await second;
        Assert.Matches(@"state=[0-9a-f]{32}$", a);
        // At least one merge is required, so two games in which nothing happened cannot pass as
        // equal.
        Assert.Matches(@" merges=[1-9]\d* ", a);
        Assert.Equal(a, b);
    }

    private static string Play(string scene, string? culture)
    {
        string data = Directory.CreateTempSubdirectory("brantoleum-twin-").FullName;
        try
        {
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // With null the child keeps the locale of the test run.
            if (culture != null)
            {
                info.Environment["LANG"] = culture;
                info.Environment["LC_ALL"] = culture;
            }
            foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "Brantoleum.dll"), "--headless", "--autoplay", "600", "--seed", "7", "--scene", scene, "--data-dir", data])
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // Both pipes are read while the process runs. If one filled up unread, the child would
            // block on writing and never exit.
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            // 240,000 ms gives four minutes of real time for the 600 of scripted play.
            if (!p.WaitForExit(240_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not finish its play");
            }
            Assert.True(p.ExitCode == 0, stderr.Result);
            Match line = Regex.Match(stdout.Result, "^autoplay: .*$", RegexOptions.Multiline);
            Assert.True(line.Success, stdout.Result + stderr.Result);
            // In .NET the dot also matches a carriage return, so on Windows the match would end in
            // one and the pattern anchored after the state value would fail.
            return line.Value.TrimEnd();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
