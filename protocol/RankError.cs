namespace Brantoleum.RankProtocol;

/// <summary>
/// The codes answered in "error". 0 is success; the client fails every request whose code is not 0 and takes
/// nothing else from that answer.
/// </summary>
public enum RankError
{
    /// <summary>Success.</summary>
    None = 0,

    /// <summary>The body is not a JSON object (not JSON, invalid UTF-8, a repeated member, too deep or too large).</summary>
    MalformedBody = 1,

    /// <summary>A member the request needs is absent or null.</summary>
    MissingMember = 2,

    /// <summary>A member has the wrong JSON type or a value out of range (a negative score, a limit below 1, "encrypt" not 0).</summary>
    BadMember = 3,

    /// <summary>The "game" is not one this server serves.</summary>
    UnknownGame = 4,

    /// <summary>A join whose "token" is not the game key of its "game".</summary>
    BadGameKey = 5,

    /// <summary>The access token is unknown, expired, or was issued to another account ("idx") or game.</summary>
    BadToken = 6,

    /// <summary>The "stage" names no board.</summary>
    UnknownBoard = 7,

    /// <summary>This client address sent more requests than the rate limit allows.</summary>
    TooManyRequests = 8,

    /// <summary>The server could not complete the request (for example, the database did not answer).</summary>
    ServerFault = 9,
}
