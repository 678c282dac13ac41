namespace Brantoleum.Platform;

/// <summary>
/// The calendar clock of the player's machine, for what counts days and seconds of use (never for the
/// simulation, which runs on <see cref="Time"/>). Tests move it by setting <see cref="Source"/>.
/// </summary>
public static class WallClock
{
    /// <summary>Where the current local date and time come from; the machine's clock unless a test sets one.</summary>
    public static Func<DateTime> Source { get; set; } = static () => DateTime.Now;

    /// <summary>The current local date and time.</summary>
    public static DateTime LocalNow => Source();

    /// <summary>Back to the machine's clock.</summary>
    public static void Reset() => Source = static () => DateTime.Now;
}
