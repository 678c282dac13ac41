using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;
using Brantoleum.Presentation;
using Brantoleum.Ranking;

namespace Brantoleum.Screens;

/// <summary>
/// Builds the title scene: a camera over the game's sky with a few numbered cubes turning around the game's name,
/// and the title panel with the two mode buttons and the ranking buttons.
/// </summary>
public static class TitleScene
{
    private static readonly Color s_Ink = Color.FromHex("#10142A");
    private static readonly Color s_Gold = Color.FromHex("#FFE27A");
    private static readonly Color s_Tagline = Color.FromHex("#C9D4F2");

    private const float CameraFieldOfView = 50f;

    // Level, canvas point and edge of each decorative cube: a cluster over the name and two at the foot.
    private static readonly (int Level, Vector2 At, float Size, float Spin)[] s_Cubes =
    [
        (1, new Vector2(150, 250), 104, 18),
        (6, new Vector2(360, 190), 148, -14),
        (3, new Vector2(575, 262), 112, 22),
        (0, new Vector2(120, 1150), 84, -20),
        (4, new Vector2(600, 1135), 96, 16),
    ];

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = CameraFieldOfView, BackgroundColor = FieldLook.SkyBottom });

        var lightObject = new GameObject("Light");
        lightObject.Transform.LocalRotation = MathUtil.FromEuler(38f, 30f, 0);
        lightObject.AddComponent(new DirectionalLight { Intensity = 0.85f, Color = Color.FromHex("#FFF8EE") });
        DirectionalLight.Ambient = new Color(0.52f, 0.54f, 0.62f);

        Mesh cubeMesh = MeshFactory.RoundedCube(1f, 0.12f, 4);
        for (int i = 0; i < s_Cubes.Length; i++)
        {
            (int level, Vector2 at, float size, float spin) = s_Cubes[i];
            var cube = new GameObject("TitleCube " + i);
            cube.AddComponent(new MeshRenderer { Mesh = cubeMesh, Material = GameStageManager.GetLevelMaterial(level) });
            cube.AddComponent(new TitleCube { CanvasPoint = at, CanvasSize = size, Spin = spin, Phase = i * 0.7f });
        }
        // Made after the cubes, so it is drawn after them and the depth test spares the pixels they cover.
        BuildBackdrop(camera);

        var script = new GameObject("TitleScript").AddComponent<TitleScript>();

        var panelObject = new GameObject("TitlePanel");
        // The title's layout is the reference area, centred in the window whatever its shape.
        panelObject.AddComponent(new UiImage { Size = new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight), Color = Color.Clear });

        // The name with a drop shadow under it.
        Label(panelObject.Transform, StringIndex.GameName, new Vector2(4, 410), 104, s_Ink.WithAlpha(0.55f));
        UiLabel name = Label(panelObject.Transform, StringIndex.GameName, new Vector2(0, 404), 104, s_Gold);
        name.OutlineColor = s_Ink;
        Label(panelObject.Transform, StringIndex.TitleTagline, new Vector2(0, 492), 32, s_Tagline);

        ModeButton(panelObject.Transform, StringIndex.ModeDrop, StringIndex.ModeDropHint, "\u25BC", GameScenes.Physics, new Vector2(0, 640), Color.FromHex("#F2A541"), script.OnButtonPhysicsMerge);
        ModeButton(panelObject.Transform, StringIndex.ModeSlide, StringIndex.ModeSlideHint, "\u25B6", GameScenes.Curling, new Vector2(0, 820), Color.FromHex("#4FB3BF"), script.OnButtonCurlingMerge);
        // The ranking buttons are placed from the canvas centre.
        RankScreens.Screens rank = RankScreens.BuildTitle(panelObject.Transform, new Vector2(0, 990 - UiCanvas.ReferenceHeight / 2));
        UiButton options = OptionsButton(panelObject.Transform, new Vector2(0, 1104 - UiCanvas.ReferenceHeight / 2));

        UiLabel notice = Label(panelObject.Transform, StringIndex.VersionNotice, new Vector2(0, 1228), 24, s_Tagline.WithAlpha(0.8f));
        // The notice follows the language: the version goes after its text each time it is filled.
        notice.GameObject.AddComponent(new VersionNotice { Label = notice });
        var panel = panelObject.AddComponent(new TitlePanel
        {
            NoticeLabel = notice, _PLP = rank.List,
            _OP = ScreenBuilder.BuildOptions(null, rank.NameEntry, Vector2.Zero), _AP = ScreenBuilder.BuildAgree(),
        });
        options.Clicked += panel.OnButtonOption;
        // The title's main component is made first, so it wakes (and starts the game's services) before the rest
        // of the scene; its panels come after it and are handed to it here.
        script._TP = panel;
        script._QP = BuildQuitConfirm();
    }

    private static QuitConfirmPanel BuildQuitConfirm()
    {
        var root = new GameObject("QuitConfirmPanel");
        root.AddComponent(new UiImage
        {
            FillWidth = true, FillHeight = true, Size = Vector2.Zero, Color = new Color(0f, 0f, 0f, 0.6f), RaycastTarget = true, SortOrder = 120,
        });
        var panel = root.AddComponent<QuitConfirmPanel>();
        var window = new GameObject("Window", root.Transform);
        window.AddComponent(new UiImage { Size = new Vector2(560, 320), Color = Color.FromHex("#1B2440"), CornerRadius = 28 });
        var question = new GameObject("Question", window.Transform).AddComponent(new UiLabel
        {
            FontSize = 46, Position = new Vector2(0, -70), Size = new Vector2(500, 70),
        });
        GlobalTextScriptLabel.Attach(question, QuitConfirmPanel.QuestionText);
        ConfirmButton(window.Transform, "Quit", QuitConfirmPanel.QuitText, new Vector2(-130, 70), Color.FromHex("#E0605A"), panel.OnButtonQuit);
        ConfirmButton(window.Transform, "Cancel", QuitConfirmPanel.CancelText, new Vector2(130, 70), Color.FromHex("#4FB3BF"), panel.OnButtonCancel);
        // Hidden from the start; its first Show activates it.
        root.SetActive(false);
        return panel;
    }

    private static void ConfirmButton(Transform parent, string name, int caption, Vector2 position, Color color, Action onClick)
    {
        var size = new Vector2(220, 96);
        var go = new GameObject($"Button {name}", parent);
        var button = go.AddComponent(new UiButton { Position = position, Size = size, Color = color, CornerRadius = 24 });
        button.Clicked += onClick;
        var label = new GameObject("Caption", go.Transform).AddComponent(new UiLabel { FontSize = 40, Size = size - new Vector2(20, 20) });
        GlobalTextScriptLabel.Attach(label, caption);
    }

    /// <summary>The play scenes' sky, far behind the cubes and wide enough for any window shape.</summary>
    private static void BuildBackdrop(Camera camera)
    {
        var backdrop = new GameObject("Backdrop", camera.Transform);
        float h = 2f * BoxFraming.BackdropDistance * MathF.Tan(CameraFieldOfView * MathUtil.Deg2Rad * 0.5f) * 1.05f;
        backdrop.Transform.LocalPosition = new Vector3(0, 0, BoxFraming.BackdropDistance);
        backdrop.Transform.LocalScale = new Vector3(h * 3f, h, 1f);
        backdrop.AddComponent(new MeshRenderer { Mesh = FieldLook.CreateBackdropMesh(), Material = FieldLook.BackdropMaterial });
    }

    /// <summary>A label centred at <paramref name="center"/> (canvas units from the top middle) showing string <paramref name="textId"/>.</summary>
    private static UiLabel Label(Transform parent, int textId, Vector2 center, float size, Color color)
    {
        var go = new GameObject("Label", parent);
        UiLabel label = go.AddComponent(new UiLabel
        {
            FontSize = size, Color = color, Anchor = new Vector2(0.5f, 0f), Position = center, Size = new Vector2(660, size * 1.4f),
        });
        return ScreenText.Attach(label, textId);
    }

    // Dressed like the ranking buttons beside it: a dark face, a light outline, an icon before the caption.
    private static UiButton OptionsButton(Transform parent, Vector2 position)
    {
        var size = new Vector2(240, 96);
        var go = new GameObject("Button Options", parent);
        var button = go.AddComponent(new UiButton
        {
            Position = position, Size = size, Color = Color.FromHex("#2E3A6A"), CornerRadius = 26,
            OutlineColor = Color.White.WithAlpha(0.7f), OutlineWidth = 3, HoverTint = new Color(1.4f, 1.4f, 1.4f),
        });
        new GameObject("Icon", go.Transform).AddComponent(new UiLabel { Text = "\u2699", Position = new Vector2(-80, -2), Size = new Vector2(52, 60), FontSize = 44, Color = s_Gold });
        ScreenText.Attach(new GameObject("Caption", go.Transform).AddComponent(new UiLabel { Position = new Vector2(22, 0), Size = new Vector2(150, 60), FontSize = 38 }), StringIndex.TitleOptions);
        return button;
    }

    private static void ModeButton(Transform parent, int caption, int hint, string icon, string scene, Vector2 center, Color color, Action onClick)
    {
        var go = new GameObject($"Button {scene}", parent);
        var button = go.AddComponent(new UiButton
        {
            Anchor = new Vector2(0.5f, 0f), Position = center, Size = new Vector2(500, 150), Color = color, CornerRadius = 30,
            OutlineColor = Color.White.WithAlpha(0.7f), OutlineWidth = 3,
        });
        button.Clicked += onClick;

        // A cube-like tile with the mode's direction, at the button's left end.
        var tileObject = new GameObject("Icon", go.Transform);
        tileObject.AddComponent(new UiImage
        {
            Anchor = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), Position = new Vector2(22, 0), Size = new Vector2(104, 104),
            Color = Color.White.WithAlpha(0.92f), CornerRadius = 20, OutlineColor = s_Ink.WithAlpha(0.25f), OutlineWidth = 2,
        });
        new GameObject("Glyph", tileObject.Transform).AddComponent(new UiLabel { Text = icon, FontSize = 60, Color = color, Size = new Vector2(100, 100) });

        ScreenText.Attach(new GameObject("Caption", go.Transform).AddComponent(new UiLabel
        {
            FontSize = 62, Position = new Vector2(62, -20), Size = new Vector2(330, 72), OutlineColor = s_Ink.WithAlpha(0.45f),
        }), caption);
        ScreenText.Attach(new GameObject("Hint", go.Transform).AddComponent(new UiLabel
        {
            FontSize = 27, Position = new Vector2(62, 40), Size = new Vector2(340, 36), Color = new Color(1, 1, 1, 0.9f),
        }), hint);
    }
}
