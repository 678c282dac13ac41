using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Ranking;

/// <summary>
/// Builds the ranking screens of a scene: the ranking list, the rank banner and the name entry, each hidden, and
/// the buttons that open them (on the title panel, and under the right end of the play scene's top bar).
/// </summary>
public static class RankScreens
{
    /// <summary>Rows of the ranking list; also the list length asked of the server.</summary>
    public const int SlotCount = 20;

    private const float SlotHeight = 64f;
    private const float SlotGap = 8f;

    // Above the HUD; the modal screens above the banner.
    private const int BannerSortOrder = 90;
    private const int ListSortOrder = 100;
    private const int NameSortOrder = 110;

    private static readonly Color s_Window = Color.FromHex("#1B2440");
    private static readonly Color s_Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color s_Button = Color.FromHex("#4FB3BF");
    private static readonly Color s_Star = Color.FromHex("#FFE27A");
    private static readonly Color s_TitleButton = Color.FromHex("#2E3A6A");

    /// <summary>Size of the play scene's ranking button: the height of the band under the top bar.</summary>
    public static readonly Vector2 PlayButtonSize = new(120, Hud.HudBuilder.ComboBandSize.Y);

    /// <summary>The screens of one scene.</summary>
    public sealed record Screens(RankListPanel List, RankUpdatePanel Banner, UsernameInputPanel NameEntry);

    /// <summary>The title scene's part: "Ranking" and "Name" buttons on <paramref name="titlePanel"/> and the screens they open.</summary>
    public static Screens BuildTitle(Transform titlePanel, Vector2 buttonsAt)
    {
        Screens screens = BuildScreens(boardTabs: true);
        TitleButton(titlePanel, "Ranking", StringIndex.TitleRanking, "\u2605", buttonsAt + new Vector2(-128, 0), screens.List.ShowList);
        TitleButton(titlePanel, "Name", StringIndex.TitleName, "\u270E", buttonsAt + new Vector2(128, 0), () => screens.NameEntry.Show(null));
        return screens;
    }

    // Dressed like the title's mode buttons: a light outline, and a small icon before the caption.
    private static void TitleButton(Transform parent, string name, int caption, string icon, Vector2 position, Action onClick)
    {
        var size = new Vector2(240, 96);
        var go = new GameObject($"Button {name}", parent);
        var button = go.AddComponent(new UiButton
        {
            Position = position, Size = size, Color = s_TitleButton, CornerRadius = 26,
            OutlineColor = Color.White.WithAlpha(0.7f), OutlineWidth = 3,
            // A dark face barely changes under the usual hover tint.
            HoverTint = new Color(1.4f, 1.4f, 1.4f),
        });
        button.Clicked += onClick;
        Label(go.Transform, icon, new Vector2(-80, -2), new Vector2(52, 60), 44).Color = s_Star;
        Label(go.Transform, caption, new Vector2(22, 0), new Vector2(150, 60), 38);
    }

    /// <summary>The play scene's part: the screens, for the scene to wire into its main flow, and a ranking button under the top bar.</summary>
    public static Screens BuildPlay()
    {
        Screens screens = BuildScreens(boardTabs: false);

        // A pill at the right end of the band under the HUD's top bar, clear of the box and the combo counter. It
        // blocks touches like every button: a click on it never drops a cube.
        var go = new GameObject("RankButton");
        var button = go.AddComponent(new UiButton
        {
            Anchor = new Vector2(1f, 0f),
            Pivot = new Vector2(1f, 0f),
            Position = new Vector2(-14, Hud.HudBuilder.TopBarHeight + Hud.HudBuilder.ComboBandInset),
            Size = PlayButtonSize,
            Color = s_Button,
            CornerRadius = PlayButtonSize.Y / 2,
            OutlineColor = Color.White.WithAlpha(0.6f),
            OutlineWidth = 2,
        });
        Label(go.Transform, "\u2605", new Vector2(-34, -1), new Vector2(36, 40), 28).Color = s_Star;
        Label(go.Transform, StringIndex.Rank, new Vector2(14, 0), new Vector2(70, 40), 28);
        button.Clicked += screens.List.ShowList;
        return screens;
    }

    private static Screens BuildScreens(bool boardTabs) => new(BuildList(boardTabs), BuildBanner(), BuildNameEntry());

    /// <summary>The ranking list; with <paramref name="boardTabs"/> (the title), a switch between the two boards over the board's name.</summary>
    private static RankListPanel BuildList(bool boardTabs)
    {
        var root = new GameObject("RankListPanel");
        root.AddComponent(new UiImage { FillWidth = true, FillHeight = true, Size = Vector2.Zero, Color = s_Dim, RaycastTarget = true, SortOrder = ListSortOrder });

        var window = new GameObject("Window", root.Transform);
        window.AddComponent(new UiImage { Size = new Vector2(660, 1060), Color = s_Window, CornerRadius = 28 });
        Label(window.Transform, StringIndex.Ranking, new Vector2(0, -470), new Vector2(600, 70), 56);
        Label(window.Transform, StringIndex.MyRank, new Vector2(-150, -352), new Vector2(260, 44), 32);
        UiLabel myRank = Label(window.Transform, "", new Vector2(150, -352), new Vector2(260, 44), 38);
        // Which board the list shows (the title's board switch lies over it).
        UiLabel board = Label(window.Transform, StringIndex.RankBoardDrop, new Vector2(0, -405), new Vector2(420, 44), 32);
        board.Color = s_Star;

        var viewObject = new GameObject("ScrollView", window.Transform);
        var view = viewObject.AddComponent(new UiScrollView { Size = new Vector2(620, 680), Position = new Vector2(0, 30) });
        var contentObject = new GameObject("Content", viewObject.Transform);
        var content = contentObject.AddComponent(new UiElement
        {
            Anchor = new Vector2(0.5f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            Size = new Vector2(620, SlotCount * (SlotHeight + SlotGap)),
        });
        view.Content = content;
        view.ContentHeight = content.Size.Y;
        var slots = new RankSlot[SlotCount];
        for (int i = 0; i < SlotCount; i++) slots[i] = Slot(contentObject.Transform, i);

        var refresh = new GameObject("RefreshIcon", window.Transform);
        refresh.AddComponent(new UiImage { Size = new Vector2(220, 56), Position = new Vector2(0, 10), Color = s_Button.WithAlpha(0.85f), CornerRadius = 28 });
        Label(refresh.Transform, StringIndex.Loading, Vector2.Zero, new Vector2(200, 44), 30);
        refresh.SetActive(false);

        UiButton close = Button(window.Transform, "Close", StringIndex.Close, new Vector2(0, 450), new Vector2(300, 96));
        // The title's board switch over the list's board name: one tab per mode, the shown board lit.
        UiButton? dropTab = null, slideTab = null;
        if (boardTabs)
        {
            board.GameObject.SetActive(false);
            dropTab = Tab(window.Transform, "Drop", StringIndex.RankBoardDrop, new Vector2(-150, -405));
            slideTab = Tab(window.Transform, "Slide", StringIndex.RankBoardSlide, new Vector2(150, -405));
        }
        var panel = root.AddComponent(new RankListPanel
        {
            ScrollCtrlView = view, myRankLabel = myRank, BoardLabel = board, BoardText = board.GameObject.GetComponent<GlobalTextScriptLabel>(),
            RefreshIcon = refresh, DropTab = dropTab, SlideTab = slideTab,
        });
        panel.SlotList.AddRange(slots);
        close.Clicked += panel.OnButtonClose;
        if (dropTab != null) dropTab.Clicked += panel.OnButtonDropBoard;
        if (slideTab != null) slideTab.Clicked += panel.OnButtonSlideBoard;
        HideAtLoad(root);
        return panel;
    }

    private static UiButton Tab(Transform parent, string name, int caption, Vector2 position)
    {
        var size = new Vector2(270, 48);
        var go = new GameObject($"Tab {name}", parent);
        var button = go.AddComponent(new UiButton { Position = position, Size = size, Color = s_TitleButton, CornerRadius = 24 });
        Label(go.Transform, caption, Vector2.Zero, size - new Vector2(16, 8), 30);
        return button;
    }

    private static RankSlot Slot(Transform content, int index)
    {
        var go = new GameObject($"RankSlot {index}", content);
        go.AddComponent(new UiImage
        {
            Anchor = new Vector2(0.5f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            Position = new Vector2(0, index * (SlotHeight + SlotGap)),
            Size = new Vector2(600, SlotHeight),
            Color = RankSlot.ColorOther,
            CornerRadius = 12,
        });
        UiLabel no = Label(go.Transform, "", new Vector2(-245, 0), new Vector2(90, 50), 32);
        UiLabel id = Label(go.Transform, "", new Vector2(-30, 0), new Vector2(320, 50), 30, TextAlign.Left);
        UiLabel score = Label(go.Transform, "", new Vector2(205, 0), new Vector2(160, 50), 30, TextAlign.Right);
        var slot = go.AddComponent(new RankSlot { no = no, id = id, score = score });
        slot.Hide();
        return slot;
    }

    private static RankUpdatePanel BuildBanner()
    {
        var root = new GameObject("RankUpdatePanel");
        // A frame of the canvas that lets touches through: the banner shows during play.
        root.AddComponent(new UiElement { FillWidth = true, FillHeight = true, Size = Vector2.Zero, SortOrder = BannerSortOrder });

        var banner = new GameObject("Banner", root.Transform);
        var image = banner.AddComponent(new UiImage
        {
            Anchor = new Vector2(0.5f, 0f),
            Size = new Vector2(420, 120),
            Color = Color.FromBytes(250, 65, 174, 235),
            CornerRadius = 24,
        });
        Label(banner.Transform, StringIndex.Rank, new Vector2(-110, 0), new Vector2(160, 60), 40);
        var rank = Label(banner.Transform, "", new Vector2(80, 0), new Vector2(220, 90), 72);
        var panel = root.AddComponent(new RankUpdatePanel
        {
            RankLabel = rank,
            Tw = new PanelTween(image)
            {
            // Off the left edge of a window as wide as 16 : 9 landscape.
            FromPosition = new Vector2(-2 * UiCanvas.ReferenceWidth, 340),
            ToPosition = new Vector2(0, 340),
            Duration = 0.35f,
            },
            RankLabelTween = new PanelTween(rank)
            {
                FromPosition = rank.Position,
                ToPosition = rank.Position,
                FromScale = 1.6f,
                Duration = 0.3f,
                Ease = Ease.OutBack,
            },
        });
        HideAtLoad(root);
        return panel;
    }

    private static UsernameInputPanel BuildNameEntry()
    {
        var root = new GameObject("UsernameInputPanel");
        root.AddComponent(new UiImage { FillWidth = true, FillHeight = true, Size = Vector2.Zero, Color = s_Dim, RaycastTarget = true, SortOrder = NameSortOrder });
        var body = new GameObject("Body", root.Transform);
        var bodyImage = body.AddComponent(new UiImage { Size = new Vector2(620, 460), Color = s_Window, CornerRadius = 28 });
        Label(body.Transform, StringIndex.NameEntryTitle, new Vector2(0, -160), new Vector2(560, 70), 46);
        var input = new GameObject("NameInput", body.Transform).AddComponent(new UiTextInput
        {
            Size = new Vector2(540, 90),
            Position = new Vector2(0, -40),
            Color = Color.White,
            CornerRadius = 14,
            FontSize = 40,
            MaxLength = UsernameInputPanel.NameMaxLength,
        });
        UiButton ok = Button(body.Transform, "OK", StringIndex.Ok, new Vector2(-140, 120), new Vector2(240, 96));
        UiButton close = Button(body.Transform, "Close", StringIndex.Close, new Vector2(140, 120), new Vector2(240, 96));
        var panel = root.AddComponent(new UsernameInputPanel
        {
            nameInput = input, twGroup = new PanelTween(bodyImage) { FromScale = 0.85f, FromAlpha = 0f, Duration = 0.25f, Unscaled = true },
        });
        input.Submitted += _ => panel.OnSumit();
        ok.Clicked += panel.OnButtonOK;
        close.Clicked += panel.OnButtonClose;
        HideAtLoad(root);
        return panel;
    }

    // Built while the scene loads, before the panel has woken: the object starts inactive, and the panel's first
    // Show activates it.
    private static void HideAtLoad(GameObject root) => root.SetActive(false);

    private static UiLabel Label(Transform parent, string text, Vector2 position, Vector2 size, float fontSize, TextAlign align = TextAlign.Center) =>
        new GameObject("Label", parent).AddComponent(new UiLabel { Text = text, Position = position, Size = size, FontSize = fontSize, Align = align });

    /// <summary>A label showing string <paramref name="textId"/> of the current language, following language changes.</summary>
    private static UiLabel Label(Transform parent, int textId, Vector2 position, Vector2 size, float fontSize, TextAlign align = TextAlign.Center)
    {
        UiLabel label = Label(parent, "", position, size, fontSize, align);
        GlobalTextScriptLabel.Attach(label, textId);
        return label;
    }

    // The press is bound by the caller once the panel it belongs to exists.
    private static UiButton Button(Transform parent, string name, int caption, Vector2 position, Vector2 size)
    {
        var go = new GameObject($"Button {name}", parent);
        var button = go.AddComponent(new UiButton { Position = position, Size = size, Color = s_Button, CornerRadius = 24 });
        Label(go.Transform, caption, Vector2.Zero, size - new Vector2(20, 20), 40);
        return button;
    }
}
