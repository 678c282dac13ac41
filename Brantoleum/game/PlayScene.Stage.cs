using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Game;

public static partial class PlayScene
{
    /// <summary>Floating "+score" labels in the pool: more than can show at once in a busy chain.</summary>
    public const int ScoreLabelCount = 12;

    /// <summary>UI draw order of the score labels: over the HUD, since they fly into its score.</summary>
    public const int ScoreLabelSortOrder = 10;

    public const float ScoreLabelFontSize = 52f;

    /// <summary>The sound of the level text rolling.</summary>
    public const string LevelScrollSound = "levelscroll";

    /// <summary>
    /// Height between two level texts of the column, world units. The column stands behind the back wall's top, so
    /// a text rolling away sinks behind the wall and the next one drops in from above.
    /// </summary>
    public const float LevelTextSpacing = 2f;

    /// <summary>Foot of the level text column: just behind the back wall and clear of its top, centred.</summary>
    public static Vector3 LevelTextPosition(GameMode mode)
    {
        Vector3 inner = BoxInnerSize(mode);
        float behind = inner.Z / 2 + WallThickness + (mode == GameMode.modeCurling ? 0.45f : 0.2f);
        return new Vector3(0, inner.Y + TrimHeight + 0.05f, behind);
    }

    /// <summary>Line height of a level text: the sliding box is seen from farther away.</summary>
    public static float LevelTextSize(GameMode mode) => mode == GameMode.modeCurling ? 1.5f : 1.15f;

    /// <summary>
    /// The stage manager on <paramref name="holder"/> with its scene content: the level materials, the score labels
    /// and the level text column, which are built first so the manager is created with them.
    /// </summary>
    private static GameStageManager BuildStagePresentation(GameObject holder, GameMode mode, Camera camera, Camera uiCamera)
    {
        List<GameScoreLabel> labels = BuildScoreLabels();
        LevelText lt = BuildLevelText(mode);
        var gsm = holder.AddComponent(new GameStageManager { MainCamera = camera, UiCamera = uiCamera, LT = lt, LastMat = CubeLook.LastMaterial });
        gsm.MatList.AddRange(CubeLook.LevelMaterials);
        gsm.ScoreList.AddRange(labels);
        return gsm;
    }

    /// <summary>The pool of "+score" labels on a canvas-sized layer of their own; the stage manager places them.</summary>
    private static List<GameScoreLabel> BuildScoreLabels()
    {
        var labels = new List<GameScoreLabel>(ScoreLabelCount);
        var layer = new GameObject("ScoreLabels");
        UiElement root = layer.AddComponent(new UiElement
        {
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, FillWidth = true, FillHeight = true, Size = Vector2.Zero,
            SortOrder = ScoreLabelSortOrder,
        });
        for (int i = 0; i < ScoreLabelCount; i++)
        {
            var go = new GameObject("ScoreLabel" + i, root.Transform);
            go.AddComponent(new UiLabel
            {
                Anchor = Vector2.Zero, Size = new Vector2(320, 64), FontSize = ScoreLabelFontSize,
                Color = FieldLook.ScoreText, OutlineColor = FieldLook.ScoreOutline,
            });
            labels.Add(go.AddComponent<GameScoreLabel>());
        }
        return labels;
    }

    /// <summary>
    /// One text per level, each the level's caption in the level's colour, stacked <see cref="LevelTextSpacing"/>
    /// apart so that rolling the column by <see cref="LevelText.DefUpHeightUnit"/> per level brings the next one to
    /// the column's foot.
    /// </summary>
    private static LevelText BuildLevelText(GameMode mode)
    {
        var column = new GameObject("LevelText");
        column.Transform.LocalPosition = LevelTextPosition(mode);
        var lt = column.AddComponent(new LevelText
        {
            DefUpHeightUnit = -LevelTextSpacing, PlayScrollSound = static () => FieldFx.PlaySound(LevelScrollSound),
        });
        float size = LevelTextSize(mode);
        for (int i = 0; i < CubeLook.LevelCount; i++)
        {
            var go = new GameObject("Level" + i, column.Transform);
            go.Transform.LocalPosition = new Vector3(0, LevelTextSpacing * i, 0);
            TextMesh text = go.AddComponent(new TextMesh
            {
                Text = GameDefine.GetLevelString(i), CharacterSize = size, Anchor = TextAnchor.LowerCenter,
                Color = CubeLook.LevelColor(i), Outline = FieldLook.LevelTextOutline,
            });
            go.SetActive(false);
            lt.TextList.Add(text);
        }
        return lt;
    }
}
