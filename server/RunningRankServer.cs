using Brantoleum.RankServer.Ranking;
using Brantoleum.RankServer.Storage;
using Microsoft.AspNetCore.Builder;

namespace Brantoleum.RankServer;

/// <summary>A ranking server that <see cref="RankServerHost.StartAsync"/> started; disposing it stops it and closes its store.</summary>
public sealed class RunningRankServer : IAsyncDisposable
{
    private readonly WebApplication m_App;
    private readonly IRankStore m_Store;
    private readonly IRankIndex m_Index;
    private int m_Disposed;

    internal RunningRankServer(WebApplication app, IRankStore store, IRankIndex index, RankBoards boards, string origin)
    {
        m_App = app;
        m_Store = store;
        m_Index = index;
        Boards = boards;
        Origin = origin;
    }

    /// <summary>The origin clients use, for example "http://127.0.0.1:43117" (the first address listened on).</summary>
    public string Origin { get; }

    /// <summary>The store behind the server, for tools that load data in bulk.</summary>
    public IRankStore Store => m_Store;

    /// <summary>The boards the server answers from, with their rank index.</summary>
    public RankBoards Boards { get; }

    /// <summary>Completes when the server has stopped (for example on Ctrl+C in the standalone program).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => m_App.WaitForShutdownAsync(ct);

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref m_Disposed, 1) != 0)
            return;
        await m_App.StopAsync();
        // Disposing the application disposes the score writer, which commits what is still queued.
        await m_App.DisposeAsync();
        await m_Index.DisposeAsync();
        await m_Store.DisposeAsync();
    }
}
