/*
 * Ties each scene name to the builder that makes it; GameHost.Start calls Register before it loads
 * the first scene, and Program checks --scene against Names and lists them in its help.
 */
using Brantoleum.Platform;

namespace Brantoleum;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    public const string Title = "TitleScene";
    public const string Physics = "gamePhysics";
    public const string Curling = "gameCurling";

    public static readonly string[] Names = [Title, Physics, Curling];

    public static void Register()
    {
        SceneManager.Register(Title, Screens.TitleScene.Build);
        SceneManager.Register(Physics, () => Game.PlayScene.Build(Game.GameMode.modePhysics));
        SceneManager.Register(Curling, () => Game.PlayScene.Build(Game.GameMode.modeCurling));
    }
}
