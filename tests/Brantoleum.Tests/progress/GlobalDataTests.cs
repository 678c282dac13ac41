/*
 * Checks the process-wide data holder: that it outlives a scene change, how it measures the frame
 * rate and how its level stopwatch judges a long run. Scenes hold one Starter component whose
 * Awake calls GlobalData.Init, and the tests then advance frames of a fixed length, so the times
 * are exact. GlobalData.Reset must come before the first scene, or the holder of an earlier test
 * would be found.
 */
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Progress;

[Collection("Engine")]
public class GlobalDataTests
{
    [Fact]
    public void SecondSceneFindsTheSameHolderAndRunsNothingAgain()
    {
        using var game = new HeadlessGame();
        GlobalData.Reset();
        game.Load("one", () => new GameObject("main").AddComponent<Starter>());
        GlobalData first = GlobalData.Manager;
        Assert.Equal(GlobalData.Version, Prefs.GetInt(GlobalData.VersionKey));
        Assert.False(Prefs.HasKey(GlobalData.OptAccelKey));
        Assert.False(GlobalData.UseAccel);

        // With the key removed, a second write by the next scene's Init would be visible.
        Prefs.DeleteKey(GlobalData.VersionKey);
        SceneManager.Register("two", () => new GameObject("main").AddComponent<Starter>());
        SceneManager.LoadScene("two");
        game.Frames(2);
        Assert.Same(first, GlobalData.Manager);
        Assert.False(Prefs.HasKey(GlobalData.VersionKey)); // written once per process
    }

    [Theory]
    [InlineData(1f / 30f, 30)]
    [InlineData(1f / 60f, 61)] // sixty additions of 1/60 in single precision stay just below 1
    public void FrameRateReadingCountsFramesOfOneSecond(float frameTime, int expected)
    {
        using var game = new HeadlessGame(frameTime: frameTime);
        GlobalData.Reset();
        game.Load("s", () => new GameObject("main").AddComponent<Starter>());
        game.Frames(200);
        Assert.Equal(expected, GlobalData.FPS);
    }

    [Fact]
    public void StopwatchOverAnHourIsNotOk()
    {
        using var game = new HeadlessGame(frameTime: 10f);
        GlobalData.Reset();
        game.Load("s", () => new GameObject("main").AddComponent<Starter>());
        GlobalData data = GlobalData.Manager;
        data.TimeLevelEnd(); // without a start: only the running flag changes
        Assert.Equal((0f, false, false), (data.GameLevelPlayTime, data.IsLevelTimeOK, data.IsGameTimeStart));

        data.TimeLevelStart();
        // 370 frames of 10 seconds make 3700 seconds, just past the 3600 of an hour.
        game.Frames(370);
        data.TimeLevelEnd();
        Assert.Equal(3700f, data.GameLevelPlayTime, 1f);
        Assert.False(data.IsLevelTimeOK);
    }

    private sealed class Starter : Component
    {
        protected override void Awake() => GlobalData.Init();
    }
}
