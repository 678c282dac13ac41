using Brantoleum.RankServer.Accounts;

namespace Brantoleum.RankServer.Tests;

/// <summary>What is left of a name once the characters that no player can see, or that disturb the text around them, are dropped.</summary>
public sealed class PlayerNameTests
{
    public static TheoryData<string, string> Names => new()
    {
        // Invisible or text-turning characters go, alone or inside a name.
        { "abc\u202Edef", "abcdef" },
        { "\u200B\u200B", "" },
        { "a\u200Cb\u200Dc", "abc" },
        { "\uFEFFname\u2060", "name" },
        { "soft\u00ADhyphen", "softhyphen" },
        { "\u2066iso\u2067la\u2068ted\u2069", "isolated" },
        { "\u3164\u3164", "" },
        { "\u2800", "" },
        { "\u115F\u1160\uFFA0", "" },
        { "tag\U000E0041\U000E007F", "tag" },
        { "non\uFDD0\uFFFE\U0001FFFF", "non" },
        { "pri\uE000vate\U000F0000", "private" },
        { "line\u2028break\u2029", "linebreak" },
        { "  \u200B  ", "" },
        // Letters, marks, digits, punctuation and symbols of any script stay.
        { "Zoë-Ñandú №7", "Zoë-Ñandú №7" },
        { "दिल्ली", "दिल्ली" },
        { "محمد", "محمد" },
        { "東京タワー", "東京タワー" },
        { "한국어", "한국어" },
        { "a\u0301", "a\u0301" },
        { "★♪€", "★♪€" },
        // Emoji keep their joiners and selectors; a joiner that joins no emoji goes.
        { "👨\u200D👩\u200D👧", "👨\u200D👩\u200D👧" },
        { "❤\uFE0F\u200D🔥", "❤\uFE0F\u200D🔥" },
        { "👍🏽\u200D👍", "👍🏽\u200D👍" },
        { "👍\u200D", "👍" },
        { "a\u200D👍", "a👍" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void OnlyVisibleTextIsKept(string sent, string kept) => Assert.Equal(kept, PlayerNames.Clean(sent, 20));

    [Fact]
    public void UnpairedSurrogatesAreDropped() =>
        // Built here: test data passed through the runner would have them replaced already.
        Assert.Equal("xy😀", PlayerNames.Clean(new string(['x', '\uD800', 'y', '\uDC00', '\uD83D', '\uDE00']), 20));
}
