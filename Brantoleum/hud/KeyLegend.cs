using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Hud;

/// <summary>
/// A one-line legend of the controls just above the item row, for the player's first games: it shows the keys,
/// the gamepad or the mouse, whichever was used last, and fades out a few seconds into each game.
/// </summary>
public sealed class KeyLegend : Component
{
    /// <summary>The plain preferences key counting the games the legend was shown in.</summary>
    public const string GamesKey = "keyhint_games";

    /// <summary>Games in which the legend shows.</summary>
    public const int ShownGames = 3;

    /// <summary>Seconds of real time the legend stays, then the seconds it takes to fade.</summary>
    public const float StaySeconds = 12f, FadeSeconds = 1f;

    public required UiLabel Label { get; init; }
    public GameMode Mode { get; init; }

    private float m_Shown;
    private InputDevice? m_Device;
    private InputDevice m_StartDevice;
    private bool m_Seen;
    private bool m_Done;

    /// <summary>
    /// The text for <paramref name="device"/> in <paramref name="mode"/>, in the current language. Keys are shown by
    /// the signs on their caps (␣ space, ⇧ shift, ≡ a gamepad's menu button), which read the same in every language.
    /// </summary>
    public static string Text(InputDevice device, GameMode mode)
    {
        static string S(int i) => LangManager.GetString(i);
        bool slide = mode == GameMode.modeCurling;
        return device switch
        {
            InputDevice.Gamepad => slide
                ? $"\u271A {S(StringIndex.KeyAim)}  ·  A {S(StringIndex.KeyShoot)}  ·  L1/R1 + X {S(StringIndex.KeyItems)}  ·  Y {S(StringIndex.KeyUpgrade)}  ·  \u2261 {S(StringIndex.KeyPause)}"
                : $"\u271A {S(StringIndex.KeyMove)}  ·  A {S(StringIndex.KeyDrop)}  ·  R2 {S(StringIndex.KeyPowerDrop)}  ·  L1/R1 + X {S(StringIndex.KeyItems)}  ·  \u2261 {S(StringIndex.KeyPause)}",
            InputDevice.Keyboard => slide
                ? $"\u2190 \u2192 {S(StringIndex.KeyAim)}  ·  \u2423 {S(StringIndex.KeyShoot)}  ·  1-6 {S(StringIndex.KeyItems)}  ·  U {S(StringIndex.KeyUpgrade)}  ·  P {S(StringIndex.KeyPause)}"
                : $"\u2190 \u2192 {S(StringIndex.KeyMove)}  ·  \u2423 {S(StringIndex.KeyDrop)}  ·  \u21E7+\u2193 {S(StringIndex.KeyPowerDrop)}  ·  1-6 {S(StringIndex.KeyItems)}  ·  P {S(StringIndex.KeyPause)}",
            _ => S(slide ? StringIndex.TutorialSlide : StringIndex.TutorialDrop),
        };
    }

    protected override void Start()
    {
        int games = Prefs.GetInt(GamesKey);
        if (games >= ShownGames)
        {
            Finish();
            return;
        }
        Prefs.SetInt(GamesKey, games + 1);
        m_StartDevice = Input.LastDevice;
        LangManager.AddLangChangeEvent(OnLanguage);
    }

    private void OnLanguage()
    {
        if (IsDestroyed || m_Device is not { } device) return;
        Label.Text = Text(device, Mode);
    }

    protected override void Update()
    {
        if (m_Done) return;
        // A desktop player sees the keys until something is used; then the hint follows what was used last.
        if (!m_Seen && (Input.PointerPressed || Input.LastDevice != m_StartDevice)) m_Seen = true;
        InputDevice device = m_Seen ? Input.LastDevice : InputDevice.Keyboard;
        if (m_Device != device)
        {
            m_Device = device;
            Label.Text = Text(device, Mode);
        }
        m_Shown += Time.UnscaledDeltaTime;
        Label.Alpha = m_Shown < StaySeconds ? 1f : MathF.Max(0f, 1f - (m_Shown - StaySeconds) / FadeSeconds);
        if (Label.Alpha <= 0f) Finish();
    }

    private void Finish()
    {
        m_Done = true;
        Label.GameObject.SetActive(false);
    }

    /// <summary>Builds the legend just above <paramref name="row"/>, so it moves with the row.</summary>
    internal static KeyLegend Build(UiElement row, GameMode mode)
    {
        UiLabel label = HudLook.Label(row.Transform, "KeyLegend", HudLook.Top, new Vector2(0, -30), new Vector2(700, 26), "", 19, HudLook.Muted);
        label.OutlineColor = HudLook.Ink;
        return label.GameObject.AddComponent(new KeyLegend { Label = label, Mode = mode });
    }
}
