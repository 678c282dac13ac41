using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Brantoleum.Platform;

/// <summary>
/// Where the start of the process went, up to its first frame: each <see cref="Mark"/> ends a stretch named for what
/// ran in it, and <see cref="Summary"/> gives every stretch in milliseconds, the first one measured from the process's
/// own start (the runtime coming up before any code of ours runs). Marks made after the summary, or past
/// <see cref="MaxMarks"/> (a test process that starts the game many times), are ignored.
/// </summary>
public static class StartTimeline
{
    /// <summary>Most marks kept.</summary>
    public const int MaxMarks = 32;

    private static readonly List<(string Name, long At)> s_Marks = new(MaxMarks);
    private static bool s_Summarised;

    /// <summary>
    /// Ends the stretch that began at the previous mark (or at the process's start) as <paramref name="name"/> (words
    /// without a comma: the summary separates stretches with commas).
    /// </summary>
    public static void Mark(string name)
    {
        if (s_Summarised || s_Marks.Count == MaxMarks) return;
        s_Marks.Add((name, Stopwatch.GetTimestamp()));
    }

    /// <summary>
    /// The stretches as "name N, name N, …" (milliseconds, whole), the first one from the process's start; marks end
    /// with it. Empty when nothing was marked.
    /// </summary>
    public static string Summary()
    {
        s_Summarised = true;
        if (s_Marks.Count == 0) return "";
        long now = Stopwatch.GetTimestamp();
        double sinceProcessStart = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        double previous = 0;
        var text = new StringBuilder();
        foreach ((string name, long at) in s_Marks)
        {
            double t = sinceProcessStart - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
            if (text.Length > 0) text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{name} {Math.Max(0, t - previous):F0}");
            previous = t;
        }
        return text.ToString();
    }
}
