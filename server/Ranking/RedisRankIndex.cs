using System.Globalization;
using Brantoleum.RankServer.Storage;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Brantoleum.RankServer.Ranking;

/// <summary>
/// The rank index shared by several server instances: one Redis sorted set per board (member: the account
/// index, score: its best), raised with <c>ZADD GT</c> to the stored best after each commit, so writes from any
/// instance in any order leave the highest best, and a raise Redis missed (an instance killed between its
/// commit and its ZADD) comes back with the player's next put. A rank is <c>ZCOUNT</c> of the strictly higher scores plus one, in one
/// script call. Lists come from the store, which orders equal scores by the time they were reached.
/// </summary>
/// <remarks>
/// The store stays the truth. A marker key says the sets were filled from it; when Redis comes back empty (a
/// restart without persistence, a flush), the marker is gone and the next check, at start or every
/// <see cref="RankServerOptions.RedisCheckPeriod"/>, fills the sets again from the store. Redis holds scores
/// as doubles, exact up to 2^53; larger scores may tie with their neighbours.
/// </remarks>
public sealed class RedisRankIndex : IRankIndex
{
    private const int LoadChunk = 10_000;

    private static readonly LuaScript RankScript = LuaScript.Prepare("""
        local s = redis.call('ZSCORE', @board, @account)
        if not s then return 0 end
        return redis.call('ZCOUNT', @board, '(' .. s, '+inf') + 1
        """);

    // Raise and rank in one round trip: the rank answered is the one right after this raise.
    private static readonly LuaScript RaiseScript = LuaScript.Prepare("""
        redis.call('ZADD', @board, 'GT', @score, @account)
        local s = redis.call('ZSCORE', @board, @account)
        return redis.call('ZCOUNT', @board, '(' .. s, '+inf') + 1
        """);

    private readonly ConnectionMultiplexer m_Redis;
    private readonly IDatabase m_Db;
    private readonly string m_Prefix;
    private readonly ILoggerFactory m_Logging;
    private readonly ILogger m_Log;
    private readonly TimeSpan m_CheckPeriod;
    private readonly CancellationTokenSource m_Stop = new();
    private Task? m_Checks;

    private RedisRankIndex(ConnectionMultiplexer redis, string prefix, TimeSpan checkPeriod, ILoggerFactory logging)
    {
        m_Logging = logging;
        m_Log = logging.CreateLogger<RedisRankIndex>();
        m_Redis = redis;
        m_Db = redis.GetDatabase();
        m_Prefix = prefix;
        m_CheckPeriod = checkPeriod;
    }

    private RedisKey Marker => m_Prefix + ":filled";

    /// <summary>
    /// Connects to Redis (a StackExchange.Redis configuration string such as "127.0.0.1:6379"); the index owns
    /// <paramref name="logging"/> from then on.
    /// </summary>
    public static async Task<RedisRankIndex> ConnectAsync(string configuration, string prefix, TimeSpan checkPeriod, ILoggerFactory logging)
    {
        try
        {
            ConnectionMultiplexer redis = await ConnectionMultiplexer.ConnectAsync(configuration);
            return new RedisRankIndex(redis, prefix, checkPeriod, logging);
        }
        catch
        {
            logging.Dispose();
            throw;
        }
    }

    /// <inheritdoc/>
    public async Task LoadAsync(IRankStore store, bool rebuild, CancellationToken ct)
    {
        if (rebuild || !await m_Db.KeyExistsAsync(Marker))
            await FillAsync(store, ct);
        m_Checks ??= Task.Run(() => CheckAsync(store, m_Stop.Token));
    }

    /// <inheritdoc/>
    /// <remarks>Unknown here: asking Redis would cost the round trip that the write itself makes.</remarks>
    public ValueTask<long?> BestAsync(string game, int stage, long accountId) => ValueTask.FromResult<long?>(null);

    /// <inheritdoc/>
    public async ValueTask<long> RankAsync(string game, int stage, long accountId)
    {
        RedisResult rank = await RankScript.EvaluateAsync(m_Db, new { board = Board(game, stage), account = (RedisValue)accountId });
        return (long)rank;
    }

    /// <inheritdoc/>
    public async ValueTask<long[]> RaiseAsync(IReadOnlyList<StoredBest> committed)
    {
        // Sent together: StackExchange.Redis pipelines them on its one connection.
        var sent = new Task<RedisResult>[committed.Count];
        for (int i = 0; i < committed.Count; i++)
        {
            StoredBest b = committed[i];
            sent[i] = RaiseScript.EvaluateAsync(m_Db, new { board = Board(b.Game, b.Stage), score = (RedisValue)b.Score, account = (RedisValue)b.AccountId });
        }
        await Task.WhenAll(sent);
        return [.. sent.Select(t => (long)t.Result)];
    }

    /// <inheritdoc/>
    public ValueTask<IReadOnlyList<RankedEntry>?> TopAsync(string game, int stage, int limit) => ValueTask.FromResult<IReadOnlyList<RankedEntry>?>(null);

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        await m_Stop.CancelAsync();
        if (m_Checks is not null)
            await m_Checks;
        m_Stop.Dispose();
        await m_Redis.DisposeAsync();
        m_Logging.Dispose();
    }

    // The board's key; the braces make it the key's hash tag, so a Redis Cluster spreads boards over its nodes.
    private RedisKey Board(string game, int stage) => string.Create(CultureInfo.InvariantCulture, $"{m_Prefix}:{{{game}:{stage}}}");

    private async Task FillAsync(IRankStore store, CancellationToken ct)
    {
        long count = 0;
        var chunk = new Dictionary<RedisKey, List<SortedSetEntry>>();
        int held = 0;
        await foreach (StoredBest b in store.ReadBestsAsync(ct))
        {
            RedisKey key = Board(b.Game, b.Stage);
            if (!chunk.TryGetValue(key, out List<SortedSetEntry>? list))
                chunk[key] = list = [];
            list.Add(new SortedSetEntry(b.AccountId, b.Score));
            count++;
            if (++held == LoadChunk)
            {
                await SendAsync(chunk);
                held = 0;
            }
        }
        await SendAsync(chunk);
        await m_Db.StringSetAsync(Marker, 1);
        m_Log.LogInformation("Filled the shared rank index with {Count} bests from the store", count);
    }

    private async Task SendAsync(Dictionary<RedisKey, List<SortedSetEntry>> chunk)
    {
        await Task.WhenAll(chunk.Select(c => m_Db.SortedSetAddAsync(c.Key, [.. c.Value], SortedSetWhen.GreaterThan)));
        chunk.Clear();
    }

    private async Task CheckAsync(IRankStore store, CancellationToken ct)
    {
        using var timer = new PeriodicTimer(m_CheckPeriod);
        try
        {
            while (await timer.WaitForNextTickAsync(ct))
            {
                try
                {
                    if (!await m_Db.KeyExistsAsync(Marker))
                    {
                        m_Log.LogWarning("The shared rank index is empty: filling it again from the store");
                        await FillAsync(store, ct);
                    }
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    m_Log.LogWarning(e, "Checking the shared rank index failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
