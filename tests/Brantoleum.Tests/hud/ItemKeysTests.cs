/*
 * Presses keys on the headless backend, runs two frames so the HUD can react, and then checks the
 * item buttons, the upgrade panel or the picked index. Number keys and shoulders count only active
 * buttons, so the tests work from the same filtered list, built by Shown. Items are topped up
 * before a press that should start them.
 */
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Hud;

/// <summary>The HUD's keys: number keys press the shown items, U the upgrade panel, a gamepad picks and presses.</summary>
[Collection("Engine")]
public sealed class ItemKeysTests
{
    private static void AllItems() => SmartPrefs.SetInt("mp_stage", 20);

    /// <summary>
    /// Keeps the order of the panel's list, which the keys follow: digit 2 means index 1 here.
    /// </summary>
    private static List<ItemButton> Shown(HudScene s) => s.GP.ItemButtonList.Where(b => b.GameObject.ActiveSelf).ToList();

    [Fact]
    public void NumberKeysPressTheShownItemsFromTheLeftAndAnEmptySlotBuzzes()
    {
        using var s = new HudScene(GameMode.modePhysics, AllItems);
        List<ItemButton> shown = Shown(s);
        // Digit 2 needs a second item and digit 6 must find none, so the test holds only for two
        // to five shown.
        Assert.True(shown.Count is >= 2 and < 6, $"{shown.Count} items shown");
        ItemButton second = shown[1];
        s.User.AddItemCount(second.SkillType, 3);
        int held = s.User.GetItemCount(second.SkillType);

        s.Game.Backend.PressKey(Key.Digit2);
        s.Game.Frames(2);
        Assert.True(second.IsUseIng);
        Assert.Equal(held - 1, s.User.GetItemCount(second.SkillType));

        s.Sounds.Clear();
        s.Game.Backend.PressKey(Key.Digit2); // running: refused
        s.Game.Backend.PressKey(Key.Digit6); // no sixth item
        s.Game.Frames(2);
        // Other sounds may play in these frames, so only the errors are counted, one for each
        // refused key.
        Assert.Equal(["error", "error"], s.Sounds.Where(n => n == "error"));
    }

    [Fact]
    public void UOpensAndClosesTheUpgradePanel()
    {
        // The panel does not open without a point to spend.
        using var s = new HudScene(GameMode.modePhysics, () => { AllItems(); SmartPrefs.SetInt("skillpoint", 2); });
        Assert.False(s.UP.IsShow);
        s.Game.Backend.PressKey(Key.U);
        s.Game.Frames(2);
        Assert.True(s.UP.IsShow);
        s.Game.Backend.PressKey(Key.U);
        s.Game.Frames(2);
        Assert.False(s.UP.IsShow);
    }

    [Fact]
    public void ShouldersPickAnItemAndXPressesIt()
    {
        using var s = new HudScene(GameMode.modePhysics, AllItems);
        List<ItemButton> shown = Shown(s);
        ItemKeys keys = s.GP.GetComponent<ItemKeys>()!;
        ItemButton last = shown[^1];
        s.User.AddItemCount(last.SkillType, 3);

        s.Game.Backend.PressKey(Key.PadLeftShoulder); // from nothing picked, left picks the last
        s.Game.Frames(2);
        // Selected counts from zero: with four items shown, the last is 3.
        Assert.Equal(shown.Count - 1, keys.Selected);
        s.Game.Backend.PressKey(Key.PadX);
        s.Game.Frames(2);
        Assert.True(last.IsUseIng);
        s.Game.Backend.PressKey(Key.PadRightShoulder); // wraps round to the first
        s.Game.Frames(2);
        Assert.Equal(0, keys.Selected);
    }
}
