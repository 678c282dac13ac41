/*
 * Lets the automatic player run a seeded profile through synthetic pointer input until it asks to
 * quit, then reads its summary line to see that items were used and the skill point was spent.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Hud;

[Collection("Engine")]
public sealed class AutoPlayerHudTests
{
    [Fact]
    public void BuiltInPlayerUsesOfferedItemsSpendsPointsAndCountsThem()
    {
        using var s = new HudScene(GameMode.modePhysics, () =>
        {
            SmartPrefs.SetInt("mp_stage", 10);
            SmartPrefs.SetInt("mp_level", 6);
            SmartPrefs.SetInt("skillpoint", 1);
        }, seed: 5);
        AutoPlayer player = AutoPlayer.Create(20, Input.SetSyntheticPointer);
        Assert.True(s.Game.RunUntil(() => s.Game.Engine.QuitRequested, 2000) > 0);
        s.Game.Engine.Quit();

        string summary = player.Summary!;
        var m = System.Text.RegularExpressions.Regex.Match(summary, @" items_used=(\d+) upgrades=(\d+) state=[0-9a-f]{32}$");
        Assert.True(m.Success, summary);
        // Four items are offered (next cube, higher draw, quake, highest drop) and 20 s leave time for each.
        Assert.InRange(int.Parse(m.Groups[1].Value), 4, 10);
        Assert.Equal("1", m.Groups[2].Value);
        // The profile starts with one skill point, so one upgrade is the limit, and this level
        // shows that it went into the drop number.
        Assert.Equal(5, s.User.DropCubeLevelMax);
    }
}
