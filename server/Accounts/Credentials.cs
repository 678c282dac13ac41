using System.Security.Cryptography;
using System.Text;

namespace Brantoleum.RankServer.Accounts;

/// <summary>
/// Access tokens and account secrets: 256 random bits written as unpadded Base64url (43 characters). The
/// server keeps only their SHA-256; both are random enough that a plain hash cannot be reversed by guessing.
/// </summary>
public static class Credentials
{
    private const int RandomBytes = 32;

    /// <summary>Longest text accepted as a token or secret; anything longer is not one of ours.</summary>
    public const int MaxLength = 128;

    /// <summary>A new random token or secret.</summary>
    public static string Create() => Base64Url(RandomNumberGenerator.GetBytes(RandomBytes));

    /// <summary>The hash under which a token or secret is stored.</summary>
    public static byte[] Hash(string credential) => SHA256.HashData(Encoding.UTF8.GetBytes(credential));

    /// <summary>True when <paramref name="credential"/> hashes to <paramref name="storedHash"/>, compared in constant time.</summary>
    public static bool Matches(string credential, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(credential), storedHash);

    /// <summary>True when the two texts are equal, compared in time that does not depend on where they differ.</summary>
    public static bool KeyEquals(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)),
            SHA256.HashData(Encoding.UTF8.GetBytes(expected)));

    /// <summary>
    /// A new random token to succeed <paramref name="token"/>, and the same sealed with <paramref name="token"/>
    /// itself: XOR with an HMAC-SHA256 pad keyed by the token. The server keeps only the sealed form, so the
    /// successor can be handed out again to whoever shows the token, and to nobody who does not.
    /// </summary>
    public static string CreateSuccessor(string token, out byte[] sealedSuccessor)
    {
        byte[] raw = RandomNumberGenerator.GetBytes(RandomBytes);
        sealedSuccessor = Xor(raw, SealPad(token));
        return Base64Url(raw);
    }

    /// <summary>The successor sealed by <see cref="CreateSuccessor"/>, opened with the token it succeeds.</summary>
    public static string OpenSuccessor(string token, byte[] sealedSuccessor) => Base64Url(Xor(sealedSuccessor, SealPad(token)));

    private static byte[] SealPad(string token) =>
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(token), "brantoleum token successor"u8);

    private static byte[] Xor(byte[] a, byte[] b)
    {
        var r = new byte[a.Length];
        for (int i = 0; i < r.Length; i++)
            r[i] = (byte)(a[i] ^ b[i % b.Length]);
        return r;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
