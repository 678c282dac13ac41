/*
 * Builds small scenes by hand to check which buttons the keyboard focus can reach and in what
 * order, and how elements are listed for drawing. Scenes are loaded through a builder callback,
 * and a frame runs before UiFocus or Ui.DrawOrder is asked. The buttons built by the local
 * function write their names to a list when clicked, which shows that a focus press raises the
 * same event as a click.
 */
using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Screens;

/// <summary>Focus among the front layer's buttons: reading order, the front panel only, a press like a click.</summary>
[Collection("Engine")]
public sealed class KeyboardFocusTests
{
    [Fact]
    public void FocusWalksTheFrontPanelsButtonsInReadingOrderAndPressesLikeAClick()
    {
        using var game = new HeadlessGame();
        var clicks = new List<string>();
        UiButton Button(string name, Vector2 at, int order = 0, Transform? parent = null)
        {
            var b = new GameObject(name, parent).AddComponent(new UiButton { Position = at, Size = new Vector2(100, 60), SortOrder = order });
            b.Clicked += () => clicks.Add(name);
            return b;
        }
        UiButton? under = null, dead = null;
        game.Load("focus", () =>
        {
            under = Button("under", Vector2.Zero);
            // Order 100 puts the panel in front of "under". Its buttons keep order 0 themselves
            // and count as front through their parent.
            var panel = new GameObject("Panel").AddComponent(new UiImage { Size = new Vector2(600, 600), SortOrder = 100 });
            // Created as right, left, top, so that creation order cannot pass for reading order:
            // smaller y first, then smaller x.
            Button("right", new Vector2(150, 0), parent: panel.Transform);
            Button("left", new Vector2(-150, 0), parent: panel.Transform);
            Button("top", new Vector2(0, -200), parent: panel.Transform);
            dead = Button("disabled", new Vector2(0, 200), parent: panel.Transform);
            dead.Interactable = false;
        });
        game.Frames(1);

        var order = new List<string>();
        // Four moves over three usable buttons, so the last one has to wrap to the start.
        for (int i = 0; i < 4; i++)
        {
            UiFocus.Move(1);
            order.Add(UiFocus.Current!.GameObject.Name);
        }
        Assert.Equal(["top", "left", "right", "top"], order); // the panel's only, wrapping; the disabled one skipped
        // Focus stands on "top", the first, so one step back wraps to "right", the last.
        UiFocus.Move(-1);
        Assert.Equal("right", UiFocus.Current!.GameObject.Name);
        Assert.True(UiFocus.Press());
        Assert.Equal(["right"], clicks);

        // Focus must not stay on a hidden button. Once a frame has dropped it, the button behind
        // the closed panel can be reached.
        UiFocus.Current.GameObject.Transform.Parent!.GameObject.SetActive(false); // the panel closes
        game.Frames(1);
        Assert.False(UiFocus.HasFocus);
        UiFocus.Move(1);
        Assert.Same(under, UiFocus.Current);
    }

    [Fact]
    public void AnObjectWithTwoElementsIsDrawnAndHitOnce()
    {
        using var game = new HeadlessGame();
        UiButton? child = null;
        game.Load("two", () =>
        {
            var panel = new GameObject("Panel");
            panel.AddComponent(new UiImage { Size = new Vector2(720, 1280) });
            panel.AddComponent(new UiElement { Size = new Vector2(600, 600) });
            child = new GameObject("Child", panel.Transform).AddComponent(new UiButton { Size = new Vector2(100, 60) });
        });
        game.Frames(1);
        // The child's parent carries two elements, so a walk that visited children once per
        // element would list it twice. The total of 3 is the panel's two and the child.
        Assert.Equal(1, Ui.DrawOrder.Count(e => e == child));
        Assert.Equal(3, Ui.DrawOrder.Count);
    }
}
