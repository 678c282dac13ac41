/*
 * Checks how a level-list entry turns stored progress into what the player sees: locked, open or
 * cleared, with clear time, rank and medal. The best level is stored before the scene is built,
 * the game mode and per-level records are set next, and only then does Init read them into a slot
 * made by Slot(). Records written later reach the slot through Refresh.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Screens;

namespace Brantoleum.Tests.Screens;

[Collection("Engine")]
public class LevelSlotTests
{
    /// <summary>
    /// The cut is at exactly 3600 seconds. Fractions are dropped, not rounded, so 3599.9 stays at
    /// 59m 59s and 61.5 gives 1m 1s. NaN must give no text.
    /// </summary>
    [Theory]
    [InlineData(3599.9f, " : 59m 59s")]
    [InlineData(61.5f, " : 1m 1s")]
    [InlineData(3600f, "")]
    [InlineData(3601f, "")]
    [InlineData(float.NaN, "")]
    public void ClearTimeShowsBelowAnHourOnly(float seconds, string tail)
    {
        using var s = new ScreenScene(GameScenes.Title);
        string text = LevelSlot.FormatClearTime(seconds);
        // An empty tail means the whole text is empty, label included.
        if (tail.Length == 0) Assert.Equal("", text);
        else Assert.Equal(LangManager.GetString((int)TextIndex.ClearTime) + tail, text);
    }

    /// <summary>
    /// A medal's index is rank - 1, so rank 3 lights index 2. Ranks 0 and 4 expect -1, which
    /// matches no index, so all three medals must be off.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, -1)]
    public void ClearedEntryShowsItsRankWithAMedalOnlyForTheFirstThree(int rank, int medal)
    {
        using var s = new ScreenScene(GameScenes.Title, () => SmartPrefs.SetInt("mp_level", 9));
        GameDefine.CurrentGameMode = GameMode.modePhysics; // the best level is the mode's
        Prefs.SetInt(LevelSlot.ClearedKey(7), 1);
        Prefs.SetFloat(LevelSlot.TimeKey(7), 125f);
        Prefs.SetInt(LevelSlot.RankKey(7), rank);
        LevelSlot slot = Slot();
        slot.Init(7);

        Assert.Equal(LevelSlot.LevelState.clear, slot.State);
        Assert.Equal([false, false, true], new[] { slot.LockIcon!.ActiveSelf, slot.OpenIcon!.ActiveSelf, slot.ClearIcon!.ActiveSelf });
        Assert.EndsWith(" : 2m 5s", slot.ClearTime!.Text);
        Assert.Equal(rank < 1 ? "" : $"{LangManager.GetString((int)TextIndex.Rank)} {rank}", slot.RankText!.Text);
        for (int i = 0; i < 3; i++) Assert.Equal(i == medal, slot.RankIconList[i].ActiveSelf);
    }

    /// <summary>
    /// With a best level of 5, level 5 itself is open and 6 is the first locked one.
    /// </summary>
    [Fact]
    public void EntriesAboveTheBestLevelAreLockedAndRefreshFollowsARecord()
    {
        using var s = new ScreenScene(GameScenes.Title, () => SmartPrefs.SetInt("mp_level", 5));
        GameDefine.CurrentGameMode = GameMode.modePhysics;
        LevelSlot locked = Slot(), open = Slot();
        locked.Init(6);
        open.Init(5);
        Assert.Equal(LevelSlot.LevelState.close, locked.State);
        Assert.True(locked.LockIcon!.ActiveSelf);
        Assert.Equal(LevelSlot.LevelState.open, open.State);

        Prefs.SetInt(LevelSlot.ClearedKey(5), 1);
        Prefs.SetInt(LevelSlot.RankKey(5), 2);
        open.Refresh();
        Assert.Equal(LevelSlot.LevelState.clear, open.State);
        Assert.True(open.RankIconList[1].ActiveSelf);
        Assert.Equal("", open.ClearTime!.Text); // no time recorded: the default hour and a second

        // Two presses must leave exactly one click.
        s.Sounds.Clear();
        locked.BtnSelect();
        open.BtnSelect();
        Assert.Equal(["click"], s.Sounds);
    }

    private static LevelSlot Slot()
    {
        var go = new GameObject("LevelSlot");
        var slot = go.AddComponent(new LevelSlot
        {
            LockIcon = new GameObject("Lock", go.Transform),
            OpenIcon = new GameObject("Open", go.Transform),
            ClearIcon = new GameObject("Clear", go.Transform),
            LevelName = new GameObject("Name", go.Transform).AddComponent<UiLabel>(),
            ClearTime = new GameObject("Time", go.Transform).AddComponent<UiLabel>(),
            RankText = new GameObject("Rank", go.Transform).AddComponent<UiLabel>(),
        });
        // Added in rank order, since the tests read index 0 as the medal for rank 1.
        for (int i = 0; i < 3; i++) slot.RankIconList.Add(new GameObject($"Medal {i + 1}", go.Transform));
        return slot;
    }
}
