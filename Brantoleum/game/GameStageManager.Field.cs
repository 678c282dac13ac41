namespace Brantoleum.Game;

public sealed partial class GameStageManager
{
    /// <summary>
    /// The drop controller, set up and started here on behalf of the main flow; the field builder sets it, as the
    /// field comes after the stage. A scene of the stage presentation alone has none.
    /// </summary>
    public DotController? DC { get; internal set; }

    /// <summary>A finished merge of <paramref name="cube"/>, worth <paramref name="score"/>; see <see cref="MergeComplete(int, System.Numerics.Vector3, int)"/>.</summary>
    public void MergeComplete(MergeCube cube, int score) => MergeComplete(cube.Level, cube.Transform.Position, score);

    partial void InitDropController()
    {
        if (DC == null)
        {
            Platform.Log.Warning($"{nameof(GameStageManager)}: no drop controller in the scene");
            return;
        }
        DC.Init();
    }

    partial void StartDropController() => DC?.GameStart();
}
