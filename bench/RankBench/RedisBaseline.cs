using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Brantoleum.RankBench;

/// <summary>
/// The yardstick: a redis-server of this machine on a free loopback port, a sorted set of as many members as
/// the board has accounts, and redis-benchmark's ZADD and ZREVRANK on it. The server also holds the shared
/// rank index when the benchmark measures PostgreSQL with Redis.
/// </summary>
internal sealed class RedisBaseline : IAsyncDisposable
{
    private const string Set = "bench:board";

    private readonly Process m_Server;

    private RedisBaseline(Process server, int port)
    {
        m_Server = server;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The StackExchange.Redis configuration of this server.</summary>
    public string Configuration => $"127.0.0.1:{Port},allowAdmin=true";

    /// <summary>Starts redis-server; null (with the reason on standard error) when it is not installed or does not start.</summary>
    public static async Task<RedisBaseline?> StartAsync()
    {
        if (Which("redis-server") is not string server || Which("redis-benchmark") is null)
        {
            Console.Error.WriteLine("redis-server or redis-benchmark is missing (bash scripts/setup-debian.sh --tests installs them)");
            return null;
        }
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int port = FreePort();
            var info = new ProcessStartInfo(server) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
                info.ArgumentList.Add(a);
            Process p = Process.Start(info)!;
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            var baseline = new RedisBaseline(p, port);
            for (int i = 0; i < 50 && !p.HasExited; i++)
            {
                try
                {
                    await using ConnectionMultiplexer c = await ConnectionMultiplexer.ConnectAsync(baseline.Configuration);
                    await c.GetDatabase().PingAsync();
                    return baseline;
                }
                catch (RedisConnectionException)
                {
                    await Task.Delay(100);
                }
            }
            await baseline.DisposeAsync();
        }
        Console.Error.WriteLine("redis-server did not start");
        return null;
    }

    /// <summary>Fills the sorted set with <paramref name="members"/> members named as redis-benchmark names its random ones.</summary>
    public async Task FillAsync(int members, Random rng)
    {
        await using ConnectionMultiplexer c = await ConnectionMultiplexer.ConnectAsync(Configuration);
        IDatabase db = c.GetDatabase();
        await db.KeyDeleteAsync(Set);
        const int Chunk = 10_000;
        for (int start = 0; start < members; start += Chunk)
        {
            var entries = new SortedSetEntry[Math.Min(Chunk, members - start)];
            for (int i = 0; i < entries.Length; i++)
                entries[i] = new SortedSetEntry((start + i).ToString("D12", CultureInfo.InvariantCulture), rng.Next(1_000_000_000));
            await db.SortedSetAddAsync(Set, entries);
        }
    }

    /// <summary>Runs redis-benchmark with one command; "__rand_int__" stands for a random member of the set.</summary>
    public async Task<LoadResult> RunAsync(string name, int clients, int requests, int members, params string[] command)
    {
        var info = new ProcessStartInfo("redis-benchmark") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "-h", "127.0.0.1", "-p", Port.ToString(CultureInfo.InvariantCulture), "-c", clients.ToString(CultureInfo.InvariantCulture),
            "-n", requests.ToString(CultureInfo.InvariantCulture), "-r", members.ToString(CultureInfo.InvariantCulture), "--csv" })
            info.ArgumentList.Add(a);
        foreach (string a in command)
            info.ArgumentList.Add(a.Replace("SET", Set, StringComparison.Ordinal));
        using Process p = Process.Start(info)!;
        string output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();

        // "test","rps","avg_latency_ms","min_latency_ms","p50_latency_ms","p95_latency_ms","p99_latency_ms","max_latency_ms"
        string line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        double[] f = [.. line.Split("\",\"").Skip(1).Select(v => double.Parse(v.Trim('"'), CultureInfo.InvariantCulture))];
        return new LoadResult(name, requests, 0, requests / f[0], f[3], f[5], f[6]);
    }

    public async ValueTask DisposeAsync()
    {
        if (!m_Server.HasExited)
        {
            m_Server.Kill();
            await m_Server.WaitForExitAsync();
        }
        m_Server.Dispose();
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
