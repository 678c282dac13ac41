using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Brantoleum.RankServer.Tests.Support;

/// <summary>
/// A real Redis for the tests: Debian's redis-server, started once per test run on a free loopback port with
/// no persistence, and stopped when the run ends. Tests that need it skip, saying why, when it cannot start.
/// </summary>
public static class TestRedis
{
    private static readonly Lazy<Task<(string? Configuration, string? Why)>> Started = new(StartAsync);

    /// <summary>The StackExchange.Redis configuration of the test Redis; skips the test without one.</summary>
    public static async Task<string> ConfigurationAsync()
    {
        (string? configuration, string? why) = await Started.Value;
        Skip.If(configuration is null, why);
        return configuration!;
    }

    /// <summary>A key prefix no other test uses.</summary>
    public static string NewPrefix() => "test:" + Guid.NewGuid().ToString("N")[..12];

    private static async Task<(string?, string?)> StartAsync()
    {
        string? server = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        if (server is null)
            return (null, "redis-server is not installed (scripts/setup-debian.sh --tests installs it)");

        string why = "redis-server did not start";
        // A port found free can be taken before Redis binds it: try a few.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int port = FreePort();
            var info = new ProcessStartInfo(server) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string arg in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
                info.ArgumentList.Add(arg);
            Process process = Process.Start(info)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();

            string configuration = $"127.0.0.1:{port},allowAdmin=true,connectTimeout=2000";
            for (int wait = 0; wait < 50 && !process.HasExited; wait++)
            {
                try
                {
                    await using ConnectionMultiplexer probe = await ConnectionMultiplexer.ConnectAsync(configuration);
                    await probe.GetDatabase().PingAsync();
                    AppDomain.CurrentDomain.ProcessExit += (_, _) =>
                    {
                        try
                        {
                            process.Kill();
                        }
                        catch (InvalidOperationException)
                        {
                        }
                    };
                    return (configuration, null);
                }
                catch (RedisConnectionException e)
                {
                    why = "redis-server did not answer: " + e.Message;
                    await Task.Delay(100);
                }
            }
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }
        return (null, why);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
