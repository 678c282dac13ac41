using System.Text.Json.Nodes;
using Brantoleum.Platform;

namespace Brantoleum.Ranking;

/// <summary>
/// Facade of the ranking client, holding only what the player profile calls; the ranking work fills in the
/// joining, posting and listing behind these members. Until then a score post is logged and dropped, as a post
/// before the first join is.
/// </summary>
public sealed class RealTimeRankManager
{
    /// <summary>Receives the whole parsed answer of a successful request.</summary>
    public delegate void actionSuccess(JsonNode json);

    /// <summary>Receives the text of a failed request.</summary>
    public delegate void actionFailed(string errormessage);

    private static RealTimeRankManager? inst;

    /// <summary>A non-empty account name is known.</summary>
    public static bool IsSetAccountName;

    /// <summary>The player's rank from the last answer that carried one; 0 or less when none.</summary>
    public static int userRank;

    /// <summary>The one instance, made on first use.</summary>
    public static RealTimeRankManager InitInstance => inst ??= new RealTimeRankManager();

    /// <summary>Posts <paramref name="score"/> to the board <paramref name="stage"/> (0 overall, a mode's value + 1).</summary>
    public static void RequestPutStageRank(int stage, long score, actionSuccess? onSuccess, actionFailed? onFail) =>
        Log.Info($"RealTimeRankManager: no ranking client yet, score post to board {stage} dropped");
}
