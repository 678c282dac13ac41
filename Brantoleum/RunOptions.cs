namespace Brantoleum;

/// <summary>What the command line asked of this run.</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string Scene { get; init; } = GameScenes.Title;
    public string? DataDir { get; init; }
    public int? Seed { get; init; }

    /// <summary>Origin of the ranking server to use; null: the configured one, else one started in-process.</summary>
    public string? RankServer { get; init; }

    /// <summary>Seconds of game time the built-in player plays, or null for a person at the controls.</summary>
    public float? AutoPlay { get; init; }

    /// <summary>The frame-rate label shows from the start (F3 shows and hides it either way).</summary>
    public bool ShowFps { get; init; }
}
