using Microsoft.Extensions.Hosting;

namespace Brantoleum.RankServer;

/// <summary>Host lifetime of a server hosted in another program: it hooks no console signals; the owner stops it.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
