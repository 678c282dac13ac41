/*
 * Checks which board a ranking list requests and how it marks that board on screen. Build creates
 * either the title's list, which has two tabs, or a play scene's list, which has one label, and
 * then logs the client in by hand. It gives physics a total of 1000 and curling 200, so the score
 * in the request tells whose total was sent. The tests open the list or press a tab, wait for the
 * stub's answer and read the latest list request.
 */
using System.Text.Json.Nodes;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Ranking;

namespace Brantoleum.Tests.Ranking;

/// <summary>Each ranking list names the board it shows; the title's list switches between the modes' boards.</summary>
[Collection("Engine")]
public sealed class RankBoardTests
{
    /// <summary>
    /// Physics and the title use board 1 and curling uses board 3, so the stage number sent is not
    /// the mode's position in a list.
    /// </summary>
    [Theory]
    [InlineData(GameMode.none, 1, StringIndex.RankBoardDrop)]            // the title: the Drop board first
    [InlineData(GameMode.modePhysics, 1, StringIndex.RankBoardDrop)]
    [InlineData(GameMode.modeCurling, 3, StringIndex.RankBoardSlide)]
    public void TheListAsksForTheModesBoardWithThatModesScoreAndNamesIt(GameMode current, int board, int nameId)
    {
        using var stub = new CannedServer();
        using var scene = new RankingScene(stub.Origin);
        string name = LangManager.GetString(nameId);
        RankListPanel list = Build(scene, title: current == GameMode.none);
        GameDefine.CurrentGameMode = current;

        list.ShowList();
        scene.WaitForAnswers();
        JsonNode body = LastList(stub);
        Assert.Equal(board, (int)body["stage"]!);
        Assert.Equal(board == 1 ? 1000 : 200, (long)body["score"]!);
        // The title has no single label to read, so the check there is that the two tabs differ in
        // colour. In a play scene the label's text itself is compared.
        string shown = current == GameMode.none
            ? (list.DropTab!.Color == list.SlideTab!.Color ? "" : name)
            : list.BoardLabel!.Text;
        Assert.Equal(name, shown);
        list.OnButtonClose();
    }

    [Fact]
    public void TheTitleListSwitchesBoardsAndFetchesEachAfresh()
    {
        using var stub = new CannedServer();
        using var scene = new RankingScene(stub.Origin);
        RankListPanel list = Build(scene, title: true);
        GameDefine.CurrentGameMode = GameMode.none;
        list.ShowList();
        scene.WaitForAnswers();

        list.OnButtonSlideBoard();
        scene.WaitForAnswers();
        Assert.Equal(3, (int)LastList(stub)["stage"]!);
        Assert.Equal(200, (long)LastList(stub)["score"]!);
        Assert.Equal(GameMode.modeCurling, list.BoardMode);
        Assert.NotEqual(list.DropTab!.Color, list.SlideTab!.Color);

        // Back to the first board within its ten fresh seconds: still fetched again, since the rows shown were the other board's.
        list.OnButtonDropBoard();
        scene.WaitForAnswers();
        // One fetch each for opening the list, going to Slide and coming back to Drop; showing
        // kept rows on the way back would leave the count at 2.
        Assert.Equal(3, stub.Received.Count(r => r.Path.EndsWith("/list")));
        Assert.Equal(1, (int)LastList(stub)["stage"]!);
        list.OnButtonClose();
    }

    /// <summary>
    /// Filters by path because the stub records other requests too. Last throws if no list request
    /// was sent, which also fails the test.
    /// </summary>
    private static JsonNode LastList(CannedServer stub) => JsonNode.Parse(stub.Received.Last(r => r.Path.EndsWith("/list")).Body)!;

    private static RankListPanel Build(RankingScene scene, bool title)
    {
        RankScreens.Screens? screens = null;
        // The screens are built inside the load callback, so the variable is null until Load has
        // run it.
        scene.Game.Load("rankboards", () =>
        {
            if (title)
            {
                var panel = new GameObject("TitlePanel").AddComponent<UiElement>();
                screens = RankScreens.BuildTitle(panel.Transform, System.Numerics.Vector2.Zero);
            }
            else
            {
                screens = RankingScene.PlayScreens();
            }
        });
        scene.Game.Frames(1);
        UserInfo.Init();
        // The totals are set after Init, which makes the manager available, and before the list is
        // shown, since the request carries the score.
        UserInfo.Manager!.ListUserData[GameMode.modePhysics].TotalScore = 1000;
        UserInfo.Manager.ListUserData[GameMode.modeCurling].TotalScore = 200;
        RealTimeRankManager.Init("brantoleum", "key");
        RealTimeRankManager.accountIndex = 3;
        // 16 characters is the shortest token that counts as a login, so the list request is not
        // replaced by a join.
        RealTimeRankManager.webServerToken = "0123456789abcdef";
        return screens!.List;
    }
}
