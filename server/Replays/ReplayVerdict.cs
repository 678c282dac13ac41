namespace Brantoleum.RankServer.Replays;

/// <summary>Where the check of a score's attached replay stands.</summary>
public enum ReplayVerdict
{
    /// <summary>Queued or being replayed.</summary>
    Pending,

    /// <summary>The replay reached the score put, and its end state is the one it recorded.</summary>
    Verified,

    /// <summary>The replay did not check out (or could not be checked in time); the detail says why.</summary>
    Rejected,
}

/// <summary>The latest replay check of one account on one board.</summary>
public sealed record StoredVerdict(long Score, ReplayVerdict Verdict, string Detail, long CheckedAtMs);
