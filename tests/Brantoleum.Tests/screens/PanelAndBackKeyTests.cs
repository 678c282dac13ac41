/*
 * Checks what a panel's Show and Hide return, and how the back key picks its target, on a bare
 * headless engine without the title or play scene. The objects are made inside the load callback.
 * The back-key tests first reset and start the process-wide manager there, then send Escape
 * through the backend and run a frame to have it delivered.
 */
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Screens;

namespace Brantoleum.Tests.Screens;

[Collection("Engine")]
public class PanelAndBackKeyTests
{
    [Fact]
    public void ShowAndHideReportWhetherTheStateChanged()
    {
        using var game = new HeadlessGame();
        PanelBase? shown = null, hidden = null;
        game.Load("s", () =>
        {
            shown = new GameObject("shown").AddComponent<PanelBase>();
            var go = new GameObject("hidden");
            // Switched off before the panel is added, so the panel starts out hidden.
            go.SetActive(false);
            hidden = go.AddComponent<PanelBase>();
        });
        Assert.True(shown!.IsShow);
        Assert.False(shown.Show());
        Assert.True(shown.Hide());
        Assert.False(shown.Hide());
        Assert.False(shown.GameObject.ActiveSelf);

        Assert.False(hidden!.IsShow);
        Assert.True(hidden.Show());
        Assert.True(hidden.GameObject.ActiveSelf);
        Assert.False(hidden.Show());
    }

    [Fact]
    public void BackKeyGoesToTheCurrentTargetOnlyWhenInputIsEnabled()
    {
        using var game = new HeadlessGame();
        EscCounter? a = null, b = null;
        game.Load("s", () =>
        {
            BackKeyScript.ResetManager();
            BackKeyScript.Init();
            a = new GameObject("a").AddComponent<EscCounter>();
            b = new GameObject("b").AddComponent<EscCounter>();
        });
        var keys = BackKeyScript.GetManager;
        game.Backend.PressKey(Key.Escape);
        game.Frames(1); // no target: nothing happens

        keys.SetBack(a!.GameObject);
        keys.SetBack(b!.GameObject);
        keys.Remove(a.GameObject); // not the current target: no change
        Assert.Same(b.GameObject, keys.NowBackObject);
        game.Backend.PressKey(Key.Escape);
        game.Frames(1);
        Assert.Equal((0, 1), (a.Count, b.Count));

        // Removing the current target brings back the one set before it. That a returns shows the
        // earlier Remove(a) left it waiting underneath.
        keys.Remove(b.GameObject);
        Assert.Same(a.GameObject, keys.NowBackObject);
        // The flag is static, so the finally block must restore it or later tests would get no
        // back key.
        GameDefine.InputEnable = false;
        try
        {
            game.Backend.PressKey(Key.Escape);
            game.Frames(1);
            Assert.Equal(0, a.Count);
        }
        finally
        {
            GameDefine.InputEnable = true;
        }
        // A count of 1, not 2, shows that the Escape pressed while input was off was dropped and
        // not held over.
        game.Backend.PressKey(Key.Escape);
        game.Frames(1);
        Assert.Equal(1, a.Count);
    }

    [Fact]
    public void SetBackTwiceStacksNothingAndResetClearsEverything()
    {
        using var game = new HeadlessGame();
        GameObject? a = null, c = null;
        game.Load("s", () =>
        {
            BackKeyScript.ResetManager();
            BackKeyScript.Init();
            a = new GameObject("a");
            c = new GameObject("c");
        });
        var keys = BackKeyScript.GetManager;
        keys.SetBack(a!);
        keys.SetBack(a!);
        // One Remove must undo both SetBack calls; had the second stacked, a would still be the
        // target.
        keys.Remove(a!);
        Assert.Null(keys.NowBackObject);

        keys.SetBack(a!);
        // bReset also drops a from beneath c, so removing c leaves no target.
        keys.SetBack(c!, bReset: true);
        keys.Remove(c!);
        Assert.Null(keys.NowBackObject);
    }

    private sealed class EscCounter : Component
    {
        public int Count;
        /// <summary>
        /// Private and without a caller here, it is reached by its name, so renaming it would stop
        /// the counting.
        /// </summary>
        private void OnEscFunc() => Count++;
    }
}
