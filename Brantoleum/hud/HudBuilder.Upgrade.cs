/*
 * Assembles the upgrade screen as its own object tree, separate from the game panel's root.
 * BuildUpgradePanel lays a card over a full-window dim, calls BuildUpgradeButton once per entry of
 * UpgradeKinds, and then hands the finished labels, buttons and rows to an UpgradePanel component
 * on the root. Build in the same class calls it and stores the result in the main flow's _UP. Only
 * layout and starting visibility are decided here; no press handler is attached.
 */
using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using static Brantoleum.Hud.HudLook;

namespace Brantoleum.Hud;

public static partial class HudBuilder
{
    /// <summary>Draw order of the upgrade panel: over the game panel.</summary>
    public const int UpgradePanelSortOrder = 10;

    /// <summary>
    /// The order here is the order of the rows from top to bottom and of the entries in the panel's
    /// UpButtonList.
    /// </summary>
    public static readonly GameUpgradeType[] UpgradeKinds = [GameUpgradeType.dropnumber, GameUpgradeType.autodropspeed, GameUpgradeType.chargecount];

    /// <summary>The upgrade panel, hidden until opened: a dimmed screen with a card of one row per upgrade kind.</summary>
    public static UpgradePanel BuildUpgradePanel()
    {
        var go = new GameObject("UpgradePanel");
        // The dim fills the window and takes touches, so a tap beside the card does not reach the
        // play scene under it.
        UiImage dim = go.AddComponent(new UiImage
        {
            Anchor = TopLeft, Pivot = TopLeft, FillWidth = true, FillHeight = true, Size = Vector2.Zero,
            Color = Color.Black.WithAlpha(0.62f), RaycastTarget = true, SortOrder = UpgradePanelSortOrder,
        });

        UiImage card = Image(dim.Transform, "Card", Center, new Vector2(0, -20), new Vector2(640, 760), Color.FromHex("#1B2648"), 28);
        card.OutlineColor = Line;
        card.OutlineWidth = 3;
        card.RaycastTarget = true;
        Label(card.Transform, "Title", Top, new Vector2(0, 26), new Vector2(420, 64), StringIndex.UpgradeTitle, 50, Gold, TextAlign.Center, outline: true);

        UiImage points = Image(card.Transform, "Points", Top, new Vector2(0, 100), new Vector2(260, 52), Pill, 26);
        Label(points.Transform, "Title", Left, new Vector2(20, 0), new Vector2(150, 44), StringIndex.UpgradePoints, 28, Muted, TextAlign.Left);
        UiLabel pointLabel = Label(points.Transform, "PointLabel", Right, new Vector2(-22, 0), new Vector2(80, 44), "0", 34, Gold, TextAlign.Right);

        UiButton close = Button(card.Transform, "Close", TopRight, new Vector2(-18, 18), new Vector2(64, 64), Color.FromHex("#3A4878"), 32);
        Caption(close, "X", 34, Color.White);

        var buttons = new UpgradeButton[UpgradeKinds.Length];
        // Rows are 124 high and placed 140 apart, leaving gaps of 16: they start at 176, 316 and
        // 456, and the last ends at 580. A fourth would span 596 to 720 and run into the hint and
        // the offer below.
        for (int i = 0; i < UpgradeKinds.Length; i++)
            buttons[i] = BuildUpgradeButton(card, UpgradeKinds[i], 176 + i * 140);

        Label(card.Transform, "Hint", Bottom, new Vector2(0, -60), new Vector2(560, 50), StringIndex.UpgradeHint, 26, Muted);
        // The offer covers the card from 616 to 734 and the hint lies at 650 to 700, so the offer,
        // added later and opaque, hides the hint while it is shown.
        UiImage offer = Image(card.Transform, "OneMoreGroup", Bottom, new Vector2(0, -26), new Vector2(588, 118), Color.FromHex("#3A2A10"), 18);
        offer.OutlineColor = Orange;
        offer.OutlineWidth = 3;
        Label(offer.Transform, "Title", Left, new Vector2(22, 0), new Vector2(260, 90), StringIndex.UpgradeOneMore, 30, Color.White, TextAlign.Left);
        UiButton watch = Button(offer.Transform, "ButtonGetAd", Right, new Vector2(-16, 0), new Vector2(260, 80), Orange, 16);
        watch.GameObject.AddComponent<Presentation.veltoButtonAnimation>();
        Caption(watch, StringIndex.UpgradeWatch, 32, Ink);
        offer.GameObject.SetActive(false);

        UpgradePanel panel = go.AddComponent(new UpgradePanel { PointLabel = pointLabel, CloseButton = close, OneMoreGroup = offer, OneMoreButton = watch });
        panel.UpButtonList.AddRange(buttons);

        // Deactivated last, once the whole tree and its component references are in place.
        go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one row at y units below the card's top. The charge look is the fallback arm, so a
    /// kind added to UpgradeKinds without its own arm would appear with the charge title, star and
    /// colour.
    /// </summary>
    private static UpgradeButton BuildUpgradeButton(UiImage card, GameUpgradeType kind, float y)
    {
        (int title, string glyph, Color color) = kind switch
        {
            GameUpgradeType.dropnumber => (StringIndex.UpgradeHighestDrop, "\u25B2", Color.FromHex("#D9404A")),
            GameUpgradeType.autodropspeed => (StringIndex.UpgradeAutoDrop, "\u25F7", Color.FromHex("#3D8FD1")),
            _ => (StringIndex.UpgradeCharge, "\u2605", Color.FromHex("#8755D6")),
        };
        UiImage rowImage = Image(card.Transform, "Upgrade_" + kind, Top, new Vector2(0, y), new Vector2(588, 124), Color.FromHex("#26366A"), 18);

        UiImage icon = Image(rowImage.Transform, "Icon", Left, new Vector2(16, 0), new Vector2(92, 92), color, 18);
        Caption(icon, glyph, 50, Color.White, outline: true);
        Label(rowImage.Transform, "Title", TopLeft, new Vector2(124, 14), new Vector2(280, 40), title, 28, Muted, TextAlign.Left);
        UiLabel info = Label(rowImage.Transform, "Info", TopLeft, new Vector2(124, 56), new Vector2(260, 54), "", 42, Color.White, TextAlign.Left, outline: true);

        UiButton plus = Button(rowImage.Transform, "Button", Right, new Vector2(-18, 0), new Vector2(132, 88), Green, 18);
        plus.OutlineColor = Color.White.WithAlpha(0.6f);
        plus.OutlineWidth = 2;
        Caption(plus, "+1", 44, Ink);

        // The button takes 18 to 150 units from the row's right edge; an offset of 158 puts the
        // arrow 8 units to its left.
        UiLabel arrow = Label(rowImage.Transform, "UpArraw", Right, new Vector2(-158, 0), new Vector2(40, 60), "\u25B2", 36, Green, TextAlign.Center, outline: true);

        // Has the same place and size as the plus button and is added after it, so it covers the
        // button exactly when activated. It starts hidden.
        UiImage full = Image(rowImage.Transform, "Full", Right, new Vector2(-18, 0), new Vector2(132, 88), Color.FromHex("#59607A"), 18);
        Caption(full, StringIndex.UpgradeMax, 36, Color.White);
        full.GameObject.SetActive(false);
        return rowImage.GameObject.AddComponent(new UpgradeButton { UpgradeType = kind, Info = info, Button = plus, UpArraw = arrow, Full = full });
    }
}
