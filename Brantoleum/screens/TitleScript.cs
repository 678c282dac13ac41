using Brantoleum.Platform;
using Brantoleum.Progress;

namespace Brantoleum.Screens;

/// <summary>The title scene's main component: runs the global start-up when created, the ranking start-up and the title panel when it starts.</summary>
public sealed class TitleScript : Component
{
    // The scene builds both after this component and hands them over; checked when it wakes.

    /// <summary>The title panel.</summary>
    public TitlePanel _TP { get => Require(field, nameof(_TP)); internal set; }

    /// <summary>The question the back key asks on the title.</summary>
    public QuitConfirmPanel _QP { get => Require(field, nameof(_QP)); internal set; }

    protected override void Awake()
    {
        _ = (_TP, _QP);
        GlobalData.Init();
    }

    protected override void Start()
    {
        Ranking.RealTimeRankManager.StartupScene();
        // The title is the bottom of the back stack: whatever an earlier scene left there is gone.
        BackKeyScript.GetManager.SetBack(GameObject, bReset: true);
        _TP.Show();
    }

    /// <summary>The back key on the title itself (no panel open over it): ask whether to quit.</summary>
    public void OnEscFunc() => _QP.Show();

    public void OnButtonPhysicsMerge()
    {
        Game.FieldFx.PlaySound("click");
        SceneManager.LoadScene(GameScenes.Physics);
    }

    public void OnButtonCurlingMerge()
    {
        Game.FieldFx.PlaySound("click");
        SceneManager.LoadScene(GameScenes.Curling);
    }

    /// <summary>Opens a play scene.</summary>
    public void OpenScene(string scene) => SceneManager.LoadScene(scene);
}
