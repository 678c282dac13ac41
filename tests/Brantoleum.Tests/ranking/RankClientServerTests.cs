/*
 * Runs the static ranking client against a server started for each test, and checks what the
 * answers leave in the client's state and preferences. A test starts the server, opens a
 * RankingScene on its address, calls Init with the game and key, sends requests and calls
 * WaitForAnswers before it looks at the results. The order matters: before Init a request is
 * dropped, and before the first join has been answered other requests are held back or replaced by
 * a join. The Play helper goes through one player's whole turn. One test uses an address without a
 * server.
 */
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Ranking;

namespace Brantoleum.Tests.Ranking;

/// <summary>The ranking client against a real ranking server on loopback.</summary>
[Collection("Engine")]
public sealed class RankClientServerTests
{
    /// <summary>
    /// Runs once for each way of starting the server; the client must end in the same state both
    /// times.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task EveryRequestRoundTripsIntoTheClientState(bool inProcess)
    {
        await using var server = await LoopbackRankServer.StartAsync(inProcess);
        using var scene = new RankingScene(server.Origin);
        RealTimeRankManager.Init(LoopbackRankServer.Game, LoopbackRankServer.Key);
        // Error texts go into the same list as the success names, so a failed request shows up in
        // the final comparison with its message.
        var answers = new List<string>();

        RealTimeRankManager.RequestAutoJoin(_ => answers.Add("join"), e => answers.Add(e));
        scene.WaitForAnswers();
        Assert.True(RealTimeRankManager.IsLogin());
        long account = RealTimeRankManager.accountIndex;
        // The account number and its secret must both be in the preferences after the join, since
        // a later start needs them to log in to the same account.
        Assert.Equal(account, SmartPrefs.GetLong("gridx", 0));
        Assert.NotEqual("", SmartPrefs.GetString(RealTimeRankManager.AccountSecretFieldName, ""));
        Assert.Equal(1, RealTimeRankManager.GetLoginCount());

        RealTimeRankManager.SetAccountName("Zoë");
        RealTimeRankManager.RequestPutStageRank(1, 512, _ => answers.Add("put"), e => answers.Add(e));
        scene.WaitForAnswers();
        Assert.Equal(1, RealTimeRankManager.userRank);

        // Cleared so that the 1 checked below can only come from the answer to the get, not from
        // the put before it.
        RealTimeRankManager.userRank = 0;
        RealTimeRankManager.RequestGetStageRank(1, _ => answers.Add("get"), e => answers.Add(e));
        scene.WaitForAnswers();
        Assert.Equal(1, RealTimeRankManager.GetUserRank());

        // This request carries a score of its own. The put stored 512 and the row comes back with
        // 600, so asking for the list also records the better score.
        RealTimeRankManager.RequestListRankWithScore(1, 600, 10, true, _ => answers.Add("list"), e => answers.Add(e));
        scene.WaitForAnswers();
        Assert.Equal(["join", "put", "get", "list"], answers);
        RankerRecord row = Assert.Single(RealTimeRankManager.GetRankList().DataList);
        Assert.Equal((1, true, "Zoë", 600L), (row.rank, row.isme, row.name, row.score));
    }

    /// <summary>
    /// A put needs an account. Without one the client sends a join in its place, and neither the
    /// score nor the callbacks of the put are kept.
    /// </summary>
    [Fact]
    public async Task APutBeforeTheFirstJoinSendsAJoinInsteadAndIsLost()
    {
        await using var server = await LoopbackRankServer.StartAsync();
        using var scene = new RankingScene(server.Origin);
        // Either callback would set this, so it shows whether the put was answered in any way.
        bool called = false;

        // Before Init there is no instance: nothing is sent.
        RealTimeRankManager.RequestPutStageRank(1, 100, _ => called = true, _ => called = true);
        Assert.Equal(0, RealTimeRankManager.PendingRequests);

        RealTimeRankManager.Init(LoopbackRankServer.Game, LoopbackRankServer.Key);
        RealTimeRankManager.RequestPutStageRank(1, 100, _ => called = true, _ => called = true);
        Assert.Equal(1, RealTimeRankManager.PendingRequests);
        scene.WaitForAnswers();
        Assert.False(called);
        Assert.True(RealTimeRankManager.IsLogin());

        // The join has succeeded by now, so a rank of 0 means that the server holds no score for
        // this account: the 100 was not sent later. Callbacks may be null.
        RealTimeRankManager.RequestGetStageRank(1, null, null);
        scene.WaitForAnswers();
        Assert.Equal(0, RealTimeRankManager.userRank);
    }

    /// <summary>
    /// Four requests are made before any answer can arrive, yet just one is pending: the first join
    /// is on its way and the other three wait for it. If each went out at once, each could open an
    /// account.
    /// </summary>
    [Fact]
    public async Task RequestsWhileTheFirstJoinIsOnItsWayWaitForItAndOpenNoSecondAccount()
    {
        await using var server = await LoopbackRankServer.StartAsync();
        using var scene = new RankingScene(server.Origin);
        RealTimeRankManager.Init(LoopbackRankServer.Game, LoopbackRankServer.Key);
        var answers = new List<string>();

        // The scene's join, then at once a second join, a join with a score and a put, as a play scene's start
        // and game entry do.
        var joined = new List<(long Account, int Logins)>();
        // Makes a success callback that notes the account and the login count at the moment of its
        // answer, because both are static and later answers overwrite them.
        RealTimeRankManager.actionSuccess Joined(string name) => _ =>
        {
            answers.Add(name);
            joined.Add((RealTimeRankManager.accountIndex, RealTimeRankManager.GetLoginCount()));
        };
        RealTimeRankManager.RequestAutoJoin(Joined("join 1"), e => answers.Add(e));
        RealTimeRankManager.RequestAutoJoin(Joined("join 2"), e => answers.Add(e));
        RealTimeRankManager.RequestAutoJoinWithRank(200, Joined("join 3"), e => answers.Add(e));
        RealTimeRankManager.RequestPutStageRank(1, 300, _ => answers.Add("put"), e => answers.Add(e));
        Assert.Equal(1, RealTimeRankManager.PendingRequests);
        scene.WaitForAnswers();

        // Sorted before comparing, so the test asks that each request is answered once and leaves
        // the order open.
        Assert.Equal(["join 1", "join 2", "join 3", "put"], answers.Order().ToList());
        Assert.Equal(1, RealTimeRankManager.userRank);
        // The later joins logged in to the account the first one opened.
        Assert.Single(joined.Select(j => j.Account).Distinct());
        // Opening the account counts as login 1 and each later join adds one. A second account
        // would have started at 1 again and broken the sequence.
        Assert.Equal([1, 2, 3], joined.Select(j => j.Logins).Order());
    }

    /// <summary>
    /// A good join and a list request come first, so that token, account, rank and list hold values
    /// which a failed login could spoil.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AWrongGameKeyFailsWithErrorFiveAndLeavesTheStateAlone(bool inProcess)
    {
        await using var server = await LoopbackRankServer.StartAsync(inProcess);
        using var scene = new RankingScene(server.Origin);
        RealTimeRankManager.Init(LoopbackRankServer.Game, LoopbackRankServer.Key);
        RealTimeRankManager.SetAccountName("keeper");
        RealTimeRankManager.RequestAutoJoin(null, null);
        scene.WaitForAnswers();
        RealTimeRankManager.RequestListRankWithScore(1, 50, 10, true, null, null);
        scene.WaitForAnswers();
        // The tuple copies the values now; the comparison at the end is against these and not
        // against the live state.
        var before = (RealTimeRankManager.webServerToken, RealTimeRankManager.accountIndex, RealTimeRankManager.userRank, RealTimeRankManager.GetRankCount());

        // A second Init swaps the key while the state from the first login stays in place.
        RealTimeRankManager.Init(LoopbackRankServer.Game, "not-the-key");
        string? failure = null;
        RealTimeRankManager.RequestAutoJoin(_ => failure = "success", e => failure = e);
        scene.WaitForAnswers();

        Assert.Equal("error : 5", failure);
        Assert.Equal(before, (RealTimeRankManager.webServerToken, RealTimeRankManager.accountIndex, RealTimeRankManager.userRank, RealTimeRankManager.GetRankCount()));
    }

    /// <summary>
    /// Each scene on the same preferences file stands for one run of the game. The first opens an
    /// account, the second finds it again, and then loses the secret on purpose.
    /// </summary>
    [Fact]
    public async Task ARestartLogsInToTheSameAccountWithItsSecretAndAStoreWithoutItGetsANewOne()
    {
        await using var server = await LoopbackRankServer.StartAsync();
        string folder = Directory.CreateTempSubdirectory("brantoleum-rankprefs-").FullName;
        string file = Path.Combine(folder, Prefs.FileName);
        try
        {
            long first;
            using (var scene = new RankingScene(server.Origin, file))
            {
                RealTimeRankManager.Init(LoopbackRankServer.Game, LoopbackRankServer.Key);
                RealTimeRankManager.RequestAutoJoin(null, null);
                scene.WaitForAnswers();
                first = RealTimeRankManager.accountIndex;
                // No explicit save: a new account reaches the file at once.
            }

            using (var scene = new RankingScene(server.Origin, file))
            {
                RealTimeRankManager.Init(LoopbackRankServer.Game, LoopbackRankServer.Key);
                // Init has read the account number from the file, but that is not a login: the
                // session starts with the join below, which counts as the second login.
                Assert.Equal(first, RealTimeRankManager.accountIndex);
                Assert.False(RealTimeRankManager.IsLogin());
                RealTimeRankManager.RequestAutoJoin(null, null);
                scene.WaitForAnswers();
                Assert.Equal((first, 2), (RealTimeRankManager.accountIndex, RealTimeRankManager.GetLoginCount()));

                // The secret has to go from the store and from memory, as the client holds a copy
                // in each. The account number alone must not open the old account, so the server
                // gives a new one with a login count of 1.
                SmartPrefs.DeleteKey(RealTimeRankManager.AccountSecretFieldName);
                RealTimeRankManager.accountSecret = "";
                RealTimeRankManager.RequestAutoJoin(null, null);
                scene.WaitForAnswers();
                Assert.NotEqual(first, RealTimeRankManager.accountIndex);
                Assert.Equal(1, RealTimeRankManager.GetLoginCount());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Alice plays with 300, Bob with 700, then Alice again from her own file. Her second turn must
    /// log in to the same account, or the list would have three rows. Both players see the same
    /// order, and only the isme flag differs.
    /// </summary>
    [Fact]
    public async Task TwoPlayersOnOneServerSeeEachOtherInTheList()
    {
        await using var server = await LoopbackRankServer.StartAsync();
        string folder = Directory.CreateTempSubdirectory("brantoleum-rankprefs-").FullName;
        try
        {
            // Two games, each with its own store, take turns on the one server.
            Play(server, Path.Combine(folder, "a.json"), "alice", 300);
            List<RankerRecord> seenByBob = Play(server, Path.Combine(folder, "b.json"), "bob", 700);
            List<RankerRecord> seenByAlice = Play(server, Path.Combine(folder, "a.json"), "alice", 300);

            Assert.Equal([(1, "bob", true, 700L), (2, "alice", false, 300L)], seenByBob.Select(r => (r.rank, r.name, r.isme, r.score)));
            Assert.Equal([(1, "bob", false, 700L), (2, "alice", true, 300L)], seenByAlice.Select(r => (r.rank, r.name, r.isme, r.score)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Port 1 on loopback is expected to have no listener, so the connection fails. The wording of
    /// the error depends on the system, so the test asks only for some text that did not come from
    /// the success callback.
    /// </summary>
    [Fact]
    public void AnUnreachableServerFailsWithTheTransportTextAndChangesNothing()
    {
        using var scene = new RankingScene("http://127.0.0.1:1");
        RealTimeRankManager.Init(LoopbackRankServer.Game, LoopbackRankServer.Key);
        string? failure = null;
        RealTimeRankManager.RequestAutoJoin(_ => failure = "success", e => failure = e);
        scene.WaitForAnswers();
        Assert.False(string.IsNullOrEmpty(failure));
        Assert.NotEqual("success", failure);
        Assert.Equal((0L, ""), (RealTimeRankManager.accountIndex, RealTimeRankManager.webServerToken));
    }

    /// <summary>
    /// Plays one turn and returns the list as that player sees it. The name is set before anything
    /// is sent, and the list request also hands in the score.
    /// </summary>
    private static List<RankerRecord> Play(LoopbackRankServer server, string prefsFile, string name, long score)
    {
        using var scene = new RankingScene(server.Origin, prefsFile);
        RealTimeRankManager.Init(LoopbackRankServer.Game, LoopbackRankServer.Key);
        RealTimeRankManager.SetAccountName(name);
        RealTimeRankManager.RequestAutoJoin(null, null);
        scene.WaitForAnswers();
        RealTimeRankManager.RequestListRankWithScore(1, score, 10, true, null, null);
        scene.WaitForAnswers();
        // Saved before the scene is disposed, so that a later turn on the same file finds the
        // account again.
        Prefs.Save();
        // ToList makes a copy of its own, because the client's list is static and the next
        // player's turn replaces it.
        return RealTimeRankManager.GetRankList().DataList.ToList();
    }
}
