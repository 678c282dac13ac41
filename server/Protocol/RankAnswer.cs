using System.Text.Json;
using Brantoleum.RankProtocol;

namespace Brantoleum.RankServer.Protocol;

/// <summary>
/// The JSON object answered to a request. Members that are null are left out; "error" is always written
/// first, and a failed answer carries nothing else.
/// </summary>
public sealed class RankAnswer
{
    /// <summary>"error": 0 on success, else a <see cref="RankError"/> code.</summary>
    public RankError Error { get; init; }

    /// <summary>"token": a new access token that replaces the client's current one.</summary>
    public string? Token { get; init; }

    /// <summary>"uid": the account index.</summary>
    public long? Uid { get; init; }

    /// <summary>"logincount": joins of the account so far.</summary>
    public int? LoginCount { get; init; }

    /// <summary>"secret": the account secret, handed out once when the account is created.</summary>
    public string? Secret { get; init; }

    /// <summary>"myrank": the player's rank on the requested board; 0 when the player has no score there.</summary>
    public long? MyRank { get; init; }

    /// <summary>"rank": rows of the board, best first.</summary>
    public IReadOnlyList<RankRow>? Rows { get; init; }

    /// <summary>"verdict": where the check of the put's replay stands.</summary>
    public string? Verdict { get; init; }

    /// <summary>"score" beside a verdict: the score the checked replay was attached to.</summary>
    public long? VerdictScore { get; init; }

    /// <summary>"detail" beside a verdict: why.</summary>
    public string? Detail { get; init; }

    /// <summary>An answer that carries only the error code.</summary>
    public static RankAnswer Fail(RankError error) => new() { Error = error };

    /// <summary>Writes the answer as compact JSON.</summary>
    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber(ProtocolNames.Error, (int)Error);
        if (Error == RankError.None)
            WriteMembers(w);
        w.WriteEndObject();
        w.Flush();
    }

    private void WriteMembers(Utf8JsonWriter w)
    {
        if (Token is not null)
            w.WriteString(ProtocolNames.Token, Token);
        if (Uid is long uid)
            w.WriteNumber(ProtocolNames.Uid, uid);
        if (LoginCount is int logins)
            w.WriteNumber(ProtocolNames.LoginCount, logins);
        if (Secret is not null)
            w.WriteString(ProtocolNames.Secret, Secret);
        if (MyRank is long myRank)
            w.WriteNumber(ProtocolNames.MyRank, myRank);
        if (Verdict is not null)
            w.WriteString(ProtocolNames.Verdict, Verdict);
        if (VerdictScore is long verdictScore)
            w.WriteNumber(ProtocolNames.Score, verdictScore);
        if (Detail is not null)
            w.WriteString(ProtocolNames.Detail, Detail);
        if (Rows is null)
            return;

        w.WriteStartArray(ProtocolNames.Rank);
        foreach (RankRow row in Rows)
        {
            w.WriteStartObject();
            w.WriteNumber(ProtocolNames.Rank, row.Rank);
            w.WriteNumber(ProtocolNames.IsMe, row.IsMe ? 1 : 0);
            w.WriteString(ProtocolNames.Name, row.Name);
            w.WriteNumber(ProtocolNames.Score, row.Score);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
