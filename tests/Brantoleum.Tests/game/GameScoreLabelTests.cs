/*
 * Follows a merge score from the stage manager's MergeComplete to a label that pops up over the
 * cube, flies to the score display and is freed for reuse. Each scene test loads a StageScene and
 * calls GameStart before it reports merges by level, position and score. Scores are recorded in
 * s.Scores even when a merge gets no label. The current manager, its playing flag and the frame
 * rate are static, so these tests must not run beside others that use them; sharing one collection
 * keeps them in sequence.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Tests.Game;

[Collection("Engine")]
public class GameScoreLabelTests
{
    [Theory]
    [InlineData(0, "+2", 0.2f)]
    [InlineData(3, "+16", 0.26f)]
    [InlineData(10, "+2048", 0.4f)]
    [InlineData(40, "+2199023255552", 1.0f)]
    [InlineData(60, "+2305843009213693952", 1.0f)]
    public void LabelShowsTheMergeScoreAndFadesLaterForBiggerMerges(int level, string text, float delay)
    {
        // The text is 2 to the power level + 1, so level 3 gives +16. The delay starts at 0.2 and
        // grows by 0.02 a level up to 1: level 10 gives 0.4, level 40 just reaches 1, and level 60
        // stays there.
        Assert.Equal(text, GameScoreLabel.ScoreText(level));
        Assert.Equal(delay, GameScoreLabel.FadeDelay(level), 4);
    }

    [Fact]
    public void LabelPopsOverTheCubeThenFliesToTheScoreAndIsFreedAgain()
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        s.GSM.GameStart();
        GameScoreLabel label = s.GSM.ScoreList[0];
        Assert.False(label.GameObject.ActiveSelf);

        s.GSM.MergeComplete(3, new Vector3(0, 0, 10), 16);
        Assert.Equal([16], s.Scores);
        Assert.True(label.IsUse);
        Assert.Equal("+16", label.Text);
        // The cube straight ahead of the camera is in the middle of the screen.
        Assert.Equal(new Vector2(360, 640), GameStageManager.CanvasPoint(label.Label!), new Vector2Comparer(0.5f));

        // Runs past the scaling tween and the fade delay. The label must still be almost opaque
        // here, so the frames counted next cover only the flight.
        game.Seconds(label.TW1Scl.Duration + GameScoreLabel.FadeDelay(3));
        Assert.True(label.Label!.Alpha > 0.95f);
        int frames = game.RunUntil(() => !label.IsUse, 200);
        // Counts one fixed step per frame to turn the frame count into seconds of flight.
        Assert.InRange(frames * Time.FixedDeltaTime, GameScoreLabel.FlightTime - 0.1f, GameScoreLabel.FlightTime + 0.1f);
        Assert.Equal(GameStageManager.CanvasPoint(s.Target), GameStageManager.CanvasPoint(label.Label), new Vector2Comparer(0.5f));
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void BusySlotIsSkippedAndFreedLabelsAreReused()
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        s.GSM.GameStart();
        // Counted before the first merge and again at the end: equal counts show that labels are
        // reused, not created on demand.
        int objects = Engine.Current.World.AllComponents.Count();

        s.GSM.MergeComplete(5, new Vector3(0, 0, 10), 64);
        s.GSM.MergeComplete(6, new Vector3(0, 0, 10), 128);
        s.GSM.MergeComplete(7, new Vector3(0, 0, 10), 256);
        // Both labels are showing; the third merge found slot 0 busy and showed nothing, but the index moved on.
        Assert.Equal(["+64", "+128"], s.GSM.ScoreList.Select(l => l.Text));
        // With two labels the index goes 0, 1, 0 and, after the skipped merge, 1. The next merge
        // therefore uses slot 1, although slot 0 is free by then too.
        Assert.Equal(1, s.GSM.ScoreListIndex);
        Assert.Equal([64, 128, 256], s.Scores);

        game.RunUntil(() => s.GSM.ScoreList.All(l => !l.IsUse), 500);
        s.GSM.MergeComplete(1, new Vector3(0, 0, 10), 4);
        Assert.True(s.GSM.ScoreList[1].IsUse);
        Assert.Equal("+4", s.GSM.ScoreList[1].Text);
        Assert.Equal(objects, Engine.Current.World.AllComponents.Count());
    }

    [Fact]
    public void AtALowFrameRateSmallMergesShowNoLabelButStillScore()
    {
        using var game = new HeadlessGame();
        StageScene s = StageScene.Load(game);
        s.GSM.GameStart();
        int fps = GlobalData.FPS;
        try
        {
            // At 19 frames per second a level 4 merge gets no label and leaves the index alone,
            // while level 5 still gets one. Both scores are recorded.
            GlobalData.FPS = 19;
            s.GSM.MergeComplete(4, new Vector3(0, 0, 10), 32);
            Assert.All(s.GSM.ScoreList, l => Assert.False(l.IsUse));
            Assert.Equal(0, s.GSM.ScoreListIndex);
            s.GSM.MergeComplete(5, new Vector3(0, 0, 10), 64);
            Assert.True(s.GSM.ScoreList[0].IsUse);
            Assert.Equal([32, 64], s.Scores);
        }
        finally
        {
            // The rate is static and would otherwise carry over into later tests.
            GlobalData.FPS = fps;
        }
    }

    [Fact]
    public void EveryVisitOfThePlaySceneStartsAgainAndHidesTheLabels()
    {
        using var game = new HeadlessGame();
        StageScene first = StageScene.Load(game);
        first.GSM.GameStart();
        Assert.True(GameStageManager.IsGamePlayIng);
        first.GSM.MergeComplete(5, new Vector3(0, 0, 10), 64);

        // The placeholder only lets the lambda assign the variable; the scene builder puts the
        // real scene into it before it is read below.
        StageScene second = new();
        SceneManager.Register("again", () => second = StageScene.Build());
        SceneManager.LoadScene("again");
        game.Frames(1);
        Assert.False(GameStageManager.IsGamePlayIng);
        Assert.Same(second.GSM, GameStageManager.Manager);
        second.GSM.GameInit();
        Assert.All(second.GSM.ScoreList, l => Assert.False(l.GameObject.ActiveSelf));
        second.GSM.GameStart();
        second.GSM.MergeComplete(5, new Vector3(0, 0, 10), 64);
        // A repeated GameStart must not rewind the index. The expected 1 also shows that the new
        // scene began at slot 0: had the first scene's index of 1 carried over, this merge would
        // have wrapped it to 0.
        second.GSM.GameStart();
        Assert.Equal(1, second.GSM.ScoreListIndex);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal, so they must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
