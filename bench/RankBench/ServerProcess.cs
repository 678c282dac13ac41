using System.Diagnostics;

namespace Brantoleum.RankBench;

/// <summary>
/// The standalone ranking server as a process of its own on a free loopback port, so that the load generator
/// does not share its process (its thread pool and garbage collector) with the server it measures.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private const string Listening = "Now listening on: ";

    private readonly Process m_Process;
    private readonly TaskCompletionSource<string> m_Origin = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process)
    {
        m_Process = process;
        m_Process.OutputDataReceived += (_, e) =>
        {
            int at = e.Data?.IndexOf(Listening, StringComparison.Ordinal) ?? -1;
            if (at >= 0)
                m_Origin.TrySetResult(e.Data![(at + Listening.Length)..].Trim());
        };
        m_Process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrEmpty(e.Data))
                Console.Error.WriteLine("server: " + e.Data);
        };
        m_Process.Exited += (_, _) => m_Origin.TrySetException(new InvalidOperationException("the ranking server exited before it listened"));
    }

    /// <summary>Starts the server with these arguments (after the port and the rate limit) and waits until it listens.</summary>
    public static async Task<(ServerProcess Server, string Origin, double StartSeconds)> StartAsync(IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brantoleum.RankServer.dll"));
        foreach (string a in new[] { "--urls", "http://127.0.0.1:0", "--rate-limit", "0" }.Concat(arguments))
            info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var server = new ServerProcess(process);
        var sw = Stopwatch.StartNew();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        string origin = await server.m_Origin.Task.WaitAsync(TimeSpan.FromMinutes(2));
        return (server, origin, sw.Elapsed.TotalSeconds);
    }

    /// <summary>Stops the server as Ctrl+C would, so that it commits what is queued.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!m_Process.HasExited)
        {
            using (var kill = Process.Start("kill", ["-TERM", m_Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            if (!await WaitAsync(TimeSpan.FromSeconds(20)))
                m_Process.Kill();
        }
        m_Process.Dispose();
    }

    private async Task<bool> WaitAsync(TimeSpan limit)
    {
        try
        {
            await m_Process.WaitForExitAsync().WaitAsync(limit);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }
}
