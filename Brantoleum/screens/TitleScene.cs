using System.Numerics;
using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>Builds the title scene: a camera, the title panel with the two mode buttons.</summary>
public static class TitleScene
{
    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#2B3A67");

        var script = new GameObject("TitleScript").AddComponent<TitleScript>();

        var panelObject = new GameObject("TitlePanel");
        var background = panelObject.AddComponent(new UiImage { Size = new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight), Color = Color.Clear });
        script._TP = panelObject.AddComponent<PanelBase>();

        Label(panelObject.Transform, "Brantoleum", new Vector2(0, -300), 96);
        Label(panelObject.Transform, "Equal cubes merge. Keep merging.", new Vector2(0, -200), 34);
        ModeButton(panelObject.Transform, script, "Drop", "cubes fall from above", GameScenes.Physics, new Vector2(0, 40), Color.FromHex("#F2A541"));
        ModeButton(panelObject.Transform, script, "Slide", "cubes glide along the floor", GameScenes.Curling, new Vector2(0, 230), Color.FromHex("#4FB3BF"));
        Ranking.RankScreens.BuildTitle(panelObject.Transform, new Vector2(0, 400));
        _ = background;
    }

    private static UiLabel Label(Transform parent, string text, Vector2 position, float size)
    {
        var go = new GameObject("Label", parent);
        return go.AddComponent(new UiLabel { Text = text, FontSize = size, Position = position, Size = new Vector2(660, size * 1.4f) });
    }

    private static void ModeButton(Transform parent, TitleScript script, string caption, string hint, string scene, Vector2 position, Color color)
    {
        var go = new GameObject($"Button {scene}", parent);
        var button = go.AddComponent(new UiButton { Position = position, Size = new Vector2(460, 150), Color = color, CornerRadius = 28 });
        button.Clicked += () => script.OpenScene(scene);
        new GameObject("Caption", go.Transform).AddComponent(new UiLabel { Text = caption, FontSize = 60, Position = new Vector2(0, -18), Size = new Vector2(420, 70) });
        new GameObject("Hint", go.Transform).AddComponent(new UiLabel { Text = hint, FontSize = 28, Position = new Vector2(0, 40), Size = new Vector2(420, 36), Color = new Color(1, 1, 1, 0.85f) });
    }
}
