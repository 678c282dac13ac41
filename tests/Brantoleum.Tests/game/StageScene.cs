using System.Numerics;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Game;

/// <summary>
/// A play scene reduced to the stage presentation: a box camera at the origin looking along +z, a stage manager
/// with two score labels, the game panel's score label as their target, a level text column of five texts and
/// a combo counter.
/// </summary>
internal sealed class StageScene
{
    public const int TextCount = 5;

    public GameStageManager GSM = null!;
    public UiLabel Target = null!;
    public LevelText LT = null!;
    public ComboLabel Combo = null!;
    public readonly List<int> Scores = new();
    public readonly List<int> Bonuses = new();
    public int ScrollSounds;

    /// <summary>A fresh engine's first scene (the stage manager of an earlier test is forgotten).</summary>
    public static StageScene Load(HeadlessGame game, Action<StageScene>? extra = null, Material? lastMat = null)
    {
        StageScene? s = null;
        GameStageManager.Reset();
        game.Load("stage", () => s = Build(extra, lastMat));
        return s!;
    }

    /// <summary>Builds the scene's objects inside a scene build; the stage manager is made ready as the main flow would.</summary>
    public static StageScene Build(Action<StageScene>? extra = null, Material? lastMat = null)
    {
        var s = new StageScene();
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var canvas = new GameObject("Canvas").AddComponent<UiElement>();
            canvas.Size = new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
            s.Target = new GameObject("Score", canvas.Transform).AddComponent<UiLabel>();
            s.Target.Anchor = new Vector2(0.5f, 0);
            s.Target.Position = new Vector2(0, 80);

            s.LT = new GameObject("LevelText").AddComponent(new LevelText { PlayScrollSound = () => s.ScrollSounds++ });
            s.LT.Transform.LocalPosition = new Vector3(5, 1, 0);
            for (int i = 0; i < TextCount; i++)
            {
                var text = new GameObject("Level" + i, s.LT.Transform).AddComponent<TextMesh>();
                text.Transform.LocalPosition = new Vector3(0, -s.LT.DefUpHeightUnit * i, 0);
                s.LT.TextList.Add(text);
            }

            s.GSM = new GameObject("GameStageManager").AddComponent(new GameStageManager { LT = s.LT, LastMat = lastMat });
            for (int i = 0; i < 2; i++)
            {
                var go = new GameObject("ScoreLabel" + i, canvas.Transform);
                go.AddComponent<UiLabel>();
                s.GSM.ScoreList.Add(go.AddComponent<GameScoreLabel>());
            }
            s.GSM.TargetScore = s.Target;
            s.GSM.UpdateScore = s.Scores.Add;

            var comboObject = new GameObject("Combo", canvas.Transform);
            s.Combo = comboObject.AddComponent(new ComboLabel { Label = comboObject.AddComponent<UiLabel>() });
            s.Combo.AddTargetScore = s.Bonuses.Add;
            s.Combo.GameObject.SetActive(false);

            extra?.Invoke(s);
            s.GSM.Init();
        }
        return s;
    }

    public int[] ShownTexts() => LT.TextList.Select((t, i) => (t, i)).Where(p => p.t.GameObject.ActiveSelf).Select(p => p.i).ToArray();
}
