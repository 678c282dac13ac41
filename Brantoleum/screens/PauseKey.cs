using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Screens;

/// <summary>The play's back target under every panel: Escape during play opens the pause screen.</summary>
public sealed class PauseKey : Component
{
    public void OnEscFunc() => MainScript.Manager.OpenPausePanel();
}
