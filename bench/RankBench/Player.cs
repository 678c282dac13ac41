namespace Brantoleum.RankBench;

/// <summary>One account the load generator plays as.</summary>
public sealed class Player
{
    public long Idx { get; set; }

    public string Token { get; set; } = "";

    /// <summary>The player's running total; every put sends a higher one, as the game does.</summary>
    public long Score;
}
