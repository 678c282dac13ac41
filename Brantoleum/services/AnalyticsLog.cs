using System.Text.Json;
using Brantoleum.Platform;

namespace Brantoleum.Services;

/// <summary>
/// Where analytics events go on this platform: one JSON object per line in "events.jsonl" in the player's data
/// folder, kept below <see cref="MaxBytes"/> by moving a full file aside to "events.jsonl.1" (the one before is
/// dropped). Both sinks write here, marked by their "sink" member; nothing leaves the machine. Events are written
/// only once the player has agreed to the terms; before that they are dropped.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "events.jsonl";

    /// <summary>Size at which the file is moved aside.</summary>
    public static long MaxBytes { get; internal set; } = 1 << 20;

    private static bool s_Failed;

    /// <summary>The file events go to, beside the preferences store; null when the store has no file (tests, a broken folder).</summary>
    public static string? FilePath =>
        Prefs.FilePath is { } prefs && Path.GetDirectoryName(prefs) is { Length: > 0 } folder ? Path.Combine(folder, FileName) : null;

    /// <summary>Lines written since the start (for tests and the log).</summary>
    public static int Written { get; private set; }

    /// <summary>Writes one event: the sink ("engine" or "service"), its name, its parameters and whether it is timed.</summary>
    public static void Write(string sink, string name, IReadOnlyList<KeyValuePair<string, string>> parameters, bool timed = false)
    {
        if (!Screens.AgreePanel.IsAgreed || s_Failed) return;
        string? path = FilePath;
        if (path == null) return;

        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("sink", sink);
            json.WriteString("event", name);
            json.WriteStartObject("params");
            foreach (KeyValuePair<string, string> p in parameters) json.WriteString(p.Key, p.Value);
            json.WriteEndObject();
            if (timed) json.WriteBoolean("timed", true);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');

        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length + buffer.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            // Unbuffered: the line goes down in one write, without a stream buffer made for it.
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a locked folder costs the analytics record, never the game; say it once.
            s_Failed = true;
            Log.Warning($"analytics: events cannot be written to {path} ({e.Message}); no more events this run");
        }
    }

    /// <summary>Forgets a failed write and the count (a new engine in a test).</summary>
    internal static void Reset()
    {
        s_Failed = false;
        Written = 0;
        MaxBytes = 1 << 20;
    }
}
