using System.Numerics;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Screens;

/// <summary>
/// Keys that work on every screen: P, a gamepad's Start and B act as the back key (pause in play, close the top
/// panel elsewhere), F12 saves a screenshot to the player's pictures folder with a short notice on screen. One per
/// process, kept across scenes.
/// </summary>
public sealed class DesktopKeys : Component
{
    private const float NoticeSeconds = 2.2f;

    private static DesktopKeys? s_Manager;

    private UiImage? m_Notice;
    private UiLabel? m_NoticeText;
    private float m_NoticeLeft;
    private bool m_ShotWanted;

    /// <summary>Where the last screenshot went, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Finds or creates the one instance.</summary>
    public static void Init()
    {
        // Looked up in the running world each time: a holder left over from an engine that ended is not this one's.
        s_Manager = FindObjectOfType<DesktopKeys>(includeInactive: true) ?? new GameObject(nameof(DesktopKeys)).AddComponent<DesktopKeys>();
        DontDestroyOnLoad(s_Manager);
    }

    protected override void Update()
    {
        if (Input.KeyPressed(Key.F12)) m_ShotWanted = true;
        else if (m_ShotWanted) TakeScreenshot(); // a frame later, so the picture is of the screen without the key's effects
        if (Ui.Focused == null && (Input.KeyPressed(Key.P) || Input.KeyPressed(Key.PadStart) || Input.KeyPressed(Key.PadB)))
            BackKeyScript.GetManager.Back();
        MoveFocus();
        if (m_NoticeLeft > 0)
        {
            m_NoticeLeft -= Time.UnscaledDeltaTime;
            if (m_Notice != null) m_Notice.Alpha = MathF.Min(1f, m_NoticeLeft / 0.4f);
            if (m_NoticeLeft <= 0) m_Notice?.GameObject.SetActive(false);
        }
    }

    /// <summary>No cube is being played now (a panel has stopped the game, or this is the title): keys walk the buttons.</summary>
    public static bool Navigating => Time.TimeScale == 0 || !Game.MainScript.HasManager || Game.MainScript.Manager.IsDestroyed;

    // Tab walks the buttons of the front panel anywhere; where no cube is being played (a panel has stopped the
    // game, or the title) the arrows and the pad's arrows walk them too.
    private static void MoveFocus()
    {
        if (Ui.Focused != null) return;
        if (Input.KeyPressed(Key.Tab)) UiFocus.Move(Input.KeyHeld(Key.Shift) ? -1 : 1);
        if (!Navigating) return;
        if (Input.KeyPressed(Key.Up) || Input.KeyPressed(Key.Left) || Input.KeyPressed(Key.PadUp) || Input.KeyPressed(Key.PadLeft)) UiFocus.Move(-1);
        if (Input.KeyPressed(Key.Down) || Input.KeyPressed(Key.Right) || Input.KeyPressed(Key.PadDown) || Input.KeyPressed(Key.PadRight)) UiFocus.Move(1);
    }

    /// <summary>Writes the screen to a new PNG in the pictures folder and says so on screen.</summary>
    public void TakeScreenshot()
    {
        m_ShotWanted = false;
        string folder = PicturesFolder.Locate(Prefs.FilePath is { } p ? Path.GetDirectoryName(p) ?? "." : ".");
        string path = Path.Combine(folder, PicturesFolder.NewFileName(WallClock.LocalNow));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot: folder {folder} cannot be made: {e.Message}");
            return;
        }
        if (!Engine.Current.SaveScreenshot(path)) return;
        LastScreenshot = path;
        Log.Info($"screenshot {path}");
        ShowNotice(LangManager.GetString(StringIndex.ScreenshotSaved));
    }

    private void ShowNotice(string text)
    {
        if (m_Notice == null)
        {
            m_Notice = HudLook.Image(Transform, "ScreenshotNotice", HudLook.Top, new Vector2(0, 150), new Vector2(380, 56), HudLook.Panel, 28);
            m_Notice.SortOrder = 600;
            m_NoticeText = HudLook.Caption(m_Notice, "", 28, Color.White);
        }
        m_NoticeText!.Text = "\u25C9 " + text;
        m_Notice.Alpha = 1f;
        m_Notice.GameObject.SetActive(true);
        m_NoticeLeft = NoticeSeconds;
    }

    internal static void Reset() => s_Manager = null;
}
