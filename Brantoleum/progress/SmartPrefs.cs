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
    private static readonly SHA1 m_SHA1 = SHA1.Create();
    private static string[]? keys;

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
    public static string Crypto(string text) => Convert.ToHexStringLower(m_SHA1.ComputeHash(m_ue.GetBytes(text)));

    /// <summary>Writes the digest of <paramref name="value"/> under a freshly drawn salt to the entries beside <paramref name="key"/>.</summary>
    public static void SaveEncryption(string key, string type, string value)
    {
        Init();

        int salt = SideRng.Range(0, salt_count);
        Prefs.SetString(key + check_suffix, Crypto(digestInput(type, keys[salt], value)));
        Prefs.SetInt(key + used_key_suffix, salt);
    }

    /// <summary>Whether the digest stored beside <paramref name="key"/> is that of <paramref name="value"/> under <paramref name="type"/>.</summary>
    public static bool CheckEncryption(string key, string type, string value)
    {
        Init();

        if (!Prefs.HasKey(key + check_suffix))
            return false;

        // Only an edited file holds another index; it must not reach the salt table.
        int salt = Prefs.GetInt(key + used_key_suffix);
        if (salt < 0 || salt >= salt_count)
            return false;

        return string.Equals(Prefs.GetString(key + check_suffix), Crypto(digestInput(type, keys[salt], value)), StringComparison.Ordinal);
    }

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        SaveEncryption(key, int_type, decimalText(value));
    }

    public static void SetLong(string key, long value) => SetString(key, decimalText(value));

    public static void SetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        SaveEncryption(key, float_type, floatText(value));
    }

    public static void SetString(string key, string value)
    {
        Prefs.SetString(key, value);
        SaveEncryption(key, string_type, value);
    }

    public static bool GetBool(string key, bool defaultvale) => GetInt(key, defaultvale ? 1 : 0) > 0;

    public static int GetInt(string key, int defaultValue)
    {
        int value = Prefs.GetInt(key, defaultValue);
        return CheckEncryption(key, int_type, decimalText(value)) ? value : defaultValue;
    }

    /// <summary>The verified long under <paramref name="key"/>, the default when unverified, 0 when the verified text is no 64-bit integer.</summary>
    public static long GetLong(string key, long defaultValue)
    {
        string text = GetString(key, decimalText(defaultValue));
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : 0;
    }

    /// <summary>Whether the value stored under <paramref name="key"/> as <paramref name="kind"/> passes its digest check.</summary>
    public static bool IsVerified(string key, PrefsKind kind) => kind switch
    {
        PrefsKind.Int => CheckEncryption(key, int_type, decimalText(Prefs.GetInt(key))),
        PrefsKind.Float => CheckEncryption(key, float_type, floatText(Prefs.GetFloat(key))) || CheckEncryption(key, float_type, legacyFloatText(Prefs.GetFloat(key))),
        _ => CheckEncryption(key, string_type, Prefs.GetString(key)),
    };

    public static float GetFloat(string key, float defaultValue)
    {
        float value = Prefs.GetFloat(key);
        if (CheckEncryption(key, float_type, floatText(value))) return value;
        // Digests written before the text became culture-invariant used the current culture's digits.
        return CheckEncryption(key, float_type, legacyFloatText(value)) ? value : defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        string value = Prefs.GetString(key);
        return CheckEncryption(key, string_type, value) ? value : defaultValue;
    }

    /// <summary>Whether the value entry of <paramref name="key"/> exists; its digest entries are not looked at.</summary>
    public static bool HasKey(string key) => Prefs.HasKey(key);

    /// <summary>Deletes the value of <paramref name="key"/> and both of its digest entries.</summary>
    public static void DeleteKey(string key)
    {
        Prefs.DeleteKey(key);
        Prefs.DeleteKey(key + check_suffix);
        Prefs.DeleteKey(key + used_key_suffix);
    }

    private static string digestInput(string type, string salt, string value) => $"{type}_{privateKey}_{salt}_{value}";

    private static string decimalText(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The digest text of a float: floor(v × 1000) in single precision, general format with at most seven
    /// significant digits, culture-invariant so a store verifies the same on every machine. Only the first three
    /// decimals take part, so a float that drifts below them still verifies.
    /// </summary>
    private static string floatText(float value) => MathF.Floor(value * 1000f).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The digest text that earlier versions wrote, in the current culture; still accepted when reading.</summary>
    private static string legacyFloatText(float value) => MathF.Floor(value * 1000f).ToString("G7", CultureInfo.CurrentCulture);
}
