/*
 * Checks how a ranking row in JSON becomes the name, score and own-row flag a player sees, and how
 * the conversions and formatters around it treat odd values. The account name and the hide option
 * are static on RealTimeRankManager, so a RankingScene resets that class before and after each
 * test that touches it. What a row test sets must therefore come after the scene opens and before
 * RankerRecord.Set. The remaining tests call static helpers directly and need no scene.
 */
using System.Text.Json.Nodes;
using Brantoleum.Platform;
using Brantoleum.Ranking;

namespace Brantoleum.Tests.Ranking;

/// <summary>Ranking rows as shown, and the tolerant JSON conversions under them.</summary>
[Collection("Engine")]
public sealed class RankRowAndJsonTests
{
    /// <summary>
    /// The player's own row shows the account name whatever the server sent, and isme counts when
    /// it is 1, "1" or true. Another player's name is cut only while hiding is on: Merger7 and
    /// Zoëya keep four letters, but four-letter abcd keeps one. Another's empty name becomes
    /// player*** even with hiding off.
    /// </summary>
    [Theory]
    [InlineData("""{"rank":1,"isme":1,"name":"server","score":5}""", false, true, "local")]
    [InlineData("""{"rank":1,"isme":"1","name":"server","score":5}""", false, true, "local")]
    [InlineData("""{"rank":1,"isme":"0","name":"server","score":5}""", false, false, "server")]
    [InlineData("""{"rank":1,"isme":true,"name":"","score":5}""", true, true, "local")]
    [InlineData("""{"rank":1,"isme":0,"name":"","score":5}""", false, false, "player***")]
    [InlineData("""{"rank":1,"isme":0,"name":"Merger7","score":5}""", true, false, "Merg***")]
    [InlineData("""{"rank":1,"isme":0,"name":"Zoëya","score":5}""", true, false, "Zoëy***")]
    [InlineData("""{"rank":1,"isme":0,"name":"abcd","score":5}""", true, false, "a***")]
    public void RowsShowTheLocalNameForThePlayerAndMaskOthersWhenAsked(string row, bool hide, bool isme, string name)
    {
        using var scene = new RankingScene("");
        RealTimeRankManager.SetAccountName("local");
        RealTimeRankManager.OptionNameHide = hide;
        var record = new RankerRecord();
        record.Set(JsonNode.Parse(row));
        Assert.Equal((isme, name, 5L), (record.isme, record.name, record.score));
    }

    [Fact]
    public void ThePlayersOwnRowWithoutAnyNameShowsStars()
    {
        using var scene = new RankingScene("");
        var record = new RankerRecord();
        // The row has no name and this test sets no account name to replace it, so only the stars
        // are left to show.
        record.Set(JsonNode.Parse("""{"rank":2,"isme":1,"name":"","score":0}"""));
        Assert.Equal("★★★", record.name);
    }

    [Fact]
    public void RandomNamesAreThePrefixAndSixDigits()
    {
        using var scene = new RankingScene("");
        for (int i = 0; i < 200; i++)
        {
            // The name is random, so one draw would prove little. The slice [6..] below drops the
            // six letters of the prefix.
            string name = RealTimeRankManager.GetRandomName("merger");
            Assert.Matches("^merger[0-9]{6}$", name);
            Assert.InRange(int.Parse(name[6..]), 100000, 999998);
        }
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1, so keeping the low 32 bits leaves 1. Fractions drop toward zero,
    /// text counts only if the whole of it is a number, and null, true or an array give 0.
    /// </summary>
    [Theory]
    [InlineData("null", 0)]
    [InlineData("7", 7)]
    [InlineData("4294967297", 1)]
    [InlineData("-2.9", -2)]
    [InlineData("\"12\"", 12)]
    [InlineData("\"12x\"", 0)]
    [InlineData("true", 0)]
    [InlineData("[1]", 0)]
    public void ToIntReadsEveryKindOfValue(string json, int expected) =>
        Assert.Equal(expected, JsonReader.ToInt(JsonNode.Parse(json)));

    /// <summary>
    /// As floats, the text 2.25 gives 2.2 and 2.35 gives 2.4, rounded to one decimal, while the
    /// number 3.75 keeps both. As a long, text with a fraction gives 0, but the number 3.75 is
    /// truncated to 3.
    /// </summary>
    [Theory]
    [InlineData("""{"v":null}""", 0L, false, 0f)]
    [InlineData("""{"v":9000000000}""", 9000000000L, true, 9e9f)]
    [InlineData("""{"v":"0"}""", 0L, false, 0f)]
    [InlineData("""{"v":"1"}""", 1L, true, 1f)]
    [InlineData("""{"v":"2.25"}""", 0L, false, 2.2f)]
    [InlineData("""{"v":"2.35"}""", 0L, false, 2.4f)]
    [InlineData("""{"v":false}""", 0L, false, 0f)]
    [InlineData("""{"v":3.75}""", 3L, true, 3.75f)]
    public void MemberConversions(string json, long asLong, bool asBool, float asFloat)
    {
        JsonNode? node = JsonNode.Parse(json);
        Assert.Equal((asLong, asBool, asFloat), (JsonReader.ToLong(node, "v"), JsonReader.ToBool(node, "v"), JsonReader.ToFloat(node, "v")));
    }

    [Fact]
    public void MissingMembersThrowAndNullMembersAreNotContained()
    {
        JsonNode? node = JsonNode.Parse("""{"a":null,"b":"x","when":"2024-05-01T10:30:00"}""");
        Assert.False(JsonReader.ContainsKey(node, "a"));
        Assert.True(JsonReader.ContainsKey(node, "b"));
        Assert.False(JsonReader.ContainsKey(JsonNode.Parse("[1]"), "b"));
        Assert.Equal("", JsonReader.ToString(node, "a"));
        // An absent member throws, unlike one present with null, which reads as an empty string
        // above.
        Assert.Throws<KeyNotFoundException>(() => JsonReader.ToInt(node, "c"));
        Assert.Equal(new DateTime(2024, 5, 1, 10, 30, 0), JsonReader.ToDateTime(node, "when"));
        Assert.Equal(DateTime.MinValue, JsonReader.ToDateTime(node, "b"));
    }

    /// <summary>
    /// A unit starts just above its threshold, not on it: 1000 stays in full and 1001 / 1000 =
    /// 1.001 prints as 1.00K; 1000000 is still 1000.00K.
    /// </summary>
    [Theory]
    [InlineData(-5L, "-5")]
    [InlineData(1000L, "1000")]
    [InlineData(1001L, "1.00K")]
    [InlineData(1500L, "1.50K")]
    [InlineData(1000000L, "1000.00K")]
    [InlineData(1000001L, "1.00M")]
    [InlineData(2500000L, "2.50M")]
    [InlineData(1000000001L, "1.00G")]
    [InlineData(3000000000000L, "3.00T")]
    public void ScoresShowInFullUpTo1000AndScaledAbove(long score, string text) =>
        Assert.Equal(text, RankSlot.ConvertScore(score));

    [Fact]
    public void LanguageNamesFollowThePhoneEnginesList()
    {
        Assert.Equal("Korean", Device.LanguageName(new System.Globalization.CultureInfo("ko-KR")));
        Assert.Equal("ChineseTraditional", Device.LanguageName(new System.Globalization.CultureInfo("zh-TW")));
        Assert.Equal("ChineseSimplified", Device.LanguageName(new System.Globalization.CultureInfo("zh-CN")));
        Assert.Equal("Norwegian", Device.LanguageName(new System.Globalization.CultureInfo("nb-NO")));
        Assert.Equal("Unknown", Device.LanguageName(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void RequestBodiesAreTheBytesAJsonObjectWithTheSameMembersGives()
    {
        // Names in every script, characters JSON and HTML escape, a missing value, numbers at their ends.
        foreach (string? name in (string?[])["Kim 김민준", "a\"b\\c", "<tag>&'", "tab\tnew\nline", "😀", null, ""])
        {
            byte[] body = JsonBody.Begin().Add("encrypt", 0).Add("userid", name).Add("score", long.MaxValue).Add("idx", -1).End();
            // The members follow the order of the Add calls because the texts are compared
            // character by character, so another order would fail.
            var same = new JsonObject { ["encrypt"] = 0, ["userid"] = name, ["score"] = long.MaxValue, ["idx"] = -1 };
            Assert.Equal(same.ToJsonString(), System.Text.Encoding.UTF8.GetString(body));
        }
        // A body is whole on its own: the next one starts empty.
        Assert.Equal("{}", System.Text.Encoding.UTF8.GetString(JsonBody.Begin().End()));
    }
}
