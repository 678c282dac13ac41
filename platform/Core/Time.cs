namespace Brantoleum.Platform.Core;

/// <summary>Scaled and unscaled game time. Inside a physics step the frame values read as the step's.</summary>
public static class Time
{
    /// <summary>Length of one physics step, seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private static float s_TimeScale = 1f;

    /// <summary>Scaled seconds of this frame (the step length inside a physics step).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, unaffected by <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the start of the game.</summary>
    public static float GameTime { get; internal set; }

    /// <summary>Real seconds since the start of the process (the frame clock in headless runs).</summary>
    public static float RealtimeSinceStartup { get; internal set; }

    /// <summary>Frames rendered since the start.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>
    /// Ticks run since the start. Everything that moves moves in ticks, so a frame drawn after no new tick shows what
    /// the one before it showed.
    /// </summary>
    internal static long TickCount { get; set; }

    /// <summary>Speed of game time: 0 stops scaled time, physics steps and scheduled calls.</summary>
    public static float TimeScale
    {
        get => s_TimeScale;
        set => s_TimeScale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        s_TimeScale = 1f;
        DeltaTime = UnscaledDeltaTime = GameTime = RealtimeSinceStartup = 0f;
        FrameCount = 0;
        TickCount = 0;
    }
}
