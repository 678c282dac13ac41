using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Screens;

/// <summary>The title scene's main component: runs the global start-up when created.</summary>
public sealed class TitleScript : Component
{
    /// <summary>The title panel.</summary>
    public PanelBase? _TP;

    protected override void Awake() => GlobalData.Init();

    protected override void Start() => Ranking.RealTimeRankManager.StartupScene();

    /// <summary>Opens a play scene.</summary>
    public void OpenScene(string scene) => SceneManager.LoadScene(scene);
}
