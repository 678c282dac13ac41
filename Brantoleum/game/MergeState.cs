namespace Brantoleum.Game;

/// <summary>What a <see cref="MergeCube"/> is doing; only a cube in <see cref="none"/> can merge, be shaken or be saved.</summary>
public enum MergeState
{
    /// <summary>In the pool, inactive.</summary>
    notuse = 0,

    /// <summary>At rest in the box.</summary>
    none = 1,

    /// <summary>Held above the box by the player.</summary>
    drag = 2,

    /// <summary>Released and falling.</summary>
    drop = 3,

    /// <summary>Held at the front of the box or sliding forward.</summary>
    shot = 4,

    /// <summary>Taking part in a merge, as mover or keeper.</summary>
    start = 5,

    /// <summary>Defined; never entered.</summary>
    end = 6,
}
