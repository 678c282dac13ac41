using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Ranking;
using Brantoleum.Screens;
using Brantoleum.Services;
using Brantoleum.Tests.Platform;

namespace Brantoleum.Tests.Screens;

/// <summary>
/// The title with the consent, the first game's hand, the level-up screen, the stage clear, the pause screen with the
/// options and the slide-in menu drawn in a real window, in English and in Korean, upright and on its side. The pictures are kept under "artefacts/screens" of the source tree (or the
/// folder named by BRANTOLEUM_ARTEFACTS) for a person to look at; the checks here catch a screen drawn empty.
/// </summary>
[Collection("Engine")]
public class ScreenshotTests
{
    private static readonly Raylib_cs.Color Orange = new(242, 165, 65, 255);
    private static readonly Raylib_cs.Color Gold = new(255, 226, 122, 255);

    // One window a test: each runs in a process of its own (see DisplayFactAttribute).
    [DisplayFact]
    public void InEnglishUpright() => TitleConsentLevelUpAndStageClearAreDrawnFinished("en", 720, 1280);

    [DisplayFact]
    public void InKoreanUpright() => TitleConsentLevelUpAndStageClearAreDrawnFinished("ko", 720, 1280);

    [DisplayFact]
    public void InEnglishOnItsSide() => TitleConsentLevelUpAndStageClearAreDrawnFinished("en", 1280, 720);

    [DisplayFact]
    public void InKoreanOnItsSide() => TitleConsentLevelUpAndStageClearAreDrawnFinished("ko", 1280, 720);

    private static void TitleConsentLevelUpAndStageClearAreDrawnFinished(string lang, int width, int height)
    {
        string dir = ArtefactFolder();
        string tag = $"{lang}_{width}x{height}";
        Reset();
        LangManager.RunNationCode = lang == "ko" ? eNATIONCODE.KO : eNATIONCODE.EN;
        Engine.RethrowErrors = true;
        try
        {
            using var engine = new Engine(new RaylibBackend(new RaylibOptions { TargetFps = 0, Audio = false }), new EngineOptions { Width = width, Height = height });
            GameScenes.Register();
            engine.LoadFirstScene(GameScenes.Title);
            RunReal(engine, 1.2f);
            string title = Shoot(engine, dir, $"title_consent_{tag}.png");
            using (var shot = new Shot(title))
            {
                // The consent window over the title, with its agree button.
                Assert.True(Count(shot, new Vector2(360, 940), new Vector2(400, 90), c => Near(c, Orange, 40)) > 0.5f, "agree button");
                Assert.True(Count(shot, new Vector2(360, 300), new Vector2(500, 60), c => Near(c, Gold, 50)) > 0.03f, "consent title");
            }

            SceneObject.FindObjectOfType<AgreePanel>()!.OnAgreeOK();
            SceneManager.LoadScene(GameScenes.Physics);
            RunReal(engine, 0.8f);
            MainScript main = MainScript.Manager!;
            Assert.True(main._HP!.GameObject.ActiveSelf, "the first game shows the hand");
            Shoot(engine, dir, $"play_hand_{tag}.png");
            main._HP.Hide();
            Assert.True(main._RP!.Show(9, null));
            RunReal(engine, ResultPanel.ContinueDelay + 0.4f);
            string levelUp = Shoot(engine, dir, $"levelup_{tag}.png");
            using (var shot = new Shot(levelUp))
            {
                Assert.True(Count(shot, new Vector2(360, 1070), new Vector2(340, 90), c => Near(c, Orange, 40)) > 0.4f, "continue button");
                Assert.True(Count(shot, new Vector2(360, 790), new Vector2(300, 110), c => Near(c, Gold, 60)) > 0.05f, "level caption");
                Assert.True(Count(shot, new Vector2(360, 520), new Vector2(240, 240), c => c.R + c.G + c.B > 200) > 0.3f, "the turning cube");
            }
            main._RP.ButtonNextLevel();

            RealTimeRankManager.IsSetAccountName = true;
            SmartPrefs.SetInt("mp_stage", 5);
            UserInfo.Manager!.Load();
            Assert.True(main._SCP!.Show());
            main._SCP.NotifyRankUpdate(12, 0);
            RunReal(engine, 3.4f);
            Assert.Equal("12", main._SCP.RankLabel!.Text);
            string stage = Shoot(engine, dir, $"stageclear_{tag}.png");
            using (var shot = new Shot(stage))
            {
                Assert.True(Count(shot, new Vector2(360, 615), new Vector2(200, 150), c => Near(c, new Raylib_cs.Color(255, 165, 60, 255), 40)) > 0.3f, "stage tile");
                Assert.True(Count(shot, new Vector2(450, 780), new Vector2(200, 70), c => Near(c, Gold, 60)) > 0.05f, "rank");
                Assert.True(Count(shot, new Vector2(360, 945), new Vector2(320, 90), c => Near(c, Orange, 40)) > 0.4f, "continue button");
            }
            main._SCP.ButtonNextLevel();
            main._UIP!.Hide();

            main.OpenPausePanel();
            RunReal(engine, 0.3f);
            string pause = Shoot(engine, dir, $"pause_options_{tag}.png");
            using (var shot = new Shot(pause))
                Assert.True(Count(shot, new Vector2(360, 1081), new Vector2(280, 70), c => Near(c, Orange, 40)) > 0.4f, "options close button");
            main._PP!.OnButtonClose();

            Assert.True(main._MP!.Show());
            RunReal(engine, 0.5f);
            main._MP.OpenOption();
            RunReal(engine, 0.5f);
            string menu = Shoot(engine, dir, $"menu_{tag}.png");
            using (var shot = new Shot(menu))
                Assert.True(Count(shot, new Vector2(230, 420), new Vector2(340, 70), c => Near(c, Orange, 40)) > 0.4f, "restart button");
        }
        finally
        {
            Engine.RethrowErrors = false;
            Reset();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    private static void RunReal(Engine engine, float seconds)
    {
        float until = Time.RealtimeSinceStartup + seconds;
        for (int i = 0; i < 5 || Time.RealtimeSinceStartup < until; i++) engine.RunFrame();
    }

    private static string Shoot(Engine engine, string dir, string name)
    {
        string path = Path.Combine(dir, name);
        Assert.True(engine.Backend.SaveScreenshot(path), $"screenshot {name}");
        return path;
    }

    /// <summary>The share of pixels matching <paramref name="match"/> in a canvas rectangle around <paramref name="centre"/>.</summary>
    private static float Count(Shot shot, Vector2 centre, Vector2 size, Func<Raylib_cs.Color, bool> match)
    {
        Vector2 a = UiCanvas.ToWindow(UiCanvas.ReferenceOrigin + centre - size / 2), b = UiCanvas.ToWindow(UiCanvas.ReferenceOrigin + centre + size / 2);
        int x0 = Math.Max(0, (int)a.X), y0 = Math.Max(0, (int)a.Y), x1 = Math.Min(shot.Width, (int)b.X), y1 = Math.Min(shot.Height, (int)b.Y);
        int all = Math.Max(1, (x1 - x0) * (y1 - y0));
        return shot.Count(x0, y0, x1, y1, match) / (float)all;
    }

    private static bool Near(Raylib_cs.Color c, Raylib_cs.Color to, int tolerance) =>
        Math.Abs(c.R - to.R) <= tolerance && Math.Abs(c.G - to.G) <= tolerance && Math.Abs(c.B - to.B) <= tolerance;

    /// <summary>The folder the pictures are kept in: BRANTOLEUM_ARTEFACTS, else "artefacts/screens" beside the solution.</summary>
    internal static string ArtefactFolder()
    {
        string? dir = Environment.GetEnvironmentVariable("BRANTOLEUM_ARTEFACTS");
        if (string.IsNullOrEmpty(dir))
        {
            DirectoryInfo? d = new(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "Brantoleum.slnx"))) d = d.Parent;
            dir = Path.Combine(d?.FullName ?? Path.GetTempPath(), "artefacts");
        }
        dir = Path.Combine(dir, "screens");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Forgets the process-wide state a window run leaves behind, before and after one.</summary>
    internal static void Reset()
    {
        Prefs.Reset();
        GameDefine.ResetFlags();
        UserInfo.Reset();
        GlobalAdManager.Reset();
        VeltoDefine.Reset();
        SoundManager.Reset();
        // No adverts over the screens under test.
        HouseAdService.Settings = new HouseAdSettings { Enabled = false };
        LangManager.Reset();
        GlobalData.Reset();
        BackKeyScript.ResetManager();
        GameStageManager.Reset();
        MainScript.Reset();
        RealTimeRankManager.Reset();
        SceneManager.Reset();
        Time.TimeScale = 1;
    }
}
