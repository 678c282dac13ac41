/*
 * Checks the pool that hands out visual effects, from the number of copies down to pixels on the
 * screen. The headless tests build the effect library as a scene and take the static manager it
 * leaves behind, then play effects, step time and look at PoolList, which holds the copies, and
 * EffectList, which holds the sources. One test plays a fixed sequence with and without ready-made
 * spares and compares the particles one by one. The last opens a real window and counts coloured
 * pixels in a screenshot.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Tests.Platform;
using EffectType = Brantoleum.Presentation.GameEffectType.EffectType;

namespace Brantoleum.Tests.Presentation;

/// <summary>The effect pool: copies by kind, reuse of idle copies, self-deactivation, and the effects in a real window.</summary>
[Collection("Engine")]
public class EffectPoolTests
{
    /// <summary>
    /// The plays come 0.1 s apart, while the earlier copies are still busy, so none can be reused
    /// and the pool grows to three. Once they are all idle, a request takes the first idle copy in
    /// pool order and the count stays at three.
    /// </summary>
    [Fact]
    public void BusyCopiesMultiplyAndAnIdleCopyIsReusedFirst()
    {
        using var game = new HeadlessGame();
        EffectManager m = Load(game);

        m.PlayEffect(EffectType.upeffect, new Vector3(-1, 0, 0));
        game.Seconds(0.1f);
        m.PlayEffect(EffectType.upeffect, new Vector3(0, 0, 0));
        game.Seconds(0.1f);
        m.PlayEffect(EffectType.upeffect, new Vector3(1, 0, 0));
        Assert.Equal(3, m.PoolList.Count);
        Assert.All(m.PoolList, e => Assert.True(e.IsPlay(EffectType.upeffect)));
        Assert.All(m.EffectList, e => Assert.False(e.IsBusy)); // sources are never handed out

        // The result of this wait is not looked at, so the next line shows that the copies went
        // idle and that the wait did not just run out after 200 frames.
        game.RunUntil(() => m.PoolList.TrueForAll(e => !e.IsBusy), 200);
        Assert.All(m.PoolList, e => Assert.False(e.IsBusy));
        GameEffectType first = m.PoolList[0];
        // Asking for a copy does not make it busy, so the play that follows gets this same copy
        // and moves it.
        Assert.Same(first, m.GetEffect(EffectType.upeffect));
        m.PlayEffect(EffectType.upeffect, new Vector3(2, 3, 0));
        Assert.Equal(3, m.PoolList.Count);
        Assert.Equal(new Vector3(2, 3, 0), first.Transform.Position);

        // Another kind gets copies of its own.
        m.PlayEffect(EffectType.powerdrop, Vector3.Zero);
        Assert.Equal(4, m.PoolList.Count);
        Assert.Equal(EffectType.powerdrop, m.PoolList[3].EffType);
    }

    [Fact]
    public void ASelfDeactivatingEffectGoesIdleAtTheFirstCheckAfterItsParticlesDie()
    {
        using var game = new HeadlessGame();
        EffectManager m = Load(game);
        GameEffectType e = m.GetEffect(EffectType.upeffect)!;
        e.Play(Vector3.Zero);
        Assert.True(e.Ps!.ParticleCount > 0);

        game.Seconds(0.4f); // the first check comes 0.5 s after the play
        Assert.True(e.IsBusy);
        int frames = game.RunUntil(() => !e.IsBusy, 200);
        // 0.4 s have gone by already, so 0.1 s more reaches the first check at 0.5 s. The range
        // accepts an end from about 0.45 s to 1.6 s after the play, which leaves room for later
        // checks if particles outlive the first one.
        Assert.InRange(frames * Time.FixedDeltaTime, 0.05f, 1.2f);
        Assert.Equal(0, e.Ps.ParticleCount);

        // Without self-deactivation it stays busy, out of the pool, until stopped; a stop hides the first busy copy only.
        GameEffectType a = m.GetEffect(EffectType.powerdrop)!, b = m.createEffect(EffectType.powerdrop)!;
        // A second GetEffect would have returned a again, because a is still idle; createEffect
        // forces the second copy this part needs.
        a.SelfDeactive = b.SelfDeactive = false;
        a.Play(Vector3.Zero);
        b.Play(Vector3.One);
        game.Seconds(3f);
        Assert.True(a.IsBusy && b.IsBusy);
        // a entered the pool before b, so the search meets it first; b stays busy until HideAll.
        m.StopEffect(EffectType.powerdrop);
        Assert.Equal((false, true), (a.IsBusy, b.IsBusy));
        m.HideAll();
        Assert.False(b.IsBusy);
    }

    [Fact]
    public void SourceEffectsPlayInPlaceOnceAndUnknownKindsGiveNothing()
    {
        using var game = new HeadlessGame();
        EffectManager m = Load(game);
        GameEffectType upgrade = m.EffectList.Find(e => e.EffType == EffectType.upgrade)!;
        Vector3 at = upgrade.Transform.Position;

        m.PlaySrcEffect(EffectType.upgrade);
        game.Seconds(0.2f);
        // No frame runs between this reading and the one after the second play, so the ages must
        // match exactly; a restart would show as a younger first particle.
        float age = upgrade.Ps![0].Age;
        m.PlaySrcEffect(EffectType.upgrade); // still busy: not restarted
        Assert.Equal(age, upgrade.Ps[0].Age);
        Assert.Equal(at, upgrade.Transform.Position);
        Assert.Empty(m.PoolList);

        // These kinds have no source in the scene, so there is nothing to copy: the request gives
        // null, and play and stop leave the pool empty.
        Assert.Null(m.GetEffect(EffectType.cannonshow));
        m.PlayEffect(EffectType.maxdropnumber, Vector3.Zero);
        m.StopEffect(EffectType.cannonshow);
        Assert.Empty(m.PoolList);
        Assert.Equal("upeffect2/ring", PathOf(m.GetEffectObject("upeffect2/ring")));
        Assert.Null(m.GetEffectObject("upeffect/ring"));
    }

    /// <summary>
    /// FieldFx takes effects by name. The merge flash ends up as a tinted pool copy, while upgrade
    /// plays its source in place, so two plays leave just one copy in the pool.
    /// </summary>
    [Fact]
    public void FieldEffectsTintTheMergeFlashWithTheNewLevel()
    {
        using var game = new HeadlessGame();
        EffectManager m = Load(game);
        Color c = CubeLook.LevelColor(12);
        FieldFx.PlayEffect("upeffect2", new Vector3(1, 2, 0), c);
        FieldFx.PlayEffect("upgrade", Vector3.Zero);
        GameEffectType e = Assert.Single(m.PoolList);
        Assert.Equal(EffectType.upeffect2, e.EffType);
        Assert.Equal(c, e.Ps!.StartColorA);
        Assert.True(m.EffectList.Find(x => x.EffType == EffectType.upgrade)!.IsBusy);
    }

    /// <summary>
    /// The two spare counts guard the comparison: if the first run took no spare, or the second
    /// did, equal lists would prove nothing.
    /// </summary>
    [Fact]
    public void CopiesMadeWithTheSceneShowExactlyWhatCopiesMadeInPlayWould()
    {
        // Past the reserve of four, so that taken spares and copies made on the spot mix; overlapping covering dust.
        List<string> withSpares = PlayAndLook(keepReserve: true, out int spares);
        List<string> without = PlayAndLook(keepReserve: false, out int none);
        Assert.True(spares > 0);
        Assert.Equal(0, none);
        Assert.Equal(without.Count, withSpares.Count);
        for (int i = 0; i < without.Count; i++) Assert.Equal(without[i], withSpares[i]);
    }

    // Plays a fixed sequence of effects and lists, in the order they are drawn, every live particle system's
    // particles; spares counts the copies that were already there before play.
    private static List<string> PlayAndLook(bool keepReserve, out int spares)
    {
        // Both runs must start from the same seeds, and these outlive a game, so they are reset
        // before the scene is built.
        ParticleSystem.ResetSeeds();
        using var game = new HeadlessGame();
        game.Load("fx", () =>
        {
            EffectManager built = EffectLibrary.Build(new Vector3(0, 5, 0));
            // With the reserve emptied, each copy the sequence needs has to be made during play.
            if (!keepReserve) built.Reserved.Clear();
        });
        EffectManager m = EffectManager.Manager;
        // Taken before the first frame, this set holds just the objects the build made, which is
        // how a pool copy is later told to be a spare.
        var atBuild = new HashSet<GameObject>(game.Engine.World.Objects);
        game.Frames(1);
        for (int i = 0; i < 6; i++)
        {
            FieldFx.PlayEffect("upeffect", new Vector3(i * 0.3f, 0, 0), CubeLook.LevelColor(i + 1));
            FieldFx.PlayEffect("upeffect3", new Vector3(0, i * 0.3f, 0), CubeLook.LevelColor(20));
            m.PlayEffect(EffectType.powerdrop, new Vector3(0.2f * i, 0, 0.1f));
            game.Frames(3);
        }
        spares = m.PoolList.Count(e => atBuild.Contains(e.GameObject));
        var look = new List<string>();
        foreach (Component c in game.Engine.World.AllComponents)
        {
            // Idle spares exist in one run and not in the other, so systems that show nothing are
            // left out of the list.
            if (c is not ParticleSystem ps || !ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            for (int i = 0; i < ps.ParticleCount; i++)
            {
                ParticleSystem.Particle p = ps[i];
                // The R format keeps every digit needed to read the same float back, so even the
                // smallest numeric difference between the runs changes the text.
                look.Add($"{ps.GameObject.Name} {ps.Additive} {p.Position.X:R} {p.Position.Y:R} {p.Position.Z:R} {p.Size:R} {p.Spin:R} {p.Color}");
            }
        }
        return look;
    }

    /// <summary>
    /// A region is given as left, top, right and bottom in pixels. The flash at x = -2.5 must fall
    /// left of the middle column, 360 of 720, and the drop at x = 2.5 right of it.
    /// </summary>
    [DisplayFact]
    public void MergeFlashAndShockRingGlowInTheWindow()
    {
        string path = Path.Combine(Path.GetTempPath(), $"brantoleum-effects-{Guid.NewGuid():N}.png");
        Engine.RethrowErrors = true;
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
            SceneManager.Register("effects", () =>
            {
                var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
                cam.Transform.Position = new Vector3(0, 0, -10);
                cam.AddComponent(new Camera { BackgroundColor = Color.Black });
                EffectLibrary.Build(new Vector3(0, 3, 0));
            });
            engine.LoadFirstScene("effects");
            engine.RunFrame();
            GameEffectType flash = EffectManager.Manager.GetEffect(EffectType.upeffect3)!;
            flash.SetColor(new Color(1, 0, 0));
            flash.Play(new Vector3(-2.5f, 0, 0));
            EffectManager.Manager.PlayEffect(EffectType.powerdrop, new Vector3(2.5f, 0, 0));
            for (int i = 0; i < 3; i++) engine.RunFrame();
            Assert.True(engine.Backend.SaveScreenshot(path));
        }
        finally
        {
            Engine.RethrowErrors = false;
        }

        // The engine was disposed at the end of the try block, so the picture is read from the
        // file after the window has closed.
        using var shot = new Shot(path);
        // The red flash glows left of the centre; the pale shock ring and dust on the right; black elsewhere.
        Assert.True(shot.Count(100, 500, 340, 780, c => c.R > 150 && c.G < 90 && c.B < 90) > 400, "no red flash on the left");
        Assert.True(shot.Count(380, 450, 700, 830, c => c.R > 120 && c.G > 100 && c.B > 60) > 300, "no shock ring on the right");
        Assert.True(shot.Count(0, 0, 720, 200, c => c.R + c.G + c.B > 30) < 50, "light far from the effects");
        // Reached only when the pixel checks pass, so a failing picture stays in the temp folder
        // to be looked at.
        File.Delete(path);
    }

    /// <summary>
    /// The manager is read after the load because building the library is what sets it up for this
    /// scene.
    /// </summary>
    private static EffectManager Load(HeadlessGame game)
    {
        game.Load("fx", () => EffectLibrary.Build(new Vector3(0, 5, 0)));
        return EffectManager.Manager;
    }

    private static string? PathOf(GameObject? go) => go == null ? null : go.Transform.Parent!.GameObject.Name + "/" + go.Name;
}
