namespace Brantoleum.RankProtocol;

/// <summary>The paths and member names of the ranking protocol: the game's client writes and reads them, the server reads and writes them.</summary>
public static class ProtocolNames
{
    /// <summary>Version in the base path.</summary>
    public const int ApiVersion = 3;

    /// <summary>Base path of every endpoint; {0} is <see cref="ApiVersion"/>.</summary>
    public const string BasePathPattern = "/realrank/v{0}/";

    /// <summary>Base path of every endpoint in this version.</summary>
    public static readonly string BasePath = string.Format(System.Globalization.CultureInfo.InvariantCulture, BasePathPattern, ApiVersion);

    public const string AutoJoin = "autojoin";
    public const string Get = "get";
    public const string List = "list";
    public const string Put = "put";

    /// <summary>The latest check of a replay attached to a put (served when the server verifies replays).</summary>
    public const string VerdictEndpoint = "verdict";

    // Common head of every request.
    public const string Encrypt = "encrypt";
    public const string Version = "version";
    public const string Token = "token";
    public const string Game = "game";
    public const string Idx = "idx";

    // Request members after the head.
    public const string UserId = "userid";
    public const string Agent = "agent";
    public const string Lang = "lang";
    public const string IsRank = "isrank";
    public const string Stage = "stage";
    public const string Score = "score";
    public const string OnlyMyRank = "onlymyrank";
    public const string IsMyRank = "ismyrank";
    public const string Limit = "limit";

    /// <summary>A put's attached replay: the replay file's bytes in Base64.</summary>
    public const string Replay = "replay";

    /// <summary>
    /// The account secret: answered once when a join creates an account, and sent back by the client in every
    /// later join to prove that the "idx" it names is its own.
    /// </summary>
    public const string Secret = "secret";

    // Answer members.
    public const string Error = "error";
    public const string Uid = "uid";
    public const string LoginCount = "logincount";
    public const string MyRank = "myrank";
    public const string Rank = "rank";
    public const string IsMe = "isme";
    public const string Name = "name";

    /// <summary>"pending", "verified", "rejected", or "none" when no replay was attached.</summary>
    public const string Verdict = "verdict";

    /// <summary>Why a replay was verified or rejected.</summary>
    public const string Detail = "detail";
}
