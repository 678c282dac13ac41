/*
 * Loads each of the game's scenes in English, switches to Korean and searches the labels for
 * leftover Latin words. Visible labels are checked straight after the switch, the rest once their
 * screens have been activated and a frame has passed. ResetStatics clears the game's static state
 * before the scene loads and again near the end.
 */
using System.Text.RegularExpressions;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Services;

namespace Brantoleum.Tests.Presentation;

/// <summary>The game's own screens take every word from the string table and follow a language change at once.</summary>
[Collection("Engine")]
public sealed class ScreenTextTests
{
    [Theory]
    [InlineData(GameScenes.Title)]
    [InlineData(GameScenes.Physics)]
    [InlineData(GameScenes.Curling)]
    public void NoEnglishWordIsLeftOnAScreenAfterSwitchingToKorean(string scene)
    {
        ResetStatics();
        using var game = new HeadlessGame();
        GameScenes.Register();
        game.Engine.LoadFirstScene(scene);
        game.Frames(3);

        List<UiLabel> labels = [.. game.Engine.World.AllComponents.OfType<UiLabel>()];
        Assert.Contains(labels, l => l.Text == LangManager.GetString(StringIndex.Rank));

        // Shown texts change at once; hidden screens take the new language when they are shown.
        LangManager.Current.ChangeNationCode(eNATIONCODE.KO);
        AssertNoEnglish(labels.Where(l => l.IsActiveAndEnabled));
        // A label shows only when its ancestors are active too, so the walk switches on each
        // parent up to the first without a UiElement.
        foreach (UiLabel label in labels)
            for (Transform? t = label.Transform; t?.GameObject.GetComponent<UiElement>() != null; t = t.Parent)
                t.GameObject.SetActive(true);
        game.Frames(1);
        AssertNoEnglish(labels);
        ResetStatics();
        Assert.Contains(labels, l => l.Text == "랭킹" || l.Text == "순위");
    }

    private static void ResetStatics()
    {
        GameDefine.ResetFlags();
        GlobalData.Reset();
        UserInfo.Reset();
        GlobalAdManager.Reset();
        MainScript.Reset();
        GameStageManager.Reset();
        FieldFx.Reset();
    }

    private static void AssertNoEnglish(IEnumerable<UiLabel> labels)
    {
        // The game's name may stay in Latin letters, so it is cut out before the search. Two
        // letters in a row count as a word: "OK" fails, a lone "X" passes.
        string gameName = LangManager.GetString(StringIndex.GameName);
        foreach (UiLabel label in labels)
        {
            string text = label.Text.Replace(gameName, "");
            Assert.False(Regex.IsMatch(text, "[A-Za-z]{2,}"), $"{label.GameObject.Name} still shows \"{label.Text}\"");
        }
    }
}
