using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using static Brantoleum.Hud.HudLook;

namespace Brantoleum.Hud;

public static partial class HudBuilder
{
    /// <summary>Side of an item button, canvas units.</summary>
    public const float ItemButtonSize = 106f;

    // 22 × (1 − 1/√2) rounded up: the inset at which a square's corner lies inside the face's rounded corner.
    private const float TimerInset = 7f;

    /// <summary>The item kinds the playable modes can offer, in the order they come with progress.</summary>
    public static readonly GameItemType[] ItemKinds =
    [
        GameItemType.nextcube, GameItemType.probabilityup, GameItemType.quake,
        GameItemType.cube7x7set, GameItemType.allmerge, GameItemType.dropnumber,
    ];

    private static ItemRow BuildItems(UiElement root)
    {
        UiElement rowElement = Add<UiElement>(root.Transform, "ItemRow", Bottom, new Vector2(0, -34), new Vector2(700, ItemButtonSize + 20));
        ItemRow row = rowElement.GameObject.AddComponent<ItemRow>();
        foreach (GameItemType kind in ItemKinds)
            row.Buttons.Add(BuildItemButton(rowElement, kind));
        return row;
    }

    private static ItemButton BuildItemButton(UiElement row, GameItemType kind)
    {
        ItemLook look = LookOf(kind);
        UiButton b = Button(row.Transform, "Item_" + kind, Center, Vector2.Zero, new Vector2(ItemButtonSize), look.Color, 22);
        b.OutlineColor = Color.White.WithAlpha(0.55f);
        b.OutlineWidth = 2;

        // The glow sits behind the face: added first, it draws first.
        UiImage glow = Image(b.Transform, "SprAni", Center, Vector2.Zero, new Vector2(ItemButtonSize + 14), Color.Clear, 28);
        glow.OutlineColor = Gold;
        glow.OutlineWidth = 4;
        // While the item waits to be used, its glow pulses to invite the press.
        glow.GameObject.AddComponent<Presentation.veltoButtonAnimation>();

        BuildIcon(b, kind);
        Label(b.Transform, "Name", Bottom, new Vector2(0, -6), new Vector2(ItemButtonSize - 8, 24), look.Name, 19, Color.White, TextAlign.Center, outline: true);

        // While the item runs or cools the face is darkened, the sweep of the remaining time lies over it and the
        // time stands on a dark pill at the foot, over the name, so every part reads.
        UiImage shade = Image(b.Transform, "Shade", Center, Vector2.Zero, new Vector2(ItemButtonSize), Ink.WithAlpha(0.55f), 22);
        shade.GameObject.SetActive(false);
        // The sweep is cut square, so it is inset far enough for its corners to stay on the rounded face.
        UiImage timer = Image(b.Transform, "TimeStep", Center, Vector2.Zero, new Vector2(ItemButtonSize - 2 * TimerInset), Color.White.WithAlpha(0.32f), 22);
        timer.FillMethod = FillMethod.Radial;
        UiImage pill = Image(timer.Transform, "TimePill", Bottom, new Vector2(0, TimerInset - 5), new Vector2(ItemButtonSize - 16, 34), Ink, 17);
        pill.OutlineColor = Color.White.WithAlpha(0.35f);
        pill.OutlineWidth = 1.5f;
        UiLabel timeLabel = Caption(pill, "", 26, Color.White);
        timer.GameObject.SetActive(false);

        UiImage badge = Image(b.Transform, "CountBadge", TopRight, new Vector2(8, -8), new Vector2(42, 42), Red, 21);
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 2;
        UiLabel count = Caption(badge, "", 24, Color.White);

        UiImage ad = Image(b.Transform, "ADIcon", TopRight, new Vector2(8, -10), new Vector2(60, 40), Orange, 12);
        ad.OutlineColor = Color.White;
        ad.OutlineWidth = 2;
        Caption(ad, StringIndex.ItemAd, 19, Ink);
        ad.GameObject.SetActive(false);

        UiImage tips = Image(b.Transform, "Tips", TopLeft, new Vector2(0, -14), new Vector2(58, 28), Color.FromHex("#FF4D8D"), 10);
        Caption(tips, StringIndex.ItemNew, 18, Color.White);
        tips.GameObject.SetActive(false);

        // Explanations sit above the row's middle, where every one of them fits on the canvas.
        UiImage explain = Image(row.Transform, "Explain_" + kind, Top, new Vector2(0, -70), new Vector2(560, 56), Color.FromHex("#FFFDF2"), 16);
        explain.OutlineColor = look.Color;
        explain.OutlineWidth = 3;
        Caption(explain, look.Explain, 24, Ink);
        explain.GameObject.SetActive(false);
        return b.GameObject.AddComponent(new ItemButton
        {
            SkillType = kind, Button = b, SprAni = glow, Shade = shade, TimeStep = timer, TimeLabel = timeLabel,
            ItemCount = count, CountBadge = badge, ADIcon = ad, Tips = tips, Explain = explain,
        });
    }

    // Icons are drawn from shapes and glyphs, so the HUD needs no image files.
    private static void BuildIcon(UiButton b, GameItemType kind)
    {
        UiElement area = Add<UiElement>(b.Transform, "Icon", Top, new Vector2(0, 8), new Vector2(ItemButtonSize - 12, 64));
        switch (kind)
        {
            case GameItemType.cube7x7set:
                for (int i = 0; i < 7; i++)
                {
                    UiImage cell = Image(area.Transform, "Cell" + i, Left, new Vector2(4 + i * 12.5f, 4), new Vector2(10, 10), Color.White, 2);
                    cell.OutlineColor = Ink.WithAlpha(0.5f);
                    cell.OutlineWidth = 1;
                }
                Label(area.Transform, "Arrow", Top, new Vector2(0, -2), new Vector2(60, 30), "\u25BC", 22, Color.White);
                break;
            case GameItemType.nextcube:
                UiImage cube = Image(area.Transform, "Cube", Center, Vector2.Zero, new Vector2(46, 46), Color.White.WithAlpha(0.9f), 8);
                Caption(cube, "?", 36, Ink);
                break;
            default:
                Label(area.Transform, "Glyph", Center, Vector2.Zero, area.Size, LookOf(kind).Glyph, 46, Color.White, TextAlign.Center, outline: true);
                break;
        }
    }

    private readonly record struct ItemLook(int Name, string Glyph, Color Color, int Explain);

    private static ItemLook LookOf(GameItemType kind) => kind switch
    {
        GameItemType.nextcube => new(StringIndex.ItemNextName, "?", Color.FromHex("#3D8FD1"), StringIndex.ItemNextExplain),
        GameItemType.probabilityup => new(StringIndex.ItemHighName, "\u25B2", Color.FromHex("#E9774A"), StringIndex.ItemHighExplain),
        GameItemType.quake => new(StringIndex.ItemQuakeName, "\u2248", Color.FromHex("#C9892A"), StringIndex.ItemQuakeExplain),
        GameItemType.cube7x7set => new(StringIndex.ItemRowName, "", Color.FromHex("#57A84A"), StringIndex.ItemRowExplain),
        GameItemType.allmerge => new(StringIndex.ItemMergeName, "\u221E", Color.FromHex("#8755D6"), StringIndex.ItemMergeExplain),
        GameItemType.dropnumber => new(StringIndex.ItemMaxName, "+1", Color.FromHex("#D9404A"), StringIndex.ItemMaxExplain),
        _ => new(-1, "", Pill, -1),
    };
}
