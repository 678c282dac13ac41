namespace Brantoleum.Game;

/// <summary>Whether the <see cref="DotController"/> runs its per-step work.</summary>
public enum ControlState
{
    /// <summary>Created, not started.</summary>
    none = 0,

    /// <summary>Running.</summary>
    play = 1,

    /// <summary>Paused like <see cref="none"/>; no flow of the game enters it.</summary>
    wait = 2,
}
