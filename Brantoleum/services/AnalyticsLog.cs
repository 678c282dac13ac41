using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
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

    // An event's line is built in a buffer kept from event to event, the file's name is made once per store, and
    // the file stays open from one event to the next (opened again when the store moves or the file is moved aside).
    private static readonly ArrayBufferWriter<byte> s_Line = new(512);
    private static Utf8JsonWriter? s_Json;
    private static string? s_PrefsPath, s_Path;
    private static SafeFileHandle? s_File;
    private static string? s_FilePath;

    /// <summary>The file events go to, beside the preferences store; null when the store has no file (tests, a broken folder).</summary>
    public static string? FilePath
    {
        get
        {
            string? prefs = Prefs.FilePath;
            if (!ReferenceEquals(prefs, s_PrefsPath))
            {
                s_PrefsPath = prefs;
                s_Path = prefs != null && Path.GetDirectoryName(prefs) is { Length: > 0 } folder ? Path.Combine(folder, FileName) : null;
            }
            return s_Path;
        }
    }

    /// <summary>Lines written since the start (for tests and the log).</summary>
    public static int Written { get; private set; }

    /// <summary>Writes one event: the sink ("engine" or "service"), its name, its parameters and whether it is timed.</summary>
    public static void Write(string sink, string name, ReadOnlySpan<KeyValuePair<string, string>> parameters, bool timed = false)
    {
        if (!Screens.AgreePanel.IsAgreed || s_Failed) return;
        string? path = FilePath;
        if (path == null) return;

        s_Line.ResetWrittenCount();
        Utf8JsonWriter json = s_Json ??= new Utf8JsonWriter(s_Line);
        json.Reset(s_Line);
        json.WriteStartObject();
        Span<char> time = stackalloc char[64];
        DateTime.UtcNow.TryFormat(time, out int timeLength, "O", CultureInfo.InvariantCulture);
        json.WriteString("time", time[..timeLength]);
        json.WriteString("sink", sink);
        json.WriteString("event", name);
        json.WriteStartObject("params");
        for (int i = 0; i < parameters.Length; i++) json.WriteString(parameters[i].Key, parameters[i].Value);
        json.WriteEndObject();
        if (timed) json.WriteBoolean("timed", true);
        json.WriteEndObject();
        json.Flush();
        s_Line.Write("\n"u8);

        try
        {
            Append(path, s_Line.WrittenSpan);
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a locked folder costs the analytics record, never the game; say it once.
            s_Failed = true;
            Log.Warning($"analytics: events cannot be written to {path} ({e.Message}); no more events this run");
        }
    }

    // The line goes down in one write; a file that would grow past MaxBytes is moved aside first.
    private static void Append(string path, ReadOnlySpan<byte> line)
    {
        SafeFileHandle file = Open(path);
        long length = RandomAccess.GetLength(file);
        if (length > 0 && length + line.Length > MaxBytes)
        {
            Close();
            File.Move(path, path + ".1", overwrite: true);
            file = Open(path);
            length = 0;
        }
        RandomAccess.Write(file, line, length);
    }

    private static SafeFileHandle Open(string path)
    {
        if (s_File != null && ReferenceEquals(path, s_FilePath)) return s_File;
        Close();
        s_File = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        s_FilePath = path;
        return s_File;
    }

    private static void Close()
    {
        s_File?.Dispose();
        s_File = null;
        s_FilePath = null;
    }

    /// <summary>Forgets a failed write and the count (a new engine in a test).</summary>
    internal static void Reset()
    {
        Close();
        s_Failed = false;
        Written = 0;
        MaxBytes = 1 << 20;
    }
}
