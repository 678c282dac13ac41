using System.Numerics;
using Brantoleum.Hud;
using Brantoleum.Platform;
using Brantoleum.Screens;

namespace Brantoleum.Services;

/// <summary>
/// What the game's own advert service puts on screen: a banner strip at the bottom of the canvas, and one
/// full-window card for interstitials and videos, plainly marked as the game's own adverts. While the card
/// shows, game time stands still and the card takes every touch.
/// </summary>
internal sealed class HouseAdScreens
{
    /// <summary>Height of the banner strip on the 720 × 1280 canvas.</summary>
    public const float BannerHeight = 56f;

    private const int BannerSortOrder = 480;
    private const int FullscreenSortOrder = 500;

    private static readonly Color s_Strip = Color.FromHex("#141C38");
    private static readonly Color s_Card = Color.FromHex("#1F2B57");
    private static readonly Color s_Accent = Color.FromHex("#4FB3BF");
    private static readonly Color s_Badge = Color.FromHex("#FFE27A");

    private readonly UiImage m_Banner;
    private readonly UiLabel m_BannerText;
    private readonly UiLabel m_BadgeText;
    private readonly UiLabel m_Notice;
    private readonly UiImage m_Full;
    private readonly UiLabel m_Headline;
    private readonly UiLabel m_Body;
    private readonly UiLabel m_Tile;
    private readonly UiImage m_Progress;
    private readonly UiLabel m_Countdown;
    private readonly UiButton m_Close;
    private readonly UiLabel m_CloseCaption;

    private float m_BannerClock;
    private int m_Message;
    private Kind m_Kind;
    private float m_Length, m_Left;
    private bool m_Earned;
    private Action? m_OnEarned, m_OnClosed;
    private float m_TimeScaleBefore = 1f;

    private enum Kind { None, Interstitial, Video, RewardedVideo }

    public HouseAdScreens(Transform parent)
    {
        m_Banner = HudLook.Image(parent, "HouseBanner", HudLook.Bottom, Vector2.Zero, new Vector2(UiCanvas.ReferenceWidth, BannerHeight), s_Strip);
        m_Banner.SortOrder = BannerSortOrder;
        m_Banner.RaycastTarget = true; // a tap on the banner never drops a cube
        UiImage badge = HudLook.Image(m_Banner.Transform, "Badge", HudLook.Left, new Vector2(12, 0), new Vector2(52, 30), s_Badge, 8);
        m_BadgeText = HudLook.Caption(badge, "", 20, HudLook.Ink);
        HudLook.Image(m_Banner.Transform, "Rule", HudLook.Top, Vector2.Zero, new Vector2(UiCanvas.ReferenceWidth, 2), s_Accent.WithAlpha(0.7f));
        m_BannerText = HudLook.Label(m_Banner.Transform, "Text", HudLook.Left, new Vector2(78, 0), new Vector2(620, 44), "", 25, Color.White, TextAlign.Left);
        m_Banner.GameObject.SetActive(false);

        // Larger than any window the canvas fits into, so the letterbox bars are covered too.
        m_Full = HudLook.Image(parent, "HouseFullscreen", HudLook.Center, Vector2.Zero, new Vector2(6000, 6000), new Color(0.02f, 0.03f, 0.08f, 0.92f));
        m_Full.SortOrder = FullscreenSortOrder;
        m_Full.RaycastTarget = true;
        UiImage card = HudLook.Image(m_Full.Transform, "Card", HudLook.Center, Vector2.Zero, new Vector2(600, 760), s_Card, 36);
        card.OutlineColor = s_Accent.WithAlpha(0.8f);
        card.OutlineWidth = 3;
        UiImage badge2 = HudLook.Image(card.Transform, "Badge", HudLook.TopLeft, new Vector2(24, 24), new Vector2(420, 38), s_Badge, 10);
        m_Notice = HudLook.Caption(badge2, "", 22, HudLook.Ink);
        UiImage tileFace = HudLook.Image(card.Transform, "Tile", HudLook.Top, new Vector2(0, 110), new Vector2(220, 220), Color.FromHex("#FF8A3D"), 34);
        tileFace.OutlineColor = Color.White.WithAlpha(0.85f);
        tileFace.OutlineWidth = 4;
        m_Tile = HudLook.Caption(tileFace, "2048", 72, Color.White, outline: true);
        m_Headline = HudLook.Label(card.Transform, "Headline", HudLook.Top, new Vector2(0, 360), new Vector2(540, 64), "", 44, Color.White, TextAlign.Center, outline: true);
        m_Body = HudLook.Label(card.Transform, "Body", HudLook.Top, new Vector2(0, 432), new Vector2(540, 96), "", 28, HudLook.Muted);
        m_Body.ShrinkToFit = true;
        UiImage track = HudLook.Image(card.Transform, "Track", HudLook.Bottom, new Vector2(0, -150), new Vector2(520, 14), HudLook.Ink, 7);
        m_Progress = HudLook.Image(track.Transform, "Fill", HudLook.Left, Vector2.Zero, new Vector2(520, 14), s_Accent, 7);
        m_Progress.FillMethod = FillMethod.Horizontal;
        m_Countdown = HudLook.Label(card.Transform, "Countdown", HudLook.Bottom, new Vector2(0, -100), new Vector2(520, 40), "", 28, Color.White);
        m_Close = HudLook.Button(card.Transform, "Close", HudLook.Bottom, new Vector2(0, -24), new Vector2(300, 64), s_Accent, 32);
        m_CloseCaption = HudLook.Caption(m_Close, "", 30, HudLook.Ink);
        m_Close.Clicked += OnClose;
        m_Full.GameObject.AddComponent(new BackKey { Pressed = OnClose, AutoClose = () => m_Kind == Kind.Interstitial });
        m_Full.GameObject.SetActive(false);
    }

    public bool IsFullscreenShowing => m_Kind != Kind.None;

    public bool IsBannerShowing => m_Banner.GameObject.ActiveSelf;

    /// <summary>The card's close (or skip) button, for the keyboard and for tests.</summary>
    public UiButton CloseButton => m_Close;

    public void SetBanner(bool visible)
    {
        if (visible && !m_Banner.GameObject.ActiveSelf) ShowMessage();
        m_Banner.GameObject.SetActive(visible);
    }

    public void ShowInterstitial(Action closed)
    {
        Open(Kind.Interstitial, 0f, null, closed);
        m_Countdown.Text = "";
        m_Progress.Transform.Parent!.GameObject.SetActive(false);
    }

    public void ShowVideo(bool rewarded, float seconds, Action earned, Action closed)
    {
        Open(rewarded ? Kind.RewardedVideo : Kind.Video, seconds, earned, closed);
        m_Progress.Transform.Parent!.GameObject.SetActive(true);
        ShowCountdown();
    }

    public void Update(float dt)
    {
        if (m_Banner.GameObject.ActiveSelf)
        {
            m_BannerClock += dt;
            if (m_BannerClock >= 8f)
            {
                m_BannerClock = 0;
                m_Message++;
                ShowMessage();
            }
        }
        if (m_Kind is not (Kind.Video or Kind.RewardedVideo) || m_Earned) return;
        m_Left -= dt;
        if (m_Left <= 0)
        {
            m_Earned = true;
            m_OnEarned?.Invoke();
            // A video that has played to the end closes by itself.
            OnClose();
            return;
        }
        ShowCountdown();
    }

    private void Open(Kind kind, float seconds, Action? earned, Action closed)
    {
        // A new advert over one still showing ends the old one as closed.
        if (m_Kind != Kind.None) OnClose();
        m_Kind = kind;
        m_CountdownLeft = -1;
        m_Length = m_Left = seconds;
        m_Earned = false;
        m_OnEarned = earned;
        m_OnClosed = closed;
        m_TimeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
        (m_Headline.Text, m_Body.Text, m_Tile.Text) = HouseAdTexts.Advert(m_Message++);
        m_Notice.Text = HouseAdTexts.HouseAdvert;
        m_CloseCaption.Text = kind == Kind.RewardedVideo ? HouseAdTexts.Skip : HouseAdTexts.Close;
        m_Full.GameObject.SetActive(true);
        BackKeyScript.GetManager.SetBack(m_Full.GameObject);
    }

    // The countdown last written, so that a new advert always writes its own.
    private int m_CountdownLeft = -1;
    private Kind m_CountdownKind = Kind.None;

    private void ShowCountdown()
    {
        int left = (int)MathF.Ceiling(MathF.Max(0, m_Left));
        // A plain video pays nothing: its bar alone says how long it runs. The text changes once a second, so it
        // is written then, not at every frame.
        if (left != m_CountdownLeft || m_Kind != m_CountdownKind)
        {
            m_Countdown.Text = m_Kind == Kind.RewardedVideo ? HouseAdTexts.RewardIn(left) : "";
            m_CountdownLeft = left;
            m_CountdownKind = m_Kind;
        }
        m_Progress.FillAmount = m_Length <= 0 ? 1 : 1 - MathF.Max(0, m_Left) / m_Length;
    }

    private void ShowMessage()
    {
        // Read anew at every turn, so the strip follows a change of language.
        m_BadgeText.Text = HouseAdTexts.AdBadge;
        m_BannerText.Text = HouseAdTexts.Advert(m_Message).Body;
    }

    private void OnClose()
    {
        if (m_Kind == Kind.None) return;
        m_Kind = Kind.None;
        m_Full.GameObject.SetActive(false);
        BackKeyScript.GetManager.Remove(m_Full.GameObject);
        Time.TimeScale = m_TimeScaleBefore;
        Action? closed = m_OnClosed;
        m_OnClosed = null;
        m_OnEarned = null;
        closed?.Invoke();
    }

    /// <summary>Escape on the card closes it (a video skipped, without its reward).</summary>
    private sealed class BackKey : Component, Game.IAutoContinue
    {
        public Action? Pressed { get; init; }

        /// <summary>Whether the built-in player closes the card at once (an interstitial; a video plays to its end).</summary>
        public Func<bool>? AutoClose { get; init; }

        public void OnEscFunc() => Pressed?.Invoke();

        public bool AutoContinue()
        {
            if (AutoClose?.Invoke() != true) return false;
            Pressed?.Invoke();
            return true;
        }
    }
}
