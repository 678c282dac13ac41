using System.Text.Json.Nodes;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.RankProtocol;

namespace Brantoleum.Ranking;

/// <summary>
/// The ranking client: joins the player to the ranking server, posts scores, fetches ranking lists, and keeps the
/// account index, the access token, the display name and the current rank. Nearly all state is static and lives
/// for the whole process; answers reach the callers on the main thread.
/// </summary>
public sealed partial class RealTimeRankManager : csSingleton<RealTimeRankManager>
{
    /// <summary>Receives the whole parsed answer of a successful request.</summary>
    public delegate void actionSuccess(JsonNode json);

    /// <summary>Receives the text of a failed request.</summary>
    public delegate void actionFailed(string errormessage);

    /// <summary>Version in the base path.</summary>
    public const int ApiVersion = ProtocolNames.ApiVersion;

    /// <summary>Sent as "version" in every request.</summary>
    public const int SubVersion = 1;

    /// <summary>Plain preferences key of the account name.</summary>
    public const string AccountFieldName = "vk_account";

    /// <summary>Guarded preferences key of the account index.</summary>
    public const string AccountIndexFieldName = "gridx";

    /// <summary>
    /// Guarded preferences key of the account secret: the server hands it out once, when it opens the account,
    /// and a later join must bring it back to log in to that account again.
    /// </summary>
    public const string AccountSecretFieldName = "gridx_secret";

    /// <summary>Path of every endpoint below the origin; {0} is <see cref="ApiVersion"/>.</summary>
    public const string BasePathPattern = ProtocolNames.BasePathPattern;

    /// <summary>The access token must be at least this long to count as logged in.</summary>
    public const int MinTokenLength = 16;

    /// <summary>A non-empty account name is known (<see cref="userID"/>).</summary>
    public static bool IsSetAccountName { get; internal set; }

    // Joins sent and not yet answered, and the requests waiting for their answer.
    private static int s_JoinsInFlight;
    private static readonly List<(Action Run, actionFailed? Fail)> s_AfterJoin = new();

    /// <summary>Mask other players' names in ranking rows.</summary>
    public static bool OptionNameHide { get; internal set; }

    /// <summary>Sent as "onlymyrank".</summary>
    public static bool OptionOnlyMyRank { get; private set; } = true;

    /// <summary>Base address of all requests, set by <see cref="Init"/>; empty when no ranking server is known.</summary>
    public static string webServerAddress { get; private set; } = "";

    /// <summary>The last "token" the server answered; kept in memory only.</summary>
    internal static string webServerToken = "";

    /// <summary>Game code sent as "game".</summary>
    public static string gameCode { get; private set; } = "test";

    /// <summary>The game key, sent as "token" in join requests; the game hands its key to <see cref="Init"/>.</summary>
    internal static string gameKey = "";

    /// <summary>The player's account index on the server ("uid"); 0 = none yet.</summary>
    public static long accountIndex { get; internal set; }

    /// <summary>The account secret of <see cref="accountIndex"/>, empty until the server issued one.</summary>
    internal static string accountSecret = "";

    /// <summary>The account (display) name once known.</summary>
    public static string userID { get; private set; } = "";

    /// <summary>The player's rank from the last "myrank"; 0 or less = none.</summary>
    public static int userRank { get; internal set; }

    /// <summary>Requests sent and not yet completed.</summary>
    internal static int PendingRequests;

    /// <summary>Last "logincount" received.</summary>
    public int loginCount { get; private set; }

    private readonly RankerList m_Ranker = new();

    protected override void OnStartup()
    {
        DontDestroyOnLoad(this);
        SmartPrefs.Init();
        accountIndex = SmartPrefs.GetLong(AccountIndexFieldName, 0);
        accountSecret = SmartPrefs.GetString(AccountSecretFieldName, "");
        GetAccountName("");
    }

    /// <summary>Longest wait on the quit path for answers still on their way, seconds.</summary>
    public const float QuitWaitSeconds = 2f;

    // An answer in flight may bring a new account and its secret: the quit path takes it before the store is flushed.
    protected override void OnApplicationQuit()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (PendingRequests > 0)
        {
            TimeSpan left = TimeSpan.FromSeconds(QuitWaitSeconds) - clock.Elapsed;
            if (left <= TimeSpan.Zero || !MainThread.WaitForPost(left)) break;
            MainThread.Drain();
        }
        base.OnApplicationQuit();
    }

    /// <summary>
    /// Sets the game code and key, brings the instance up and points the client at the ranking server of
    /// <see cref="Config.RankServerOrigin"/>. Must run before any request.
    /// </summary>
    public static void Init(string _gameCode, string _gameKey)
    {
        gameCode = _gameCode;
        gameKey = _gameKey;
        InitInstance?.Startup();
        string origin = Config.RankServerOrigin.TrimEnd('/');
        webServerAddress = origin.Length == 0 ? "" : origin + string.Format(BasePathPattern, ApiVersion);
    }

    /// <summary>The ranking start-up of a scene: default options, <see cref="Init"/> with the game's code and key, then a join.</summary>
    public static void StartupScene()
    {
        OptionNameHide = false;
        OptionOnlyMyRank = true;
        Init(Config.RankGameCode, Config.RankGameKey);
        RequestAutoJoin(null, null);
    }

    /// <summary>The player has an account index.</summary>
    public static bool IsAccount() => accountIndex > 0;

    public static long Account => accountIndex;

    /// <summary>An account index and an access token of at least <see cref="MinTokenLength"/> characters.</summary>
    public static bool IsLogin() => accountIndex > 0 && webServerToken.Length >= MinTokenLength;

    public static int GetLoginCount() => Instance?.loginCount ?? 0;

    /// <summary>The rows of the last answer that carried a list (an empty list without an instance).</summary>
    public static RankerList GetRankList() => Instance?.m_Ranker ?? s_NoRows;

    public static int GetRankCount() => GetRankList().Count;

    public static int GetUserRank() => userRank;

    private static readonly RankerList s_NoRows = new();

    /// <summary><paramref name="prefix"/> and six digits, 100000 to 999998.</summary>
    public static string GetRandomName(string prefix) => prefix + SideRng.Range(100000, 999999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The known account name, loading a stored one first; <paramref name="defname"/> when there is none (nothing is stored).</summary>
    public static string GetAccountName(string defname)
    {
        if (IsSetAccountName) return userID;
        if (Prefs.HasKey(AccountFieldName))
        {
            string stored = Prefs.GetString(AccountFieldName, "");
            if (stored.Length > 0)
            {
                userID = stored;
                IsSetAccountName = true;
                return stored;
            }
        }
        return defname;
    }

    /// <summary>Keeps a non-empty <paramref name="accountname"/> as the player's name and always writes it to the store; the server hears it with the next request that carries "userid".</summary>
    public static void SetAccountName(string accountname)
    {
        if (accountname.Length > 0)
        {
            userID = accountname;
            IsSetAccountName = true;
        }
        Prefs.SetString(AccountFieldName, accountname);
    }

    /// <summary>Forgets every static value and the instance, so that a new engine (a test) starts afresh.</summary>
    internal static void Reset()
    {
        ResetSingleton();
        IsSetAccountName = false;
        OptionNameHide = false;
        OptionOnlyMyRank = true;
        webServerAddress = "";
        webServerToken = "";
        gameCode = "test";
        gameKey = "";
        accountIndex = 0;
        accountSecret = "";
        userID = "";
        userRank = 0;
        PendingRequests = 0;
        s_JoinsInFlight = 0;
        s_AfterJoin.Clear();
    }
}
