namespace Brantoleum.RankServer.Tests;

/// <summary>The standalone program refuses arguments it cannot use, with a message and a non-zero exit code.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--store", "mysql")]
    [InlineData("--game", "brantoleum")]
    [InlineData("--game", "=key")]
    [InlineData("--proxy", "not-an-address")]
    [InlineData("--rate-limit", "-1")]
    [InlineData("--unknown", "x")]
    public async Task BadArgumentsEndWithNonZeroExit(string option, string value)
    {
        int code = await CommandLine.RunAsync([option, value]);

        Assert.NotEqual(0, code);
    }
}
