/*
 * Runs attached replays through an external verifier program and stores a verdict for each.
 * SubmitAsync records the score as pending and puts a job in a bounded queue, and the loops
 * started by ExecuteAsync take jobs from it. For each job, CheckAsync writes the replay to a
 * temporary file, runs the child process under a time limit and hands its exit code and output to
 * Judge. SetAsync stores each change of state, so callers learn the outcome from the store and not
 * from SubmitAsync.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Threading.Channels;
using Brantoleum.RankServer.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer.Replays;

/// <summary>
/// Checks the replays attached to score puts: each is replayed by the game itself (the verifier program run with
/// "--verify FILE", the same simulation code as the game) in a child process of its own, killed at the time
/// limit; the score is marked verified when the replay matches its recorded end state and ends with the score
/// put, rejected otherwise. A few run at once; a full queue rejects at once rather than pile up.
/// </summary>
public sealed partial class ReplayVerifier(IRankStore store, RankServerOptions options, TimeProvider clock, ILogger<ReplayVerifier> log) : BackgroundService
{
    /// <summary>
    /// With Wait mode, TryWrite returns false on a full queue, which SubmitAsync relies on; the
    /// drop modes would report success and lose a job. A setting of zero or less still gives one
    /// slot.
    /// </summary>
    private readonly Channel<Job> m_Jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, options.ReplayQueue))
    {
        FullMode = BoundedChannelFullMode.Wait,
    });

    private sealed record Job(long AccountId, string Game, int Stage, long Score, byte[] Replay);

    /// <summary>Marks the score pending and queues its replay; false (and the score marked rejected) when the queue is full.</summary>
    public async Task<bool> SubmitAsync(long accountId, string game, int stage, long score, byte[] replay, CancellationToken ct)
    {
        var job = new Job(accountId, game, stage, score, replay);
        // Pending is stored before the job is queued; the other way round, a fast worker's final
        // verdict could be overwritten by it.
        await SetAsync(job, ReplayVerdict.Pending, "queued", ct);
        if (m_Jobs.Writer.TryWrite(job)) return true;
        await SetAsync(job, ReplayVerdict.Rejected, "the server is checking too many replays; try again later", ct);
        return false;
    }

    /// <summary>
    /// Starts at least one loop, whatever the setting, and completes when they have all ended.
    /// </summary>
    protected override Task ExecuteAsync(CancellationToken stop) =>
        Task.WhenAll(Enumerable.Range(0, Math.Max(1, options.ReplayWorkers)).Select(_ => WorkAsync(stop)));

    private async Task WorkAsync(CancellationToken stop)
    {
        try
        {
            await foreach (Job job in m_Jobs.Reader.ReadAllAsync(stop))
            {
                (ReplayVerdict verdict, string detail) = await CheckAsync(job, stop);
                log.LogInformation("replay of account {Account} on board {Stage} ({Score}): {Verdict}, {Detail}", job.AccountId, job.Stage, job.Score, verdict, detail);
                // Stored without the stop token, so that a verdict already reached is still
                // written while the server is stopping.
                await SetAsync(job, verdict, detail, CancellationToken.None);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    private async Task<(ReplayVerdict, string)> CheckAsync(Job job, CancellationToken stop)
    {
        // A fresh GUID in the name keeps workers that run side by side off each other's files.
        string file = Path.Combine(Path.GetTempPath(), $"brantoleum-verify-{Guid.NewGuid():N}.replay");
        try
        {
            await File.WriteAllBytesAsync(file, job.Replay, stop);
            var info = new ProcessStartInfo(options.ReplayVerifier[0])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The first element of the setting is the program and the rest go before the verify
            // arguments: "dotnet", "game.dll" becomes dotnet game.dll --verify FILE.
            foreach (string a in options.ReplayVerifier.Skip(1)) info.ArgumentList.Add(a);
            info.ArgumentList.Add("--verify");
            info.ArgumentList.Add(file);
            using Process p = Process.Start(info) ?? throw new InvalidOperationException("the verifier did not start");
            // Both pipes are read from the start, before the wait for exit: a child that fills an
            // unread pipe blocks and would run into the time limit.
            Task<string> stdout = p.StandardOutput.ReadToEndAsync(stop);
            Task<string> stderr = p.StandardError.ReadToEndAsync(stop);
            // Fires on server stop or on the time limit; the two catch filters below tell them
            // apart by looking at the stop token. Only the time limit becomes a verdict, while a
            // stop is thrown on to end the loop.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
            limit.CancelAfter(options.ReplayTimeLimit);
            try
            {
                await p.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                p.Kill(entireProcessTree: true);
                return (ReplayVerdict.Rejected, $"not replayed within the time limit of {options.ReplayTimeLimit.TotalSeconds:0} s");
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                throw;
            }
            return Judge(job.Score, p.ExitCode, await stdout, await stderr);
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException or UnauthorizedAccessException)
        {
            log.LogError(e, "the replay verifier could not run");
            return (ReplayVerdict.Rejected, "the verifier could not run");
        }
        finally
        {
            // A file that cannot be deleted is left behind, so that an IOException here does not
            // replace the verdict.
            try
            {
                File.Delete(file);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The verdict on the verifier's exit code and output for a put of <paramref name="score"/>.</summary>
    internal static (ReplayVerdict, string) Judge(long score, int exitCode, string stdout, string stderr)
    {
        // Exit code 2 rejects even when a verdict line was printed. Otherwise the line decides:
        // the end state must match first, then the score.
        Match line = VerifyLine().Match(stdout);
        if (exitCode == 2 || !line.Success)
        {
            // Takes the last line of the error output as the reason: "loading", then "bad header"
            // gives "bad header". Empty output gives an empty string, and the exit code is
            // reported instead.
            string reason = stderr.Trim().Split('\n')[^1].Trim();
            return (ReplayVerdict.Rejected, reason.Length > 0 ? Cut(reason) : $"the verifier gave no verdict (exit code {exitCode})");
        }
        if (line.Groups["matches"].Value != "yes")
            return (ReplayVerdict.Rejected, line.Groups["step"].Success
                ? $"the replay differs from its recording from step {line.Groups["step"].Value}"
                : "the replay does not end in the state it recorded");
        long replayed = long.Parse(line.Groups["score"].Value, CultureInfo.InvariantCulture);
        // A replay may match its own recording and still fail here: one ending with 1100 does not
        // prove a put of 1200.
        if (replayed != score) return (ReplayVerdict.Rejected, $"the replay ends with score {replayed}, not the {score} put");
        return (ReplayVerdict.Verified, $"replayed {line.Groups["steps"].Value} steps to state {line.Groups["state"].Value}");
    }

    private static string Cut(string s) => s.Length <= 300 ? s : s[..300];

    private Task SetAsync(Job job, ReplayVerdict verdict, string detail, CancellationToken ct) =>
        store.SetVerdictAsync(job.AccountId, job.Game, job.Stage, new StoredVerdict(job.Score, verdict, detail, clock.GetUtcNow().ToUnixTimeMilliseconds()), ct);

    /// <summary>
    /// Multiline lets the verdict line follow other output, but its fields must all stand on one
    /// line. A line ending in "matches=no first_difference_step=57" sets the step group to 57;
    /// without that last field the group stays unset, and Judge gives its general reason.
    /// </summary>
    [GeneratedRegex(@"^verify: state=(?<state>[0-9a-f]+) score=(?<score>-?\d+) level=-?\d+ steps=(?<steps>\d+) .*matches=(?<matches>yes|no)(?: first_difference_step=(?<step>\d+))?", RegexOptions.Multiline)]
    private static partial Regex VerifyLine();
}
