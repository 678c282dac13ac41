using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Hud;

/// <summary>The band between the top bar and the box: the combo counter, its bonus notice and the ranking button.</summary>
[Collection("Engine")]
public sealed class HudBandTests
{
    [Theory]
    [InlineData(GameMode.modePhysics)]
    [InlineData(GameMode.modeCurling)]
    public void TopBandKeepsItsControlsAndItsRankButtonDropsNothing(GameMode mode)
    {
        using var s = new HudScene(mode, () => SmartPrefs.SetInt("mp_stage", 2));
        ComboLabel combo = s.GP._CL!;
        // Far past the two-line size, caught at the top of its pulse.
        for (int i = 0; i < 150; i++) combo.AddCombo(8);
        Assert.Equal(combo.Tween.From, combo.Label!.Scale);
        s.GP.AddTargetScore(1_234_567);
        UiButton rank = Ui.DrawOrder.OfType<UiButton>().Single(b => b.GameObject.Name == "RankButton");

        foreach (UiElement e in new UiElement[] { combo.Label, s.GP.ComboLabel!, rank })
        {
            Vector4 r = e.CanvasRect;
            Assert.InRange(r.Y, HudBuilder.TopBarHeight - 1, BoxFraming.HudTop);
            Assert.InRange(r.Y + r.W, HudBuilder.TopBarHeight, BoxFraming.HudTop);
            Assert.InRange(r.X, 0, UiCanvas.ReferenceWidth - r.Z);
        }
        // The text shrinks into its frame however large its font has grown.
        Assert.True(combo.Label.ShrinkToFit);
        Assert.True(combo.Label.CanvasRect.X + combo.Label.CanvasRect.Z < rank.CanvasRect.X, "counter runs under the ranking button");
        Assert.True(s.GP.ComboLabel!.CanvasRect.X + s.GP.ComboLabel.CanvasRect.Z < rank.CanvasRect.X, "notice runs under the ranking button");

        MergeCube held = s.DC.NowDropCube!;
        int drops = s.DC.DropCount;
        s.Tap(rank);
        Assert.True(s.Main._PLP!.IsShow);
        Assert.Equal(drops, s.DC.DropCount);
        Assert.Same(held, s.DC.NowDropCube);
    }

    [Fact]
    public void BonusNoticeGivesWayWhenTheNextComboStartsCounting()
    {
        using var s = new HudScene(GameMode.modePhysics);
        s.GP.AddTargetScore(50);
        s.GP._CL!.AddCombo(4);
        s.Game.Frames(1);
        // A combo's first merge shows no text: the notice stays.
        Assert.True(s.GP.ComboLabel!.GameObject.ActiveSelf);
        s.GP._CL.AddCombo(4);
        s.Game.Frames(1);
        Assert.False(s.GP.ComboLabel.GameObject.ActiveSelf);
        Assert.Equal("2 Combos", s.GP._CL.Label!.Text);
    }
}
