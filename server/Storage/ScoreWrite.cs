namespace Brantoleum.RankServer.Storage;

/// <summary>A score posted to a board, to be kept as the account's best when it is higher.</summary>
/// <param name="Game">Code of the game.</param>
/// <param name="Stage">The board number within the game.</param>
/// <param name="AccountId">The account posting.</param>
/// <param name="Score">The score posted, never negative.</param>
/// <param name="NowMs">When it was posted, Unix milliseconds; the best's time when it raises the best.</param>
public readonly record struct ScoreWrite(string Game, int Stage, long AccountId, long Score, long NowMs);
