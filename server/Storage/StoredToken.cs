namespace Brantoleum.RankServer.Storage;

/// <summary>An access token as the store keeps it: only its hash is known.</summary>
/// <param name="AccountId">The account the token was issued to.</param>
/// <param name="Game">Code of that account's game.</param>
/// <param name="ExpiresAtMs">End of validity, Unix milliseconds.</param>
/// <param name="SealedSuccessor">
/// The token issued to replace this one once it aged, sealed with this token itself (see
/// <see cref="Accounts.Credentials.OpenSuccessor"/>); null while none was issued.
/// </param>
public sealed record StoredToken(long AccountId, string Game, long ExpiresAtMs, byte[]? SealedSuccessor);
