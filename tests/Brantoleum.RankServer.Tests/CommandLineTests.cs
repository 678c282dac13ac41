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
    // A shared index in Redis is for instances sharing PostgreSQL, not for the SQLite default.
    [InlineData("--redis", "127.0.0.1:1")]
    public async Task BadArgumentsEndWithNonZeroExit(string option, string value)
    {
        int code = await CommandLine.RunAsync([option, value]);

        Assert.NotEqual(0, code);
    }
}
