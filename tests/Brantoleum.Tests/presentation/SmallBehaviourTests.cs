/*
 * Tests small components one at a time, each in a HeadlessGame whose Load callback builds just the
 * objects needed. Time moves only through Frames and Seconds, so a test counts frames to land just
 * before and just after an expected change. Where a result must fall on an exact frame, the frame
 * time is a power of two, so that adding it up brings no rounding error.
 */
using System.Numerics;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Tests.Presentation;

/// <summary>The small behaviours: button pulse, animation events, camera colour and view fit, frame rate, children, colour pair.</summary>
[Collection("Engine")]
public class SmallBehaviourTests
{
    [Fact]
    public void APulseWaitsPulsesRestsAndRunsOnRealTimeWhilePaused()
    {
        // At 0.01 seconds a frame, 100 frames make one second: the delay takes the first second,
        // and a full pulse has to fit into the next.
        using var game = new HeadlessGame(frameTime: 0.01f);
        UiElement? e = null;
        game.Load("pulse", () =>
        {
            // A rest scale other than 1 shows that the pulse is relative: the peak of 2.2 is ten
            // percent above 2.
            e = new GameObject("button").AddComponent(new UiElement { Scale = 2f });
            e.GameObject.AddComponent<veltoButtonAnimation>();
        });
        Time.TimeScale = 0f; // a modal screen is open: the pulse still runs
        float peak = 0f;
        for (int i = 0; i < 100; i++) { game.Frames(1); Assert.Equal(2f, e!.Scale); } // the start delay
        for (int i = 0; i < 100; i++) { game.Frames(1); peak = MathF.Max(peak, e!.Scale); }
        Assert.Equal(2.2f, peak, 0.01f);
        Assert.Equal(2f, e!.Scale, 0.001f);
        game.Frames(50);
        Assert.Equal(2f, e.Scale, 0.001f); // resting between pulses

        // Switched off in the middle of a pulse: back to its rest scale at once; on again: the start delay first.
        game.Frames(70);
        Assert.NotEqual(2f, e.Scale);
        e.GameObject.SetActive(false);
        Assert.Equal(2f, e.Scale);
        e.GameObject.SetActive(true);
        // After 90 frames the new one-second delay is still running; 30 more reach 0.2 seconds
        // into a pulse.
        game.Frames(90);
        Assert.Equal(2f, e.Scale);
        game.Frames(30);
        Assert.NotEqual(2f, e.Scale);
        // The time scale is static and outlives this test's objects, so it is set back to normal
        // speed.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void AddedEventsFireAtTheirTimeOrAtTheClipsEnd()
    {
        using var game = new HeadlessGame(frameTime: 0.0625f); // sixteen frames a second, exact in binary
        var heard = new List<(string Clip, int Value)>();
        AnimationEventCallback? bridge = null;
        ClipAnimation? player = null;
        game.Load("clips", () =>
        {
            var go = new GameObject("hand");
            player = go.AddComponent<ClipAnimation>();
            player.AddClip(new AnimationClip("hand_touch", 1f));
            player.AddClip(new AnimationClip("hand_move", 2f));
            bridge = go.AddComponent<AnimationEventCallback>();
            // The list is filled before the scene starts running. "missing" has no clip but still
            // takes position 0, so the end of "hand_move" is reported as 1.
            bridge.AniNameList.AddRange(["missing", "hand_move"]);
        });
        bridge!.SetEventCallback(ev => heard.Add((ev.StringParameter, ev.IntParameter)));
        bridge.AddEvent("hand_touch", 0, 0.5f);
        // A negative time stands for the end of the clip, here one second.
        bridge.AddEvent("hand_touch", 7, -1f);
        // An unknown clip name has to be passed over without throwing or adding to what is heard.
        bridge.AddEvent("no_such_clip", 3, 0.1f);

        player!.Play("hand_touch");
        // Seven frames make 0.4375 seconds, and the eighth lands exactly on 0.5. In the same way
        // 15 frames stop at 0.9375, just short of the clip's end.
        game.Frames(7);
        Assert.Empty(heard);
        game.Frames(1); // half a second in
        Assert.Equal([("hand_touch", 0)], heard);
        game.Frames(7);
        Assert.Single(heard);
        game.Frames(1); // the clip's end
        Assert.Equal([("hand_touch", 0), ("hand_touch", 7)], heard);

        // Clips named in the list report their end with their position in the list, names without a clip counting too.
        heard.Clear();
        player.Play("hand_move");
        // 31 frames make 1.9375 of the clip's 2 seconds.
        game.Frames(31);
        Assert.Empty(heard);
        game.Frames(1);
        Assert.Equal([("hand_move", 1)], heard);
    }

    /// <summary>
    /// In portrait the size is 5 times 0.5625 divided by width over height: 1200 by 1600 gives
    /// 0.5625 / 0.75 = 0.75, so 3.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5f)]       // 9 : 16 keeps the size
    [InlineData(1080, 2340, 6.09375f)] // narrower: 5 × 1.21875
    [InlineData(1200, 1600, 3.75f)]    // a wider portrait: smaller
    [InlineData(1920, 1080, 5f)]       // landscape: 5
    public void TheViewFitsPortraitScreensToNineBySixteen(int width, int height, float size)
    {
        using var game = new HeadlessGame(width: width, height: height);
        Camera? cam = null;
        game.Load("fit", () =>
        {
            var go = new GameObject("cam");
            // Landscape starts from 7, so that ending at 5 proves the size was set and not merely
            // left alone.
            cam = go.AddComponent(new Camera { Orthographic = true, OrthographicSize = width > height ? 7f : 5f });
            go.AddComponent(new CalcCameraResolution { CheckCamera = cam });
        });
        game.Frames(3);
        Assert.Equal(size, cam!.OrthographicSize, 0.0001f);
    }

    [Fact]
    public void TheBackgroundTakesTwentySecondsOfGameTimeForOnePassAndItsBackdropKeepsTheSharedMaterial()
    {
        using var game = new HeadlessGame();
        Camera? cam = null;
        var shared = new Material(Color.White) { Lit = false };
        GameObject? backdrop = null;
        // Running from black to white makes the red channel read as progress: 10 of 20 seconds
        // gives 0.5.
        var gradient = new Gradient((0f, Color.Black), (1f, Color.White));
        game.Load("sky", () =>
        {
            var go = new GameObject("cam");
            cam = go.AddComponent<Camera>();
            backdrop = new GameObject("backdrop", go.Transform);
            backdrop.AddComponent(new MeshRenderer { Mesh = MeshFactory.Quad(), Material = shared });
            go.AddComponent(new CameraColorTween { targetCamera = cam, ColorGradient = gradient, Backdrop = backdrop, BackdropGradient = gradient });
        });
        game.Seconds(10f);
        Assert.Equal(0.5f, cam!.BackgroundColor.R, 0.01f);
        Material tinted = backdrop!.GetComponent<MeshRenderer>()!.Material!;
        // The backdrop is tinted through a material of its own; tinting the shared one would
        // recolour everything else that uses it.
        Assert.NotSame(shared, tinted);
        Assert.Equal((1f, 0.5f), (shared.Color.R, MathF.Round(tinted.Color.R, 2)));
        // The total is now 20.1 seconds, 0.1 into the second pass, where red is about 0.005.
        game.Seconds(10.1f);
        Assert.True(cam.BackgroundColor.R < 0.05f, "starts over after a full pass");
    }

    [Fact]
    public void TheFrameRateLabelCountsASecondOfFramesAndF3SwitchesIt()
    {
        using var game = new HeadlessGame(frameTime: 0.03125f); // 32 frames a second, exact in binary
        DisplayFPS? fps = null;
        game.Load("fps", () => fps = DisplayFPS.Create(visible: false));
        GameObject label = fps!.GameObject;
        Assert.False(label.ActiveSelf);
        game.Backend.PressKey(Key.F3);
        game.Frames(1);
        Assert.True(label.ActiveSelf);
        // The label stays empty until a whole second has been counted; the 40 frames that follow
        // cover the 32 this takes.
        Assert.Equal("", label.GetComponent<UiLabel>()!.Text);
        game.Frames(40);
        Assert.Equal("FPS : 32", label.GetComponent<UiLabel>()!.Text);
        game.Backend.PressKey(Key.F3);
        game.Frames(1);
        Assert.False(label.ActiveSelf);
    }

    [Fact]
    public void GroupChildPicksAndHidesOnlyDirectChildren()
    {
        using var game = new HeadlessGame();
        GroupChild? group = null;
        game.Load("group", () =>
        {
            group = new GameObject("group").AddComponent<GroupChild>();
            var a = new GameObject("a", group.Transform);
            new GameObject("b", group.Transform);
            // The grandchild is there to show that AllHide switches off direct children only: its
            // own flag stays on although its parent is hidden.
            new GameObject("a1", a.Transform);
        });
        Assert.Equal("b", group!.GetChild(1)!.Name);
        Assert.Null(group.GetChild(2));
        Assert.Null(group.GetChild(-1));
        group.AllHide();
        Assert.All(group.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(group.Transform.Children[0].Children[0].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The ball's grey is 0.5, so the dots differ from it by 0.05 and 0.15; the tolerance lies
    /// between the two.
    /// </summary>
    [Theory]
    [InlineData(0.45f, true)]
    [InlineData(0.65f, false)]
    public void ABallMatchesADotOfNearlyItsGreyLevelAndLeavesWithAHitInItsColour(float dotGrey, bool matches)
    {
        using var game = new HeadlessGame();
        ColorBall? ball = null;
        game.Load("balls", () =>
        {
            EffectLibrary.Build(Vector3.Zero);
            var go = new GameObject("ball") { Tag = DotPixel.BallTag };
            go.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(Vector3.One) });
            ball = go.AddComponent<ColorBall>();
        });
        // The order matters: StandBy places and colours the ball and marks it in use, but it
        // becomes active only with Sally.
        ball!.Init();
        ball.StandBy(new Vector3(1, 2, 0), new Color(0.5f, 0.5f, 0.5f));
        Assert.Equal((true, false, 0.5f), (ball.IsUse, ball.IsActive, ball.grayscale));
        Assert.All(ball.Mesh!.Colors, c => Assert.Equal(new Color(0.5f, 0.5f, 0.5f), c));
        ball.Sally();
        Assert.True(ball.IsActive);

        // This call does more than compare: on a match it also takes the ball out of use and
        // starts the hit effect.
        Assert.Equal(matches, ball.CheckSameColor(dotGrey));
        Assert.Equal(!matches, ball.IsUse);
        GameEffectType? hit = EffectManager.Manager.PoolList.Find(e => e.EffType == GameEffectType.EffectType.ballhit);
        // The pattern is false for null as well, so the case without a match passes whether the
        // pool has no such effect or an idle one.
        Assert.Equal(matches, hit is { IsBusy: true });
        if (matches) Assert.Equal(new Color(0.5f, 0.5f, 0.5f), hit!.Ps!.StartColorA);
    }
}
