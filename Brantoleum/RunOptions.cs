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

    /// <summary>The window's frame cap (frames per second; 0: no cap and no vsync), or null for the default.</summary>
    public int? Fps { get; init; }

    /// <summary>Seconds of game time the built-in player plays, or null for a person at the controls.</summary>
    public float? AutoPlay { get; init; }

    /// <summary>The language of this run, beating the stored choice and the system language; null: the usual choice.</summary>
    public Presentation.eNATIONCODE? Lang { get; init; }

    /// <summary>The frame-rate label shows from the start (F3 shows and hides it either way).</summary>
    public bool ShowFps { get; init; }
}
