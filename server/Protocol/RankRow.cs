namespace Brantoleum.RankServer.Protocol;

/// <summary>One row of a "rank" array: "rank", "isme", "name", "score".</summary>
public readonly record struct RankRow(long Rank, bool IsMe, string Name, long Score);
