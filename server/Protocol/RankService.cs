using Brantoleum.RankProtocol;
using Brantoleum.RankServer.Accounts;
using Brantoleum.RankServer.Ranking;
using Brantoleum.RankServer.Storage;
using Microsoft.Extensions.Logging;

namespace Brantoleum.RankServer.Protocol;

/// <summary>
/// The rules of the four endpoints, on top of an <see cref="IRankStore"/>: who may join which account, which
/// token is good for which request, and what each answer carries.
/// </summary>
public sealed class RankService(IRankStore store, RankBoards boards, TokenCache tokens, RankServerOptions options, ILogger<RankService> log)
{
    private long NowMs => options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// "autojoin": checks the game key, logs in to the account named by "idx" when "secret" proves it is the
    /// caller's, or else opens a new account (answering its "secret" once), and issues a new access token.
    /// With "isrank" 1 it also posts "score" to "stage".
    /// </summary>
    public async Task<RankAnswer> JoinAsync(RequestBody body, CancellationToken ct)
    {
        Head head = ReadHead(body);
        if (!Credentials.KeyEquals(head.Token, options.Games[head.Game]))
            throw new RankRequestException(RankError.BadGameKey, "wrong game key");

        string name = CleanName(body.String(ProtocolNames.UserId));
        body.OptionalString(ProtocolNames.Agent);
        body.OptionalString(ProtocolNames.Lang);
        string? secret = body.OptionalString(ProtocolNames.Secret);
        bool isRank = body.Int(ProtocolNames.IsRank, 0) != 0;
        int stage = isRank ? ReadStage(body) : 0;
        long score = isRank ? ReadScore(body) : 0;
        bool onlyMyRank = body.Int(ProtocolNames.OnlyMyRank, 1) != 0;

        long now = NowMs;
        StoredAccount? account = await FindOwnAccountAsync(head, secret, ct);
        long accountId;
        int logins;
        string? newSecret = null;
        if (account is null)
        {
            newSecret = Credentials.Create();
            accountId = await store.CreateAccountAsync(head.Game, name, Credentials.Hash(newSecret), now, ct);
            logins = 1;
        }
        else
        {
            accountId = account.Id;
            logins = await store.RecordLoginAsync(accountId, name.Length > 0 ? name : null, ct);
        }

        string token = await IssueTokenAsync(accountId, now, ct);
        long? myRank = isRank ? await boards.SubmitAsync(new ScoreWrite(head.Game, stage, accountId, score, now), ct) : null;
        IReadOnlyList<RankRow>? rows = isRank && !onlyMyRank ? await TopRowsAsync(head.Game, stage, options.TopRows, accountId, ct) : null;
        return new RankAnswer { Token = token, Uid = accountId, LoginCount = logins, Secret = newSecret, MyRank = myRank, Rows = rows };
    }

    /// <summary>"get": the player's rank on "stage" (0 when the player has no score there).</summary>
    public async Task<RankAnswer> GetAsync(RequestBody body, CancellationToken ct)
    {
        Head head = ReadHead(body);
        int stage = ReadStage(body);
        bool onlyMyRank = body.Int(ProtocolNames.OnlyMyRank, 1) != 0;
        Session session = await AuthorizeAsync(head, ct);

        long myRank = await boards.RankAsync(head.Game, stage, session.AccountId);
        IReadOnlyList<RankRow>? rows = onlyMyRank ? null : await TopRowsAsync(head.Game, stage, options.TopRows, session.AccountId, ct);
        return new RankAnswer { Token = session.NewToken, MyRank = myRank, Rows = rows };
    }

    /// <summary>
    /// "list": the first "limit" rows of "stage". A "score" is posted first, as by "put", and a "userid" renames
    /// the player; with "ismyrank" 1 the answer carries "myrank" too.
    /// </summary>
    public async Task<RankAnswer> ListAsync(RequestBody body, CancellationToken ct)
    {
        Head head = ReadHead(body);
        string? name = body.OptionalString(ProtocolNames.UserId);
        long? score = body.Has(ProtocolNames.Score) ? ReadScore(body) : null;
        int stage = ReadStage(body);
        bool isMyRank = body.Int(ProtocolNames.IsMyRank, 0) != 0;
        int limit = body.Int(ProtocolNames.Limit);
        if (limit < 1)
            throw new RankRequestException(RankError.BadMember, "limit below 1");
        Session session = await AuthorizeAsync(head, ct);

        await RenameAsync(session.AccountId, name, ct);
        long? myRank = score is long s ? await boards.SubmitAsync(new ScoreWrite(head.Game, stage, session.AccountId, s, NowMs), ct) : null;
        IReadOnlyList<RankRow> rows = await TopRowsAsync(head.Game, stage, Math.Min(limit, options.ListMaxLimit), session.AccountId, ct);
        if (isMyRank)
            myRank ??= await boards.RankAsync(head.Game, stage, session.AccountId);
        return new RankAnswer { Token = session.NewToken, MyRank = isMyRank ? myRank : null, Rows = rows };
    }

    /// <summary>"put": keeps "score" as the player's best on "stage" when it is higher, and answers the rank.</summary>
    public async Task<RankAnswer> PutAsync(RequestBody body, CancellationToken ct)
    {
        Head head = ReadHead(body);
        string? name = body.OptionalString(ProtocolNames.UserId);
        int stage = ReadStage(body);
        long score = ReadScore(body);
        bool onlyMyRank = body.Int(ProtocolNames.OnlyMyRank, 1) != 0;
        Session session = await AuthorizeAsync(head, ct);

        await RenameAsync(session.AccountId, name, ct);
        long myRank = await boards.SubmitAsync(new ScoreWrite(head.Game, stage, session.AccountId, score, NowMs), ct);
        IReadOnlyList<RankRow>? rows = onlyMyRank ? null : await TopRowsAsync(head.Game, stage, options.TopRows, session.AccountId, ct);
        return new RankAnswer { Token = session.NewToken, MyRank = myRank, Rows = rows };
    }

    /// <summary>
    /// "put" with a replay attached: the score is kept as by <see cref="PutAsync"/>, then the replay is queued for
    /// its check, and the answer says "verdict": "pending" (or "rejected" when the queue is full).
    /// </summary>
    public async Task<RankAnswer> PutWithReplayAsync(RequestBody body, Replays.ReplayVerifier verifier, CancellationToken ct)
    {
        RankAnswer answer = await PutAsync(body, ct);
        string? replay = body.OptionalString(ProtocolNames.Replay);
        if (replay is null) return answer;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(replay);
        }
        catch (FormatException)
        {
            throw new RankRequestException(RankError.BadMember, "replay is not Base64");
        }
        // The put succeeded, so the token belongs to "idx".
        bool queued = await verifier.SubmitAsync(body.Long(ProtocolNames.Idx), body.String(ProtocolNames.Game), body.Int(ProtocolNames.Stage), body.Long(ProtocolNames.Score), bytes, ct);
        return new RankAnswer { Token = answer.Token, MyRank = answer.MyRank, Rows = answer.Rows, Verdict = queued ? "pending" : "rejected" };
    }

    /// <summary>"verdict": the latest check of a replay the player attached to a put on "stage".</summary>
    public async Task<RankAnswer> VerdictAsync(RequestBody body, CancellationToken ct)
    {
        Head head = ReadHead(body);
        int stage = ReadStage(body);
        Session session = await AuthorizeAsync(head, ct);
        Replays.StoredVerdict? verdict = await store.GetVerdictAsync(session.AccountId, head.Game, stage, ct);
        return new RankAnswer
        {
            Token = session.NewToken,
            Verdict = verdict?.Verdict.ToString().ToLowerInvariant() ?? "none",
            VerdictScore = verdict?.Score,
            Detail = verdict?.Detail,
        };
    }

    /// <summary>Deletes expired tokens; run now and then so the token table does not grow without end.</summary>
    public Task<int> SweepTokensAsync(CancellationToken ct) => store.DeleteExpiredTokensAsync(NowMs, ct);

    private Head ReadHead(RequestBody body)
    {
        if (body.Int(ProtocolNames.Encrypt) != 0)
            throw new RankRequestException(RankError.BadMember, "encrypted bodies are not served");
        body.Int(ProtocolNames.Version);
        string token = body.String(ProtocolNames.Token);
        string game = body.String(ProtocolNames.Game);
        long idx = body.Long(ProtocolNames.Idx);
        if (idx < 0)
            throw new RankRequestException(RankError.BadMember, "negative idx");
        if (!options.Games.ContainsKey(game))
            throw new RankRequestException(RankError.UnknownGame, "unknown game");
        return new Head(token, game, idx);
    }

    private int ReadStage(RequestBody body)
    {
        int stage = body.Int(ProtocolNames.Stage);
        if (stage < 0 || stage > options.MaxStage)
            throw new RankRequestException(RankError.UnknownBoard, "no such board");
        return stage;
    }

    private static long ReadScore(RequestBody body)
    {
        long score = body.Long(ProtocolNames.Score);
        return score >= 0 ? score : throw new RankRequestException(RankError.BadMember, "negative score");
    }

    private string CleanName(string name) => PlayerNames.Clean(name, options.NameMaxLength);

    private async Task<StoredAccount?> FindOwnAccountAsync(Head head, string? secret, CancellationToken ct)
    {
        if (head.Idx == 0)
            return null;
        StoredAccount? account = await store.FindAccountAsync(head.Idx, ct);
        if (account is null || account.Game != head.Game)
            return null;
        if (secret is null || secret.Length > Credentials.MaxLength || !Credentials.Matches(secret, account.SecretHash))
        {
            log.LogInformation("Join named account {Account} without its secret: a new account is opened", head.Idx);
            return null;
        }
        return account;
    }

    private async Task<string> IssueTokenAsync(long accountId, long now, CancellationToken ct)
    {
        string token = Credentials.Create();
        await store.AddTokenAsync(Credentials.Hash(token), accountId, now + (long)options.TokenLifetime.TotalMilliseconds, ct);
        return token;
    }

    private async Task<Session> AuthorizeAsync(Head head, CancellationToken ct)
    {
        if (head.Token.Length == 0 || head.Token.Length > Credentials.MaxLength)
            throw new RankRequestException(RankError.BadToken, "no access token");
        byte[] hash = Credentials.Hash(head.Token);
        CachedToken? cached = tokens.Find(hash);
        if (cached is null && await store.FindTokenAsync(hash, ct) is StoredToken read)
        {
            cached = new CachedToken(read, read.SealedSuccessor is byte[] s ? Credentials.OpenSuccessor(head.Token, s) : null);
            tokens.Add(hash, cached);
        }
        long now = NowMs;
        StoredToken? token = cached?.Stored;
        if (token is null || token.AccountId != head.Idx || token.Game != head.Game || token.ExpiresAtMs <= now)
            throw new RankRequestException(RankError.BadToken, "access token refused");

        // Past half its life the token is replaced: the client takes any "token" it is answered. The old one stays
        // good until it expires, so requests already on their way with it still pass, and every one of them is
        // answered the same successor: one new token per token, however often the client asks.
        if (token.ExpiresAtMs - now >= (long)options.TokenLifetime.TotalMilliseconds / 2)
            return new Session(token.AccountId, null);
        string successor = cached!.Successor ?? await RenewAsync(head.Token, hash, token, now, ct);
        if (cached.Successor is null)
            tokens.Add(hash, cached with { Successor = successor });
        return new Session(token.AccountId, successor);
    }

    private async Task<string> RenewAsync(string token, byte[] hash, StoredToken stored, long now, CancellationToken ct)
    {
        string successor = Credentials.CreateSuccessor(token, out byte[] sealedSuccessor);
        long expires = now + (long)options.TokenLifetime.TotalMilliseconds;
        if (await store.AddSuccessorAsync(hash, sealedSuccessor, Credentials.Hash(successor), stored.AccountId, expires, ct))
            return successor;

        // Another request (here or on another server) renewed the token first: hand out its successor.
        StoredToken? again = await store.FindTokenAsync(hash, ct);
        return again?.SealedSuccessor is byte[] s
            ? Credentials.OpenSuccessor(token, s)
            : throw new InvalidOperationException("a renewed token lost its successor");
    }

    private async Task RenameAsync(long accountId, string? name, CancellationToken ct)
    {
        if (name is null)
            return;
        string clean = CleanName(name);
        if (clean.Length > 0)
            await store.SetNameAsync(accountId, clean, ct);
    }

    private async Task<IReadOnlyList<RankRow>> TopRowsAsync(string game, int stage, int limit, long me, CancellationToken ct)
    {
        IReadOnlyList<BoardEntry> top = await boards.TopAsync(game, stage, limit, ct);
        var rows = new RankRow[top.Count];
        for (int i = 0; i < top.Count; i++)
        {
            // Equal scores share the rank of the first of them: the list starts at the top, so that is its position.
            long rank = i > 0 && top[i].Score == top[i - 1].Score ? rows[i - 1].Rank : i + 1;
            rows[i] = new RankRow(rank, top[i].AccountId == me, top[i].Name, top[i].Score);
        }
        return rows;
    }

    private readonly record struct Head(string Token, string Game, long Idx);

    private readonly record struct Session(long AccountId, string? NewToken);
}
