using System.Diagnostics;

namespace Brantoleum.Tests;

/// <summary>The game as a process: its command line and its exit codes.</summary>
public class ProgramTests
{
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

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--no-such-option")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void BadArgumentsExitNonZeroWithAMessage(params string[] args)
    {
        var (code, output, err) = RunGame(args);
        Assert.NotEqual(0, code);
        Assert.False(string.IsNullOrWhiteSpace(output + err));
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
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
