namespace Brantoleum.RankServer.Storage;

/// <summary>One ranking account as the store keeps it.</summary>
/// <param name="Id">The account index ("uid" on the wire).</param>
/// <param name="Game">Code of the game the account belongs to.</param>
/// <param name="Name">Display name, possibly empty.</param>
/// <param name="SecretHash">SHA-256 of the account secret handed out at creation.</param>
/// <param name="LoginCount">Number of joins so far.</param>
public sealed record StoredAccount(long Id, string Game, string Name, byte[] SecretHash, int LoginCount);
