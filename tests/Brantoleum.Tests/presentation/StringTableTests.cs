/*
 * Checks how language files are read and chosen, first on small made-up inputs and then on the
 * files that ship with the game. The first class feeds bytes, nation codes, locale names and
 * command-line texts to LangManager and compares the answers with fixed tables. The second loads
 * the shipped files through the same ReadTable and compares them line by line with the English
 * one, since a text is found by its line number alone. A line added to one language must therefore
 * be added at the same place in the others.
 */
using System.Text;
using System.Text.RegularExpressions;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Tests.Presentation;

/// <summary>The string file format, the file names by nation code and the system-language rule.</summary>
public sealed class StringTableTests
{
    /// <summary>
    /// Each row is a label, the file's bytes and the strings expected from them. CR LF has to count
    /// as one line end: taken as two, a CR LF b would show an empty line after a and end the table
    /// there. A line end after the last string adds no empty string, and a byte-order mark does not
    /// become part of the first one.
    /// </summary>
    public static TheoryData<string, byte[], string[]> Files => new()
    {
        { "LF", Utf8("a\nb\nc"), ["a", "b", "c"] },
        { "CR LF", Utf8("a\r\nb\r\nc\r\n"), ["a", "b", "c"] },
        { "CR", Utf8("a\rb\rc\r"), ["a", "b", "c"] },
        { "mixed ends", Utf8("a\r\nb\rc\nd"), ["a", "b", "c", "d"] },
        { "byte-order mark", [0xEF, 0xBB, 0xBF, .. Utf8("한국어\n日本語")], ["한국어", "日本語"] },
        { "empty line ends the table", Utf8("a\nb\n\nc\nd"), ["a", "b"] },
        { "empty CR LF line ends it too", Utf8("a\r\n\r\nc"), ["a"] },
        { "empty file", [], [] },
        { "first line empty", Utf8("\nb"), [] },
        { "backslash n kept as written", Utf8("one\\ntwo"), ["one\\ntwo"] },
    };

    /// <summary>
    /// The first argument only names the case in the test report.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void ReadsOneStringPerLineUpToTheFirstEmptyLine(string _, byte[] file, string[] expected)
    {
        var table = new List<string>();
        LangManager.ReadTable(file, table);
        Assert.Equal(expected, table);
    }

    [Fact]
    public void ALineFortyThatIsEmptyLeavesFortyStrings()
    {
        string text = string.Join("\n", Enumerable.Range(0, 40).Select(i => "s" + i)) + "\n\nafter\n";
        var table = new List<string>();
        LangManager.ReadTable(Utf8(text), table);
        Assert.Equal(40, table.Count);
    }

    /// <summary>
    /// Codes without a file of their own, the marker values of the enum and even a number outside
    /// it fall back to lang/str instead of failing.
    /// </summary>
    [Theory]
    [InlineData(eNATIONCODE.KO, "lang/str_ko")]
    [InlineData(eNATIONCODE.EN, "lang/str_en")]
    [InlineData(eNATIONCODE.JP, "lang/str_jp")]
    [InlineData(eNATIONCODE.CN, "lang/str_cn")]
    [InlineData(eNATIONCODE.TW, "lang/str_tw")]
    [InlineData(eNATIONCODE.RU, "lang/str_ru")]
    [InlineData(eNATIONCODE.SP, "lang/str_sp")]
    [InlineData(eNATIONCODE.FR, "lang/str_fr")]
    [InlineData(eNATIONCODE.TR, "lang/str_tr")]
    [InlineData(eNATIONCODE.DE, "lang/str_de")]
    [InlineData(eNATIONCODE.ID, "lang/str_id")]
    [InlineData(eNATIONCODE.GB, "lang/str")]
    [InlineData(eNATIONCODE.NZ, "lang/str")]
    [InlineData(eNATIONCODE.MAX, "lang/str")]
    [InlineData(eNATIONCODE.eNATIONCODE_ALL, "lang/str")]
    [InlineData(eNATIONCODE.eNATIONCODE_NONE, "lang/str")]
    [InlineData((eNATIONCODE)(-1), "lang/str")]
    public void FileNameFollowsTheNationCode(eNATIONCODE code, string file) => Assert.Equal(file, LangManager.NationFile(code));

    /// <summary>
    /// The language and region may be joined by a hyphen or an underscore, and an encoding or
    /// modifier after them is ignored. Chinese needs a region or script to choose between CN and
    /// TW, so a bare zh gives English. Russian, German, Turkish and Indonesian give English too,
    /// although each has a file: those are reached by naming the code, not from the system
    /// language.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", eNATIONCODE.KO)]
    [InlineData("ko_KR.UTF-8", eNATIONCODE.KO)]
    [InlineData("ja-JP", eNATIONCODE.JP)]
    [InlineData("ja_JP.eucJP", eNATIONCODE.JP)]
    [InlineData("zh-CN", eNATIONCODE.CN)]
    [InlineData("zh-Hans", eNATIONCODE.CN)]
    [InlineData("zh_CN.UTF-8", eNATIONCODE.CN)]
    [InlineData("zh-TW", eNATIONCODE.TW)]
    [InlineData("zh-Hant", eNATIONCODE.TW)]
    [InlineData("zh-Hant-HK", eNATIONCODE.TW)]
    [InlineData("zh_TW.UTF-8", eNATIONCODE.TW)]
    [InlineData("zh", eNATIONCODE.EN)]
    [InlineData("es-ES", eNATIONCODE.SP)]
    [InlineData("es_MX.UTF-8", eNATIONCODE.SP)]
    [InlineData("fr-FR", eNATIONCODE.FR)]
    [InlineData("fr_CA.UTF-8@euro", eNATIONCODE.FR)]
    [InlineData("ru-RU", eNATIONCODE.EN)]
    [InlineData("de-DE", eNATIONCODE.EN)]
    [InlineData("tr-TR", eNATIONCODE.EN)]
    [InlineData("id-ID", eNATIONCODE.EN)]
    [InlineData("en-GB", eNATIONCODE.EN)]
    [InlineData("C", eNATIONCODE.EN)]
    [InlineData("C.UTF-8", eNATIONCODE.EN)]
    [InlineData("POSIX", eNATIONCODE.EN)]
    [InlineData("", eNATIONCODE.EN)]
    public void SystemLanguageGivesItsNationCode(string locale, eNATIONCODE code) => Assert.Equal(code, LangManager.NationCodeOfLocale(locale));

    /// <summary>
    /// Case and surrounding blanks do not matter, but the whole code must match, so russian is not
    /// taken for ru. The marker max is refused although the enum has a member of that name.
    /// </summary>
    [Theory]
    [InlineData("ru", eNATIONCODE.RU)]
    [InlineData("JP", eNATIONCODE.JP)]
    [InlineData(" tw ", eNATIONCODE.TW)]
    [InlineData("gb", eNATIONCODE.GB)]
    [InlineData("max", null)]
    [InlineData("russian", null)]
    [InlineData("", null)]
    public void CommandLineNamesACodeBySuffix(string text, eNATIONCODE? code) => Assert.Equal(code, LangManager.ParseNationCode(text));

    /// <summary>
    /// The two sets of numbers are kept by hand in two places; a TextIndex value that drifts from
    /// its StringIndex constant would show another line's text.
    /// </summary>
    [Fact]
    public void NamedTextIndexesAreTheTableIndexes()
    {
        Assert.Equal(StringIndex.YourRank, (int)TextIndex.YourRank);
        Assert.Equal(StringIndex.ClearTime, (int)TextIndex.ClearTime);
        Assert.Equal(StringIndex.Rank, (int)TextIndex.Rank);
        Assert.Equal(StringIndex.StatSlotUnlockMsg, (int)TextIndex.StatSlotUnlockMsg);
        Assert.Equal(StringIndex.BestTime, (int)TextIndex.BestTime);
        Assert.Equal(StringIndex.NowTime, (int)TextIndex.NowTime);
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}

/// <summary>The shipped string files: complete, aligned with each other and with the index map.</summary>
public sealed class ShippedStringFileTests
{
    /// <summary>
    /// The fallback file str is held to the same line layout as the named languages.
    /// </summary>
    private static readonly string[] s_Files = ["str_en", "str", "str_ko", "str_jp", "str_cn", "str_tw", "str_ru", "str_sp", "str_fr", "str_tr", "str_de", "str_id"];

    /// <summary>
    /// A file that is not shipped stops the test here with its name, rather than as a null
    /// reference later on.
    /// </summary>
    private static List<string> Table(string file)
    {
        byte[] bytes = TextResources.Load("lang/" + file) ?? throw new Xunit.Sdk.XunitException($"lang/{file} is not shipped");
        var table = new List<string>();
        LangManager.ReadTable(bytes, table);
        return table;
    }

    /// <summary>
    /// Collects the public int constants of StringIndex by reflection, so a new index is checked
    /// without touching this test. The names left out only mark the ends of ranges; a new range
    /// marker has to be added to that list or it will be treated as a line in use.
    /// </summary>
    private static IEnumerable<int> UsedIndexes() =>
        typeof(StringIndex).GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(int)
                                                   && f.Name is not (nameof(StringIndex.ScreensFirst) or nameof(StringIndex.ScreensLast)
                                                       or nameof(StringIndex.LevelUpMentFirst) or nameof(StringIndex.LevelUpMentLast) or nameof(StringIndex.Last)))
            .Select(f => (int)f.GetValue(null)!);

    public static TheoryData<string> FileNames => new(s_Files);

    [Theory]
    [MemberData(nameof(FileNames))]
    public void EveryFileRunsToTheLastIndexWithTheSameLinesFilled(string file)
    {
        List<string> english = Table("str_en");
        List<string> table = Table(file);

        // Last is itself an index, so the table needs at least Last + 1 strings. An empty line
        // inside a file would end its table early and show up here, which is why unused lines
        // carry the FreeLine text.
        Assert.True(table.Count > StringIndex.Last, $"{file} stops at line {table.Count}");
        // A line must be free in both files or filled in both; one that differs usually means that
        // the lines after it have shifted.
        for (int i = 0; i <= StringIndex.Last; i++)
            Assert.True((english[i] == StringIndex.FreeLine) == (table[i] == StringIndex.FreeLine), $"{file} line {i}: \"{table[i]}\", English \"{english[i]}\"");
        foreach (int used in UsedIndexes())
            Assert.NotEqual(StringIndex.FreeLine, table[used]);
        // The level-up texts have constants only for their two ends, so the lines between are
        // checked by walking the range.
        for (int i = StringIndex.LevelUpMentFirst; i <= StringIndex.LevelUpMentLast; i++)
            Assert.NotEqual(StringIndex.FreeLine, table[i]);
    }

    [Theory]
    [MemberData(nameof(FileNames))]
    public void EveryPatternKeepsTheEnglishPlaceholdersAndLineBreaks(string file)
    {
        List<string> english = Table("str_en");
        List<string> table = Table(file);
        for (int i = 0; i <= StringIndex.Last; i++)
        {
            string[] wanted = Placeholders(english[i]);
            Assert.True(wanted.SequenceEqual(Placeholders(table[i])), $"{file} line {i}: \"{table[i]}\" does not hold {string.Join(" ", wanted)}");
            // The line break meant here is the two characters backslash and n, which ReadTable
            // leaves as written.
            Assert.Equal(Count(english[i], "\\n"), Count(table[i], "\\n"));
        }
    }

    [Theory]
    [MemberData(nameof(FileNames))]
    public void NoTranslatedSentenceIsLeftInEnglish(string file)
    {
        // str_en would only be compared with itself, and the fallback file is exempt as well.
        if (file is "str_en" or "str") return;
        List<string> english = Table("str_en");
        List<string> table = Table(file);
        for (int i = 0; i <= StringIndex.Last; i++)
        {
            // Two or more runs of at least four letters count as a sentence. Best Time has two and
            // must differ from English, while Level Up has one and may stay the same.
            bool sentence = Regex.Matches(english[i], @"\p{L}{4,}").Count >= 2;
            if (sentence) Assert.True(english[i] != table[i], $"{file} line {i} is still English: \"{table[i]}\"");
        }
    }

    [Fact]
    public void EveryLanguageInTheListHasItsOwnFile()
    {
        foreach ((eNATIONCODE code, string ownName) in LangManager.Languages)
        {
            Assert.True(TextResources.Exists(LangManager.NationFile(code)), $"{ownName} has no file");
            // The fallback file exists too, so the check above would pass for a listed language
            // that has no file of its own.
            Assert.NotEqual("lang/str", LangManager.NationFile(code));
        }
    }

    /// <summary>
    /// Sorting lets a translation change the word order: {1} of {0} and {0} of {1} both give {0},
    /// {1}. Repeats and format parts such as {0:N0} still have to match.
    /// </summary>
    private static string[] Placeholders(string s) => [.. Regex.Matches(s, @"\{\d+[^}]*\}").Select(m => m.Value).Order()];

    /// <summary>
    /// Counts by the length lost when the part is removed: a\nb\nc has 7 characters, 3 remain, and
    /// 4 / 2 gives 2. The part must not be empty.
    /// </summary>
    private static int Count(string s, string part) => (s.Length - s.Replace(part, "").Length) / part.Length;
}
