using Microsoft.AspNetCore.Builder;

namespace Brantoleum.RankServer;

/// <summary>A web server with the terms pages only, from <see cref="RankServerHost.StartPagesAsync"/>; disposing it stops it.</summary>
public sealed class RunningPagesServer : IAsyncDisposable
{
    private readonly WebApplication m_App;
    private int m_Disposed;

    internal RunningPagesServer(WebApplication app, string origin)
    {
        m_App = app;
        Origin = origin;
    }

    /// <summary>The origin a browser opens the pages at, for example "http://127.0.0.1:43117".</summary>
    public string Origin { get; }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref m_Disposed, 1) != 0)
            return;
        await m_App.StopAsync();
        await m_App.DisposeAsync();
    }
}
