namespace Brantoleum.RankServer.Storage;

/// <summary>One account's best on one board, as read back from the store to build the rank index.</summary>
public readonly record struct StoredBest(string Game, int Stage, long AccountId, long Score, long ReachedAtMs);
