/*
 * Tests the checked preference layer SmartPrefs against the plain store Prefs beneath it. A
 * checked write leaves three plain entries: the value under its key, a salt index under the key
 * plus "_used_key", and a SHA-1 digest under the key plus "_enc_check". The tests write through
 * one layer and then read or edit through the other. The digested text joins a type tag, the
 * private key, the chosen salt and the value, so a read whose digest does not match gives the
 * caller's default. The store is static, so it is emptied around each test.
 */
using System.Globalization;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Progress;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which tests that reset the static Prefs
/// store depend on.
/// </summary>
[Collection("Engine")]
public sealed class SmartPrefsTests : IDisposable
{
    private const string key = "crystal";

    /// <summary>
    /// xunit builds a new instance for each test case, so this reset and the one in Dispose bracket
    /// every InlineData row as well as every Fact.
    /// </summary>
    public SmartPrefsTests() => Prefs.Reset();

    public void Dispose() => Prefs.Reset();

    [Fact]
    public void CryptoIsLowercaseHexSha1OfUtf8()
    {
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", SmartPrefs.Crypto("abc"));
        // Worked out with sha1sum over the UTF-8 bytes of "i_brn7q2vx4_<salt>_5", one per configured salt.
        string[] expected =
        [
            "c789d7464ae547f8ee248db8f1254cb36cab13a2",
            "4f7bc15f1013cd295fa6d253376f2eac9cb02c09",
            "0e4699486b4b1ea776238a5763fc4570917f098d",
        ];

        SmartPrefs.SetInt(key, 5);

        // The write picks the salt itself, so the stored index tells which of the three digests to
        // expect.
        Assert.Equal(expected[Prefs.GetInt(key + "_used_key")], Prefs.GetString(key + "_enc_check"));
    }

    [Fact]
    public void IntReadsBackUntilItsValueIsEditedOutsideTheGame()
    {
        Assert.Equal(7, SmartPrefs.GetInt(key, 7));

        SmartPrefs.SetInt(key, 5);
        Assert.Equal(5, SmartPrefs.GetInt(key, 0));

        string digest = Prefs.GetString(key + "_enc_check");
        // Writing through Prefs changes the value alone. The digest still covers 5, so the read of
        // 500 fails its check and gives the default.
        Prefs.SetInt(key, 500);

        Assert.Equal(0, SmartPrefs.GetInt(key, 0));
        // A failed check repairs nothing: all three entries stay for the next write to replace.
        Assert.Equal(500, Prefs.GetInt(key));
        Assert.Equal(digest, Prefs.GetString(key + "_enc_check"));
    }

    [Theory]
    [InlineData("digest edited")]
    [InlineData("digest deleted")]
    [InlineData("salt index 3")]
    [InlineData("salt index -1")]
    [InlineData("salt index swapped")]
    public void EditedDigestEntriesReadAsDefault(string edit)
    {
        SmartPrefs.SetInt(key, 5);
        // Kept so that the swap case can choose an index that surely differs from the one in use.
        int salt = Prefs.GetInt(key + "_used_key");

        switch (edit)
        {
            case "digest edited":
                // Has the 40 characters of a SHA-1 hex digest, so its length does not give it
                // away.
                Prefs.SetString(key + "_enc_check", new string('0', 40));
                break;
            case "digest deleted":
                Prefs.DeleteKey(key + "_enc_check");
                break;
            case "salt index 3":
                // The salts have indexes 0 to 2. This case and the -1 case step just past either
                // end, and the read must give the default instead of throwing.
                Prefs.SetInt(key + "_used_key", 3);
                break;
            case "salt index -1":
                Prefs.SetInt(key + "_used_key", -1);
                break;
            case "salt index swapped":
                // Stays in range but names another salt, for example 2 becomes (2 + 1) % 3 = 0, so
                // the recomputed digest differs from the stored one.
                Prefs.SetInt(key + "_used_key", (salt + 1) % 3);
                break;
        }

        Assert.Equal(-9, SmartPrefs.GetInt(key, -9));
        // A bool is read from the same int entry, so the failed check must give the bool's own
        // default too.
        Assert.True(SmartPrefs.GetBool(key, true));
    }

    [Fact]
    public void ValueWrittenWithoutDigestReadsAsDefaultButIsPresent()
    {
        Prefs.SetInt(key, 5);

        // HasKey reports presence without checking the digest, so it can be true while each read
        // gives the default.
        Assert.True(SmartPrefs.HasKey(key));
        Assert.Equal(3, SmartPrefs.GetInt(key, 3));
    }

    [Fact]
    public void ReadUnderAnotherTypeTagGivesDefault()
    {
        SmartPrefs.SetInt(key, 5);
        // The tag is part of the digested text: "i" for ints, "f" for floats, "s" for strings. A
        // digest made for one tag therefore does not verify under another.
        Assert.Equal("none", SmartPrefs.GetString(key, "none"));
        Assert.Equal(1.5f, SmartPrefs.GetFloat(key, 1.5f));

        SmartPrefs.SetString(key, "5");
        Assert.Equal(9, SmartPrefs.GetInt(key, 9));
        // Strings and longs share the tag "s".
        Assert.Equal(5L, SmartPrefs.GetLong(key, 9L));
    }

    [Fact]
    public void RepeatedWritesDrawEverySaltAndAllReadBack()
    {
        var seen = new HashSet<int>();
        var digests = new HashSet<string>();

        // With an even draw, the chance that 60 writes miss one of the three salts is about 3 *
        // (2/3)^60, below one in a billion.
        for (int n = 0; n < 60; n++)
        {
            SmartPrefs.SetInt(key, 5);
            seen.Add(Prefs.GetInt(key + "_used_key"));
            digests.Add(Prefs.GetString(key + "_enc_check"));
            Assert.Equal(5, SmartPrefs.GetInt(key, 0));
        }

        Assert.Equal([0, 1, 2], seen.Order());
        // The value is 5 each time, so the digest varies with the salt alone and there is exactly
        // one per salt.
        Assert.Equal(3, digests.Count);
    }

    [Theory]
    [InlineData(1L << 40)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(-1L)]
    public void LongRoundTripsAsItsDecimalText(long value)
    {
        SmartPrefs.SetLong(key, value);

        Assert.Equal(value, SmartPrefs.GetLong(key, 0));
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), SmartPrefs.GetString(key, ""));
    }

    [Fact]
    public void LongDefaultsAndUnparsableText()
    {
        // 1L << 35 does not fit in an int, so a default cut to 32 bits would show here.
        Assert.Equal(1L << 35, SmartPrefs.GetLong(key, 1L << 35));

        SmartPrefs.SetString(key, "not a number");
        // The digest is valid for this text, so the check passes and only the parsing fails. That
        // path gives 0, not the caller's 42.
        Assert.Equal(0L, SmartPrefs.GetLong(key, 42));

        // The digest of "not a number" is still in place, so 77 fails the check and the default
        // comes back, although the text would parse.
        Prefs.SetString(key, "77");
        Assert.Equal(42L, SmartPrefs.GetLong(key, 42));
    }

    [Fact]
    public void FloatDigestCoversOnlyThreeDecimals()
    {
        SmartPrefs.SetFloat(key, 0.2f);
        // Comparing the bits shows that the stored float keeps its full precision; only the
        // digested text is cut to thousandths.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.2f), BitConverter.SingleToInt32Bits(SmartPrefs.GetFloat(key, -1f)));

        // 0.2 and 0.2004 both give floor(value * 1000) = 200, so the old digest still verifies.
        // 0.201 gives 201 and is refused.
        Prefs.SetFloat(key, 0.2004f);
        Assert.Equal(0.2004f, SmartPrefs.GetFloat(key, -1f));

        Prefs.SetFloat(key, 0.201f);
        Assert.Equal(-1f, SmartPrefs.GetFloat(key, -1f));
    }

    /// <summary>
    /// Floor rounds down, so -0.0004 becomes -0.4 and then -1. 12345.678 becomes 12345678, which as
    /// a float prints with seven digits as 1.234568E+07, and de-DE must not turn that point into a
    /// comma.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "", "250")]
    [InlineData(2.5f, "", "2500")]
    [InlineData(-0.0004f, "", "-1")]
    [InlineData(9999.999f, "", "9999999")]
    [InlineData(12345.678f, "", "1.234568E+07")]
    [InlineData(12345.678f, "de-DE", "1.234568E+07")]
    public void FloatDigestTextIsFloorOfThousandfoldInvariantOfCulture(float value, string culture, string text)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // The empty culture name selects the invariant culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            SmartPrefs.SetFloat(key, value);

            string salt = Config.PrefsSalts[Prefs.GetInt(key + "_used_key")];
            Assert.Equal(SmartPrefs.Crypto($"f_{Config.PrefsPrivateKey}_{salt}_{text}"), Prefs.GetString(key + "_enc_check"));
            Assert.Equal(value, SmartPrefs.GetFloat(key, 0f));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void FloatDigestWrittenInTheCurrentCultureStillVerifies()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Builds the three entries by hand, with the decimal comma that de-DE puts in the
            // digested text. The read must accept that form as well as the invariant one that
            // SetFloat writes.
            Prefs.SetFloat(key, 12345.678f);
            Prefs.SetInt(key + "_used_key", 0);
            Prefs.SetString(key + "_enc_check", SmartPrefs.Crypto($"f_{Config.PrefsPrivateKey}_{Config.PrefsSalts[0]}_1,234568E+07"));
            Assert.Equal(12345.678f, SmartPrefs.GetFloat(key, 0f));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void BoolIsStoredAsIntAndDefaultsWhenMissing()
    {
        Assert.True(SmartPrefs.GetBool(key, true));
        Assert.False(SmartPrefs.GetBool(key, false));

        SmartPrefs.SetBool(key, false);
        Assert.False(SmartPrefs.GetBool(key, true));
        // The plain default of -1 tells a stored 0 from a missing entry.
        Assert.Equal(0, Prefs.GetInt(key, -1));

        SmartPrefs.SetBool(key, true);
        Assert.True(SmartPrefs.GetBool(key, false));
        Assert.Equal(1, Prefs.GetInt(key, -1));
    }

    [Fact]
    public void DeleteKeyRemovesValueAndBothDigestEntries()
    {
        SmartPrefs.SetInt(key, 5);
        Assert.True(Prefs.HasKey(key + "_enc_check") && Prefs.HasKey(key + "_used_key"));

        SmartPrefs.DeleteKey(key);

        Assert.False(SmartPrefs.HasKey(key));
        Assert.False(Prefs.HasKey(key + "_enc_check"));
        Assert.False(Prefs.HasKey(key + "_used_key"));
        Assert.Equal(8, SmartPrefs.GetInt(key, 8));
        Assert.Equal("d", SmartPrefs.GetString(key, "d"));
    }
}
