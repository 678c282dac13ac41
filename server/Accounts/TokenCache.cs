using Brantoleum.RankServer.Storage;
using Microsoft.Extensions.Caching.Memory;

namespace Brantoleum.RankServer.Accounts;

/// <summary>
/// Access tokens already read from the store, by hash, so that a request checks its token in memory. Tokens
/// never change once issued except for gaining a successor, so an entry stays right until the token expires
/// (its expiry is checked at every use); the cache holds at most a set number of tokens and drops the least
/// used when full.
/// </summary>
public sealed class TokenCache(int capacity) : IDisposable
{
    private readonly MemoryCache m_Cache = new(new MemoryCacheOptions { SizeLimit = capacity, CompactionPercentage = 0.1 });

    /// <summary>The token with this hash, when it is cached.</summary>
    public CachedToken? Find(byte[] tokenHash) => m_Cache.TryGetValue(Key(tokenHash), out CachedToken? t) ? t : null;

    /// <summary>Caches a token read from the store.</summary>
    public void Add(byte[] tokenHash, CachedToken token) =>
        m_Cache.Set(Key(tokenHash), token, new MemoryCacheEntryOptions { Size = 1 });

    /// <inheritdoc/>
    public void Dispose() => m_Cache.Dispose();

    private static string Key(byte[] hash) => Convert.ToBase64String(hash);
}

/// <summary>A token as the cache keeps it: the stored token, and its successor once known to this server.</summary>
/// <param name="Stored">The token as read from the store.</param>
/// <param name="Successor">The token that replaces it, in the clear, held in memory only.</param>
public sealed record CachedToken(StoredToken Stored, string? Successor);
