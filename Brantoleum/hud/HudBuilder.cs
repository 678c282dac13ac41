using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using static Brantoleum.Hud.HudLook;
using ComboCounter = Brantoleum.Game.ComboLabel;

namespace Brantoleum.Hud;

/// <summary>
/// Builds the HUD of a play scene for a portrait window: a top bar with crystals and the highest drop on the left,
/// the score and the stage bar in the middle and the next-cube preview on the right; the combo counter and its
/// bonus notice in the band between the bar and the box; the item buttons in a row at the bottom; and the upgrade
/// panel, hidden. Wires them to the main flow, the stage presentation and the drop controller.
/// </summary>
public static partial class HudBuilder
{
    /// <summary>Height of the top bar, canvas units; the held cube hangs below it.</summary>
    public const float TopBarHeight = 134f;

    /// <summary>Width of the top bar's right end that holds the next-cube preview.</summary>
    public const float PreviewStripWidth = 146f;

    /// <summary>
    /// On-screen size of the combo counter's frame in the band under the top bar: clear of the box below and of
    /// the ranking button at the band's right end.
    /// </summary>
    public static readonly Vector2 ComboBandSize = new(390f, BoxFraming.HudTop - TopBarHeight - 2 * ComboBandInset);

    /// <summary>Gap kept between the combo band's contents and the top bar above and the box below.</summary>
    public const float ComboBandInset = 4f;

    /// <summary>The counter's frame is drawn at this scale: a new combo's font appears this much smaller.</summary>
    public const float ComboCounterScale = 0.72f;

    private const float ComboPulseFrom = 1.12f;

    public static GamePanel Build(MainScript main, GameMode mode)
    {
        var rootObject = new GameObject("GamePanel");
        UiElement root = rootObject.AddComponent(new UiElement { Anchor = TopLeft, Pivot = TopLeft, FillWidth = true, FillHeight = true, Size = Vector2.Zero });

        TopBarParts top = BuildTopBar(root, mode);
        NextCubeParts next = BuildNextCube(root, mode);
        (ComboCounter counter, UiLabel notice) = BuildCombo(root);
        ItemRow row = BuildItems(root);
        GamePanel gp = rootObject.AddComponent(new GamePanel
        {
            CrystalLabel = top.Crystal, MaxDropNumber = top.MaxDrop, MaxDropNumberLabel = top.MaxDropLabel,
            ScoreLabel = top.Score, _SB = top.Stage,
            CubeDummey = next.Dummy, NextCubeQ = next.Question, NextCubeRoot = next.Root, NextCubeLocked = next.Locked,
            NextCube = next.Cube,
            _CL = counter, ComboLabel = notice,
            ComboLabelTween = new LabelTween { From = 1f, To = 0f, Delay = 1.8f, Duration = 0.7f },
        });
        gp.ItemButtonList.AddRange(row.Buttons);
        next.Cube.Transform.LocalScale = new Vector3(gp.NextCubeSize);
        UpgradePanel up = BuildUpgradePanel();

        main._GP = gp;
        main._UP = up;
        KeyLegend.Build(row.GetComponent<UiElement>()!, mode);
        rootObject.AddComponent(new ItemKeys { _GP = gp, _UP = up, Row = row });
        main._GSM.UpdateScore = gp.UpdateScore;
        main._GSM.TargetScore = gp.ScoreLabel;
        return gp;
    }

    private readonly record struct TopBarParts(UiLabel Crystal, UiElement MaxDrop, UiLabel MaxDropLabel, UiLabel Score, StageBar Stage);

    private readonly record struct NextCubeParts(UiElement Dummy, UiButton Question, GameObject Root, GameObject? Locked, GameObject Cube);

    private static TopBarParts BuildTopBar(UiElement root, GameMode mode)
    {
        // The bar blocks touches: a tap on the HUD never drops a cube. Its shade stops short of the next-cube
        // frame, where the 3D preview is drawn under the UI; an invisible strip blocks touches there.
        // The bar and its shade span the window's width; what is on them keeps to the corners and the middle.
        UiElement bar = Add<UiElement>(root.Transform, "TopBar", Top, Vector2.Zero, new Vector2(0, TopBarHeight));
        bar.FillWidth = true;
        bar.RaycastTarget = true;
        float shadeShort = mode == GameMode.modePhysics ? -PreviewStripWidth : 0;
        Image(bar.Transform, "Shade", TopLeft, Vector2.Zero, new Vector2(shadeShort, TopBarHeight), Panel).FillWidth = true;
        Image(bar.Transform, "Rule", Bottom, Vector2.Zero, new Vector2(0, 3), Line.WithAlpha(0.6f)).FillWidth = true;

        UiImage crystal = Image(bar.Transform, "Crystal", TopLeft, new Vector2(14, 14), new Vector2(172, 50), Pill, 25);
        Label(crystal.Transform, "Icon", Left, new Vector2(10, 0), new Vector2(40, 44), "\u25C6", 34, Color.FromHex("#6FE3FF"));
        UiLabel crystalLabel = Label(crystal.Transform, "CrystalLabel", Right, new Vector2(-16, 0), new Vector2(110, 44), "0", 30, Color.White, TextAlign.Right);

        UiImage maxDrop = Image(bar.Transform, "MaxDropNumber", TopLeft, new Vector2(14, 72), new Vector2(172, 50), Pill, 25);
        Label(maxDrop.Transform, "Title", Left, new Vector2(12, 0), new Vector2(70, 40), StringIndex.HudMax, 22, Muted, TextAlign.Left);
        UiImage tile = Image(maxDrop.Transform, "Tile", Right, new Vector2(-8, 0), new Vector2(84, 38), Gold, 10);
        UiLabel maxDropLabel = Caption(tile, "32", 28, Ink);

        UiLabel score = Label(bar.Transform, "ScoreLabel", Top, new Vector2(0, 8), new Vector2(340, 66), "0", 56, Color.White, TextAlign.Center, outline: true);
        return new TopBarParts(crystalLabel, maxDrop, maxDropLabel, score, BuildStageBar(bar, mode));
    }

    private static StageBar BuildStageBar(UiElement bar, GameMode mode)
    {
        UiElement frame = Add<UiElement>(bar.Transform, "StageBar", Top, new Vector2(0, 82), new Vector2(340, 40));
        UiImage track = Image(frame.Transform, "Track", Center, Vector2.Zero, new Vector2(250, 24), Color.FromHex("#2A3560"), 12);
        track.OutlineColor = Line;
        track.OutlineWidth = 1.5f;
        UiImage fill = Image(track.Transform, "Fill", Center, Vector2.Zero, track.Size, Color.FromHex("#7CF29A"), 12);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        // Light on the dark track and outlined over the green fill; the sliding mode says why its bar stands still.
        Vector2 captionSize = track.Size - new Vector2(12, 0);
        if (mode == GameMode.modeCurling)
            Label(track.Transform, "Title", Center, Vector2.Zero, captionSize, StringIndex.HudStageDropOnly, 19, Color.White, TextAlign.Center, outline: true);
        else
            Label(track.Transform, "Title", Center, Vector2.Zero, captionSize, StringIndex.HudStage, 19, Color.White, TextAlign.Center, outline: true);

        UiImage now = Image(frame.Transform, "Now", Left, Vector2.Zero, new Vector2(44, 40), Orange, 20);
        UiLabel nowLabel = Caption(now, "1", 24, Ink);
        UiImage next = Image(frame.Transform, "Next", Right, Vector2.Zero, new Vector2(44, 40), Color.FromHex("#5A6A9A"), 20);
        UiLabel nextLabel = Caption(next, "2", 24, Color.White);
        return frame.GameObject.AddComponent(new StageBar { ProgressBar = fill, LabelNowStage = nowLabel, LabelNextStage = nextLabel });
    }

    private static NextCubeParts BuildNextCube(UiElement root, GameMode mode)
    {
        UiImage frame = Image(root.Transform, "NextCubeRoot", TopRight, new Vector2(-14, 8), new Vector2(124, 118), Color.White.WithAlpha(0.08f), 16);
        frame.OutlineColor = Line;
        frame.OutlineWidth = 3;
        frame.RaycastTarget = true;
        Label(frame.Transform, "Title", Top, new Vector2(0, 3), new Vector2(110, 22), StringIndex.HudNext, 18, Muted);
        UiElement dummy = Add<UiElement>(frame.Transform, "CubeDummey", Center, new Vector2(0, 10), new Vector2(10, 10));

        UiButton q = Button(frame.Transform, "NextCubeQ", Center, new Vector2(0, 10), new Vector2(86, 78), Color.FromHex("#2E3A6A"), 12);
        q.OutlineColor = Gold.WithAlpha(0.7f);
        q.OutlineWidth = 2;
        Caption(q, "?", 58, Gold, outline: true);
        // Nothing offers the preview in the sliding mode, so its display stays away there.
        GameObject? locked = null;
        if (mode != GameMode.modePhysics) frame.GameObject.SetActive(false);
        else locked = BuildNextCubeLocked(root);

        var cube = new GameObject("NextCube");
        cube.Transform.LocalRotation = MathUtil.FromEuler(20f, 30f, 0);
        cube.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(Vector3.One), Material = GameStageManager.GetLevelMaterial(0) });
        cube.SetActive(false);
        return new NextCubeParts(dummy, q, frame.GameObject, locked, cube);
    }

    /// <summary>Stands in the preview's place until the item is offered, and says what the place is for.</summary>
    private static GameObject BuildNextCubeLocked(UiElement root)
    {
        UiImage frame = Image(root.Transform, "NextCubeLocked", TopRight, new Vector2(-14, 8), new Vector2(124, 118), Color.White.WithAlpha(0.05f), 16);
        frame.OutlineColor = Line.WithAlpha(0.5f);
        frame.OutlineWidth = 2;
        frame.RaycastTarget = true;
        Label(frame.Transform, "Title", Top, new Vector2(0, 3), new Vector2(110, 22), StringIndex.HudNext, 18, Muted);
        UiLabel hint = Label(frame.Transform, "Hint", Center, new Vector2(0, 12), new Vector2(112, 70), "", 21, Muted);
        hint.GameObject.AddComponent(new CustomGlobalTextScriptLabel { TextID = StringIndex.HudNextLocked }).SetData(Progress.UserInfo.NextCubeStage);
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }

    private static (ComboCounter Counter, UiLabel Notice) BuildCombo(UiElement root)
    {
        // The counter and the bonus notice share the band between the top bar and the box, so neither hides the
        // play. The counter sits in a frame drawn smaller than its label's units: its font still grows with every
        // combo, and the frame caps the size it reaches on screen (the label shrinks to fit).
        UiElement frame = Add<UiElement>(root.Transform, "ComboFrame", Top, new Vector2(0, TopBarHeight + ComboBandInset), ComboBandSize / ComboCounterScale);
        frame.Scale = ComboCounterScale;
        UiLabel counter = Label(frame.Transform, "ComboCounter", Center, Vector2.Zero, frame.Size, "", ComboCounter.StartFontSize, Gold, TextAlign.Center, outline: true);
        ComboCounter cl = counter.GameObject.AddComponent(new ComboCounter { Label = counter });
        // A gentler pulse than the counter's own, so the label stays in its band while it pops.
        cl.Tween.From = ComboPulseFrom;
        counter.GameObject.SetActive(false);

        UiLabel notice = Label(root.Transform, "ComboLabel", Top, new Vector2(0, TopBarHeight + ComboBandInset + 5), new Vector2(ComboBandSize.X, ComboBandSize.Y - 10), "", 38, Color.FromHex("#7CF29A"), TextAlign.Center, outline: true);
        notice.GameObject.SetActive(false);
        return (cl, notice);
    }
}
