namespace Brantoleum.RankServer.Storage;

/// <summary>One player's best score on a board, in board order.</summary>
public readonly record struct BoardEntry(long AccountId, string Name, long Score);
