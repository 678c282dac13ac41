/*
 * Wakes every ten minutes, on the clock given in the options, and has the service delete expired
 * tokens until the host stops; the first sweep comes one period after start, not at once.
 */
using Brantoleum.RankServer.Protocol;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer;

/// <summary>Deletes expired access tokens every few minutes while the server runs.</summary>
internal sealed class TokenSweeper(RankService service, RankServerOptions options, ILogger<TokenSweeper> log) : BackgroundService
{
    private static readonly TimeSpan Period = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Period, options.TimeProvider);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // A failed sweep is logged and the loop goes on to the next tick. Cancellation is
                // let through to the outer catch, which ends the task quietly.
                try
                {
                    int n = await service.SweepTokensAsync(stoppingToken);
                    if (n > 0)
                        log.LogInformation("Deleted {Count} expired access tokens", n);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning(e, "Sweeping expired access tokens failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
