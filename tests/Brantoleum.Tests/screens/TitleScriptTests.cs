/*
 * Checks that a title scene lacking a required panel fails as it wakes, with an error naming the
 * panel, before the global start-up runs.
 */
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Screens;
using Brantoleum.Services;

namespace Brantoleum.Tests.Screens;

[Collection("Engine")]
public class TitleScriptTests
{
    [Theory]
    [InlineData(nameof(TitleScript._TP))]
    [InlineData(nameof(TitleScript._QP))]
    public void ATitleSceneWithoutARequiredPanelFailsAtWakeNamingIt(string part)
    {
        BackKeyScript.ResetManager();
        GlobalData.Reset();
        UserInfo.Reset();
        GlobalAdManager.Reset();
        using var game = new HeadlessGame();
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            game.Load("broken", () =>
            {
                // The reference is cleared inside the load callback, after the build and before
                // the scene wakes.
                TitleScene.Build();
                TitleScript title = SceneObject.FindObjectOfType<TitleScript>(includeInactive: true)!;
                if (part == nameof(TitleScript._TP)) title._TP = null!;
                else title._QP = null!;
            });
            // Kept inside the Throws block, so a failure on the first frame counts as well.
            game.Frames(1);
        });
        Assert.Contains($"needs {part},", error.Message);
        // Failing at wake: the global start-up never ran.
        Assert.False(UserInfo.HasManager);
        GlobalData.Reset();
    }
}
