/*
 * Drives the three ranking screens the way a player would, through their button methods, typed
 * keys and frames of a headless game. Each test opens a RankingScene, builds the screens with
 * Build, then runs frames so that input, animation and server answers take effect. Tests of the
 * list also start a CannedServer and count the requests it received. Account name, token and
 * preferences are static, so the scene has to be created before a test sets them.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Ranking;

namespace Brantoleum.Tests.Ranking;

/// <summary>The ranking list, the rank banner and the name entry, built as the play scene builds them.</summary>
[Collection("Engine")]
public sealed class RankScreenTests
{
    [Fact]
    public void TheListFetchesOnceIn10SecondsAndColoursTheRows()
    {
        // Declared before the scene so that it is disposed after it: the scene's Dispose still
        // waits for requests in flight, which the stub must answer.
        using var stub = new CannedServer();
        using var scene = new RankingScene(stub.Origin);
        RankScreens.Screens screens = Build(scene);
        RealTimeRankManager.Init("brantoleum", "key");
        RealTimeRankManager.accountIndex = 3;
        // Index and token are set by hand, so the test has an account without a login exchange
        // using up canned answers.
        RealTimeRankManager.webServerToken = "0123456789abcdef";
        // The stub repeats its last answer, so this body serves the second fetch too. Ranks 1 and
        // 3 are expected in the top colour, and the player's own row at rank 4 in its own.
        stub.Answer("""{"error":0,"myrank":4,"rank":[{"rank":1,"isme":0,"name":"a","score":1500},{"rank":3,"isme":0,"name":"b","score":9},{"rank":4,"isme":1,"name":"me","score":8}]}""");
        RankListPanel list = screens.List;

        list.ShowList();
        Assert.True(list.RefreshIcon!.ActiveSelf);
        // Game time stands still while the list is open, and closing has to set the scale back to
        // 1.
        Assert.Equal(0f, Time.TimeScale);
        scene.WaitForAnswers();
        Assert.False(list.RefreshIcon.ActiveSelf);
        Assert.Equal("4", list.myRankLabel!.Text);
        // The answer holds three rows, so the fourth slot must stay hidden.
        Assert.Equal([true, true, true, false], list.SlotList.Take(4).Select(s => s.GameObject.ActiveSelf));
        Assert.Equal("1.50K", list.SlotList[0].score!.Text);
        Assert.Equal([RankSlot.ColorTop, RankSlot.ColorTop, RankSlot.ColorMine], list.SlotList.Take(3).Select(s => s.GetComponent<UiImage>()!.Color));

        list.OnButtonClose();
        Assert.Equal(1f, Time.TimeScale);
        // Five seconds after the fetch the list reopens from what it has: no refresh icon and
        // still one request.
        scene.Game.Seconds(5);
        list.ShowList();
        Assert.False(list.RefreshIcon.ActiveSelf);
        Assert.Single(stub.Received, r => r.Path.EndsWith("/list"));
        list.OnButtonClose();

        // 5 + 6 = 11 seconds have now passed, more than the 10 that hold back a new fetch.
        scene.Game.Seconds(6);
        list.ShowList();
        scene.WaitForAnswers();
        Assert.Equal(2, stub.Received.Count(r => r.Path.EndsWith("/list")));
    }

    [Fact]
    public void TheListOpensScrolledToTheTop()
    {
        using var stub = new CannedServer();
        using var scene = new RankingScene(stub.Origin);
        RankListPanel list = Build(scene).List;

        list.ShowList();
        list.ScrollCtrlView.ScrollTo(200);
        // Makes sure the scroll moved at all; otherwise the final check for 0 would prove nothing.
        Assert.True(list.ScrollCtrlView.Offset > 0);
        list.OnButtonClose();
        list.ShowList();
        Assert.Equal(0f, list.ScrollCtrlView.Offset);
    }

    [Fact]
    public void TheBannerCountsFrom100OnItsFirstShowingAndIgnoresCallsWhileShown()
    {
        using var scene = new RankingScene("");
        RankUpdatePanel banner = Build(scene).Banner;
        var shown = new List<string>();

        // A rank of 0 shows no banner.
        banner.CheckUpdate(0, 5);
        Assert.False(banner.IsShow);
        banner.CheckUpdate(40, 0);
        Assert.Equal("100", banner.RankLabel!.Text);
        // Comes while the banner is up and must change nothing: the count below still ends at 40,
        // not 1.
        banner.CheckUpdate(1, 2);
        // The limit of 400 frames keeps a banner that stays up from hanging the test; the check
        // after the loop then fails.
        for (int i = 0; i < 400 && banner.IsShow; i++)
        {
            scene.Game.Frames(1);
            // Stores a text only when it changes, so the count below measures distinct steps, and
            // the order check shows that the number never rises.
            if (shown.Count == 0 || shown[^1] != banner.RankLabel.Text) shown.Add(banner.RankLabel.Text);
        }

        Assert.False(banner.IsShow);
        Assert.Equal("100", shown[0]);
        Assert.Equal("40", shown[^1]);
        Assert.True(shown.Count > 10);
        Assert.Equal(shown.Select(int.Parse).OrderDescending(), shown.Select(int.Parse));

        // The next banner without a previous rank counts from 100 above the last one.
        banner.CheckUpdate(30, 0);
        // The last banner ended at 40, so this one starts at 40 + 100 = 140.
        Assert.Equal("140", banner.RankLabel.Text);
    }

    [Fact]
    public void TheNameEntryTakesTypedLettersAndFallsBackToTheSuggestion()
    {
        using var scene = new RankingScene("");
        UsernameInputPanel entry = Build(scene).NameEntry;
        int confirmed = 0;

        entry.Show(() => confirmed++);
        Assert.Matches("^(player|merger|bouncer)[0-9]{6}$", entry.nameInput!.Placeholder);
        Assert.True(entry.nameInput.IsFocused);
        // Typed text and keys take effect when a frame runs, so each gets its own. Backspace
        // removes the "x", Enter submits, and the leading spaces are trimmed, while the inner one
        // stays.
        scene.Game.Backend.Type("  Zoë 名x");
        scene.Game.Frames(1);
        scene.Game.Backend.PressKey(Key.Backspace);
        scene.Game.Frames(1);
        scene.Game.Backend.PressKey(Key.Enter);
        scene.Game.Frames(1);
        Assert.Equal(("Zoë 名", 1, false), (RealTimeRankManager.userID, confirmed, entry.IsShow));

        // A blank submit does nothing; OK with a blank field takes this opening's suggestion.
        entry.Show(() => confirmed++);
        Assert.Equal("Zoë 名", entry.nameInput.Placeholder);
        entry.nameInput.Text = "   ";
        entry.OnSumit();
        Assert.True(entry.IsShow);
        entry.OnButtonOK();
        Assert.Equal((entry.defname, 2), (RealTimeRankManager.userID, confirmed));

        // Close keeps the name the player has and runs no callback.
        string named = RealTimeRankManager.userID;
        entry.Show(() => confirmed++);
        entry.OnButtonClose();
        Assert.Equal((named, 2), (RealTimeRankManager.userID, confirmed));
        // The name is also in the preferences, so it outlives the static field.
        Assert.Equal(named, Prefs.GetString(RealTimeRankManager.AccountFieldName));
    }

    [Fact]
    public void TheNameBoxStopsAtTheServersLimit()
    {
        using var scene = new RankingScene("");
        UsernameInputPanel entry = Build(scene).NameEntry;
        entry.Show(null);
        // Thirty letters must reach past the limit for this test to mean anything, so
        // NameMaxLength has to stay below 30.
        scene.Game.Backend.Type(new string('a', 30));
        scene.Game.Frames(1);
        Assert.Equal(UsernameInputPanel.NameMaxLength, entry.nameInput!.Text.Length);
    }

    /// <summary>
    /// Loads a scene whose build callback creates the screens, then runs one frame before handing
    /// them over. The callback must have run by then, or the result is null despite the "!".
    /// </summary>
    private static RankScreens.Screens Build(RankingScene scene)
    {
        RankScreens.Screens? screens = null;
        scene.Game.Load("rankscreens", () =>
        {
            screens = RankingScene.PlayScreens();
        });
        scene.Game.Frames(1);
        return screens!;
    }
}
