using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Progress;
using Brantoleum.Ranking;
using Brantoleum.Screens;
using Brantoleum.Services;

namespace Brantoleum.Tests.Screens;

/// <summary>
/// A real title or play scene with its screens on a headless engine, over a preferences store kept in a file of
/// the test's own, so a test can quit and launch again over the same store (<see cref="Relaunch"/>). The sounds
/// played are recorded.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    private readonly string m_Folder;

    public ScreenScene(string scene, Action? prepare = null, string? folder = null)
    {
        m_Folder = folder ?? Directory.CreateTempSubdirectory("brantoleum-screens-").FullName;
        ResetStatics();
        Game = new HeadlessGame();
        Prefs.Open(PrefsFile);
        prepare?.Invoke();
        // What the player hears: a sound asked for while sound effects are off is not played.
        FieldFx.SoundPlayed += name =>
        {
            if (SoundManager.GetOptionSound) Sounds.Add(name);
        };
        Game.Load(scene, () => Build(scene));
        Game.Frames(2);
    }

    public HeadlessGame Game { get; }
    public List<string> Sounds { get; } = new();
    public string PrefsFile => Path.Combine(m_Folder, "prefs.json");

    public MainScript Main => MainScript.Manager ?? throw new InvalidOperationException("no play scene");
    public UserInfo User => UserInfo.Manager ?? throw new InvalidOperationException("no profile");
    public TitlePanel Title => SceneObject.FindObjectOfType<TitlePanel>(includeInactive: true) ?? throw new InvalidOperationException("no title");

    /// <summary>The stored file's text: what reached the disk.</summary>
    public string StoredText => File.Exists(PrefsFile) ? File.ReadAllText(PrefsFile) : "";

    /// <summary>Quits this run (saving) and launches the game again over the same store, in <paramref name="scene"/>.</summary>
    public ScreenScene Relaunch(string scene, Action? prepare = null)
    {
        Game.Engine.Quit();
        Dispose(keepFolder: true);
        return new ScreenScene(scene, prepare, m_Folder);
    }

    /// <summary>A press and release of the scripted pointer at the centre of <paramref name="e"/>.</summary>
    public void Tap(UiElement e)
    {
        Vector4 r = e.CanvasRect;
        Tap(new Vector2(r.X + r.Z / 2, r.Y + r.W / 2));
    }

    /// <summary>A press and release of the scripted pointer at canvas point <paramref name="canvas"/>.</summary>
    public void Tap(Vector2 canvas)
    {
        Vector2 window = UiCanvas.ToWindow(canvas);
        var screen = new Vector2(window.X, Screen.Height - window.Y);
        Input.SetSyntheticPointer(screen, true);
        Game.Frames(2);
        Input.SetSyntheticPointer(screen, false);
        Game.Frames(2);
    }

    public void Key(Key key)
    {
        Game.Backend.PressKey(key);
        Game.Frames(1);
    }

    public void Dispose() => Dispose(keepFolder: false);

    private void Dispose(bool keepFolder)
    {
        Input.ClearSyntheticPointer();
        Game.Dispose();
        ResetStatics();
        if (!keepFolder && Directory.Exists(m_Folder)) Directory.Delete(m_Folder, recursive: true);
    }

    private static void Build(string scene)
    {
        if (scene == GameScenes.Title) TitleScene.Build();
        else PlayScene.Build(scene == GameScenes.Curling ? GameMode.modeCurling : GameMode.modePhysics);
    }

    private static void ResetStatics()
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
        FieldFx.Reset();
        RealTimeRankManager.Reset();
        RealTimeRankManager.IsSetAccountName = false;
        Time.TimeScale = 1;
    }
}
