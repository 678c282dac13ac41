using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Brantoleum.Platform;

namespace Brantoleum.Progress;

/// <summary>
/// The protected preferences: typed values in <see cref="Prefs"/>, each stored beside a SHA-1 digest of the value
/// mixed with a private key and one of three salts. A value whose digest does not match reads as the caller's
/// default, so an edited save file silently falls back to defaults. Main thread only; nothing here flushes the store.
/// </summary>
public static class SmartPrefs
{
    private const string check_suffix = "_enc_check";
    private const string used_key_suffix = "_used_key";
    private const string int_type = "i";
    private const string float_type = "f";
    private const string string_type = "s";
    private const int salt_count = 3;

    private static readonly string privateKey = Config.PrefsPrivateKey;
    private static readonly UTF8Encoding m_ue = new(encoderShouldEmitUTF8Identifier: false);
    private static string[]? keys;

    // Saves come about once a second in play and write the same few values again and again: the names of the
    // digest entries are made once per key, a digest is built in these buffers, and the store keeps numbers and
    // digests in buffers of its own (Prefs.SetChars), so a save makes no strings.
    private static readonly Dictionary<string, (string Check, string Used)> s_entryNames = new(StringComparer.Ordinal);
    private static char[] s_digestText = new char[256];
    private static byte[] s_digestBytes = new byte[1024];

    private const int digest_chars = 40;

    /// <summary>Fills the salt table from <see cref="Config.PrefsSalts"/> the first time; does nothing afterwards.</summary>
    [MemberNotNull(nameof(keys))]
    public static void Init()
    {
        if (keys != null)
            return;

        string[] salts = Config.PrefsSalts;
        if (salts.Length != salt_count)
            throw new InvalidOperationException($"The protected preferences need {salt_count} salts, the configuration has {salts.Length}.");

        keys = (string[])salts.Clone();
    }

    /// <summary>The SHA-1 of <paramref name="text"/>'s UTF-8 bytes as 40 lowercase hexadecimal digits.</summary>
    public static string Crypto(string text)
    {
        Span<char> hex = stackalloc char[digest_chars];
        hexDigest(text, hex);
        return new string(hex);
    }

    /// <summary>Writes the digest of <paramref name="value"/> under a freshly drawn salt to the entries beside <paramref name="key"/>.</summary>
    public static void SaveEncryption(string key, string type, string value) => saveEncryption(key, type, value);

    /// <summary>Whether the digest stored beside <paramref name="key"/> is that of <paramref name="value"/> under <paramref name="type"/>.</summary>
    public static bool CheckEncryption(string key, string type, string value) => checkEncryption(key, type, value);

    private static void saveEncryption(string key, string type, ReadOnlySpan<char> value)
    {
        Init();

        int salt = SideRng.Range(0, salt_count);
        Span<char> hex = stackalloc char[digest_chars];
        saltedDigest(type, keys[salt], value, hex);
        Prefs.SetChars(entryNames(key).Check, hex);
        Prefs.SetInt(entryNames(key).Used, salt);
    }

    private static bool checkEncryption(string key, string type, ReadOnlySpan<char> value)
    {
        Init();

        (string check, string used) = entryNames(key);
        if (!Prefs.TryGetString(check, out string? stored))
            return false;

        // Only an edited file holds another index; it must not reach the salt table.
        int salt = Prefs.GetInt(used);
        if (salt < 0 || salt >= salt_count)
            return false;

        Span<char> hex = stackalloc char[digest_chars];
        saltedDigest(type, keys[salt], value, hex);
        return stored.AsSpan().SequenceEqual(hex);
    }

    private static (string Check, string Used) entryNames(string key)
    {
        if (!s_entryNames.TryGetValue(key, out (string Check, string Used) names))
        {
            names = (key + check_suffix, key + used_key_suffix);
            s_entryNames[key] = names;
        }
        return names;
    }

    // The digest of "TYPE_KEY_SALT_VALUE", the text every stored digest is made of.
    private static void saltedDigest(string type, string salt, ReadOnlySpan<char> value, Span<char> hex)
    {
        int length = type.Length + privateKey.Length + salt.Length + value.Length + 3;
        if (s_digestText.Length < length)
            s_digestText = new char[Math.Max(length, 2 * s_digestText.Length)];
        Span<char> text = s_digestText;
        int at = 0;
        foreach (ReadOnlySpan<char> part in (ReadOnlySpan<string>)[type, "_", privateKey, "_", salt, "_"])
        {
            part.CopyTo(text[at..]);
            at += part.Length;
        }
        value.CopyTo(text[at..]);
        hexDigest(text[..length], hex);
    }

    private static void hexDigest(ReadOnlySpan<char> text, Span<char> hex)
    {
        int most = m_ue.GetMaxByteCount(text.Length);
        if (s_digestBytes.Length < most)
            s_digestBytes = new byte[Math.Max(most, 2 * s_digestBytes.Length)];
        int n = m_ue.GetBytes(text, s_digestBytes);
        Span<byte> hash = stackalloc byte[SHA1.HashSizeInBytes];
        SHA1.HashData(s_digestBytes.AsSpan(0, n), hash);
        Convert.TryToHexStringLower(hash, hex, out _);
    }

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Span<char> text = stackalloc char[number_chars];
        saveEncryption(key, int_type, decimalText(value, text));
    }

    public static void SetLong(string key, long value)
    {
        Span<char> text = stackalloc char[number_chars];
        ReadOnlySpan<char> digits = decimalText(value, text);
        // The store holds the number as text.
        Prefs.SetChars(key, digits);
        saveEncryption(key, string_type, digits);
    }

    public static void SetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        Span<char> text = stackalloc char[number_chars];
        saveEncryption(key, float_type, floatText(value, text, CultureInfo.InvariantCulture));
    }

    public static void SetString(string key, string value)
    {
        Prefs.SetString(key, value);
        saveEncryption(key, string_type, value);
    }

    public static bool GetBool(string key, bool defaultvale) => GetInt(key, defaultvale ? 1 : 0) > 0;

    public static int GetInt(string key, int defaultValue)
    {
        int value = Prefs.GetInt(key, defaultValue);
        Span<char> text = stackalloc char[number_chars];
        return checkEncryption(key, int_type, decimalText(value, text)) ? value : defaultValue;
    }

    /// <summary>The verified long under <paramref name="key"/>, the default when unverified, 0 when the verified text is no 64-bit integer.</summary>
    public static long GetLong(string key, long defaultValue)
    {
        string value = Prefs.GetString(key);
        if (!checkEncryption(key, string_type, value))
            return defaultValue;
        return long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number) ? number : 0;
    }

    /// <summary>Whether the value stored under <paramref name="key"/> as <paramref name="kind"/> passes its digest check.</summary>
    public static bool IsVerified(string key, PrefsKind kind)
    {
        Span<char> text = stackalloc char[number_chars];
        return kind switch
        {
            PrefsKind.Int => checkEncryption(key, int_type, decimalText(Prefs.GetInt(key), text)),
            PrefsKind.Float => verifiedFloat(key, Prefs.GetFloat(key)),
            _ => checkEncryption(key, string_type, Prefs.GetString(key)),
        };
    }

    public static float GetFloat(string key, float defaultValue)
    {
        float value = Prefs.GetFloat(key);
        return verifiedFloat(key, value) ? value : defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        string value = Prefs.GetString(key);
        return checkEncryption(key, string_type, value) ? value : defaultValue;
    }

    /// <summary>Whether the value entry of <paramref name="key"/> exists; its digest entries are not looked at.</summary>
    public static bool HasKey(string key) => Prefs.HasKey(key);

    /// <summary>Deletes the value of <paramref name="key"/> and both of its digest entries.</summary>
    public static void DeleteKey(string key)
    {
        (string check, string used) = entryNames(key);
        Prefs.DeleteKey(key);
        Prefs.DeleteKey(check);
        Prefs.DeleteKey(used);
    }

    // Digests written before the text became culture-invariant used the current culture's digits.
    private static bool verifiedFloat(string key, float value)
    {
        Span<char> text = stackalloc char[number_chars];
        return checkEncryption(key, float_type, floatText(value, text, CultureInfo.InvariantCulture))
               || checkEncryption(key, float_type, floatText(value, text, CultureInfo.CurrentCulture));
    }

    // Room for any long in decimal and any float in "G7" (culture signs included).
    private const int number_chars = 64;

    private static ReadOnlySpan<char> decimalText(long value, Span<char> into)
    {
        value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        return into[..n];
    }

    /// <summary>
    /// The digest text of a float: floor(v × 1000) in single precision, general format with at most seven
    /// significant digits, culture-invariant so a store verifies the same on every machine (earlier versions wrote
    /// it in the current culture, still accepted when reading). Only the first three decimals take part, so a float
    /// that drifts below them still verifies.
    /// </summary>
    private static ReadOnlySpan<char> floatText(float value, Span<char> into, CultureInfo culture)
    {
        MathF.Floor(value * 1000f).TryFormat(into, out int n, "G7", culture);
        return into[..n];
    }
}
