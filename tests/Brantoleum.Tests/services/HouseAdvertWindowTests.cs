/*
 * Runs the play scene in a real window and judges the house adverts by pixels read from
 * screenshots. Preferences and settings are put in place first, then the scene is loaded and run
 * for a few frames, the banner is photographed, and a rewarded video is requested and photographed
 * over it. The finally block restores the static settings and deletes the pictures.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Progress;
using Brantoleum.Services;
using Brantoleum.Tests.Platform;

namespace Brantoleum.Tests.Services;

/// <summary>The house adverts in a real window over the play scene: the banner strip at the bottom, the video card on top.</summary>
[Collection("Engine")]
public sealed class HouseAdvertWindowTests
{
    [DisplayFact]
    public void BannerFromStageThreeAndTheVideoCardCoverThePlayScene()
    {
        string dir = Directory.CreateTempSubdirectory("brantoleum-adverts-").FullName;
        Engine.RethrowErrors = true;
        try
        {
            Prefs.Reset();
            GlobalAdManager.Reset();
            VeltoDefine.Reset();
            UserInfo.Reset();
            GlobalData.Reset();
            MainScript.Reset();
            GameStageManager.Reset();
            // No wait before adverts are ready, and a video long enough to be still playing when
            // its picture is taken a few frames later.
            HouseAdService.Settings = new HouseAdSettings { ReadySeconds = 0f, VideoSeconds = 3f };
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }));
            // Stage and consent must be stored after Prefs.Reset, which would clear them, and
            // before the scene loads.
            SmartPrefs.SetInt("mp_stage", 3);
            Prefs.SetInt(Brantoleum.Screens.AgreePanel.AgreeKey, 1);
            SceneManager.Register(GameScenes.Physics, () => PlayScene.Build(GameMode.modePhysics));
            engine.LoadFirstScene(GameScenes.Physics);
            for (int i = 0; i < 10; i++) engine.RunFrame();
            Assert.True(GlobalAdManager.Manager.Service!.IsBannerShowing, "no banner at stage 3");

            string banner = Path.Combine(dir, "banner.png");
            Assert.True(engine.Backend.SaveScreenshot(banner));
            // Samples a point three quarters across and 12 reference units above the bottom edge,
            // converted to window pixels so the check holds at other window sizes.
            Vector2 strip = UiCanvas.ToWindow(new Vector2(UiCanvas.ReferenceWidth * 0.75f, UiCanvas.ReferenceHeight - 12));
            using (var shot = new Shot(banner))
            {
                Raylib_cs.Color c = shot.At((int)strip.X, (int)strip.Y);
                Assert.True(c.R < 40 && c.G < 50 && c.B > 40 && c.B < 80, $"banner strip colour at the bottom, got {c}");
            }

            var answers = new List<bool>();
            GlobalAdManager.Manager.ShowRewardedVideo(answers.Add);
            for (int i = 0; i < 5; i++) engine.RunFrame();
            string video = Path.Combine(dir, "video.png");
            Assert.True(engine.Backend.SaveScreenshot(video));
            // A point near the top left corner, outside the card, shows the dimming and not the
            // card itself.
            Vector2 corner = UiCanvas.ToWindow(new Vector2(20, 20));
            using (var shot = new Shot(video))
            {
                Raylib_cs.Color dim = shot.At((int)corner.X, (int)corner.Y);
                Assert.True(dim.R < 30 && dim.G < 30 && dim.B < 40, $"the window dimmed behind the card, got {dim}");
                Assert.True(shot.DistinctColours() >= 12, "the card is blank");
            }
            // The callback must stay silent while the video is still running.
            Assert.Empty(answers);
            // Copies the pictures before the finally block deletes their folder.
            KeepArtefacts(dir);
        }
        finally
        {
            Engine.RethrowErrors = false;
            HouseAdService.Settings = new HouseAdSettings();
            Directory.Delete(dir, recursive: true);
        }
    }

    // Pictures for a person to look at, when the run asks for them.
    private static void KeepArtefacts(string dir)
    {
        // An unset or empty variable means nothing is kept.
        if (Environment.GetEnvironmentVariable("BRANTOLEUM_TEST_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        foreach (string f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, "adverts-" + Path.GetFileName(f)), overwrite: true);
    }
}
