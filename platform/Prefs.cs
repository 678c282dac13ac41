using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brantoleum.Platform;

/// <summary>
/// The persistent key-value preferences store: typed int, float and string entries under string keys, kept in
/// memory and written to one JSON file by <see cref="Save"/>.
/// </summary>
/// <remarks>
/// A key holds one typed value: setting it with another type replaces the old value, and a get of a key that holds
/// another type answers the caller's default. Until <see cref="Open"/> is called the store lives in memory only and
/// <see cref="Save"/> does nothing. Main thread only.
/// </remarks>
public static partial class Prefs
{
    /// <summary>The name of the preferences file inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private const string int_group = "int";
    private const string float_group = "float";
    private const string string_group = "string";
    private const string temp_suffix = ".tmp";
    private const string damaged_infix = ".damaged-";

    /// <summary>
    /// Largest preferences file read. The store holds a few hundred entries and one board of at most about 11 KB of
    /// text; anything far larger is not ours (or is a device like /dev/zero) and is kept aside unread.
    /// </summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);
    private static bool s_dirty;
    private static bool s_saveFailing;

    // The background writer (SaveInBackground): one write at a time, the latest snapshot waiting behind it.
    private static readonly object s_writeLock = new();
    private static Task? s_writer;
    private static bool s_writing;
    private static ArrayBufferWriter<byte>? s_nextWrite;
    private static volatile bool s_backgroundFailed;

    // Snapshots are serialized into buffers kept for the next saves, and the JSON writer and the sorted key list are
    // kept too: saves come about once a second in play and would otherwise allocate the whole file's size each time.
    private static readonly Stack<ArrayBufferWriter<byte>> s_freeSnapshots = new();
    private static readonly List<string> s_sortedKeys = new();
    private static Utf8JsonWriter? s_json;

    /// <summary>The file the store is kept in, or null while it lives in memory only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>
    /// Replaces the store's contents with those of the file at <paramref name="path"/> and saves there from now on.
    /// A missing file gives an empty store; a damaged one is kept aside under another name (one warning in the log)
    /// and the store starts empty. Changes not yet saved are dropped.
    /// </summary>
    public static void Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);

        WaitForWrites();
        FilePath = Path.GetFullPath(path);
        s_entries.Clear();
        s_dirty = false;

        deleteLeftoverTemp(FilePath);
        load(FilePath);
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        s_entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.Int ? e.Int : defaultValue;

    public static void SetInt(string key, int value) => set(key, new Entry(EntryKind.Int, value, 0f, null));

    public static float GetFloat(string key, float defaultValue = 0f) =>
        s_entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.Float ? e.Float : defaultValue;

    public static void SetFloat(string key, float value) => set(key, new Entry(EntryKind.Float, 0, value, null));

    public static string GetString(string key, string defaultValue = "") =>
        s_entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.String ? e.Text! : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        set(key, new Entry(EntryKind.String, 0, 0f, value));
    }

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    public static bool HasKey(string key) => s_entries.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (s_entries.Remove(key))
            s_dirty = true;
    }

    public static void DeleteAll()
    {
        if (s_entries.Count == 0)
            return;

        s_entries.Clear();
        s_dirty = true;
    }

    /// <summary>
    /// Keeps a copy of the text under <paramref name="key"/> beside the store's file, as
    /// "prefs.json.KEY.damaged-TIME", before its owner overwrites a value it found damaged. Answers the copy's file
    /// name, or null when the key holds no text, the store lives in memory only or the copy could not be written.
    /// </summary>
    public static string? KeepCopyAside(string key)
    {
        if (FilePath == null || !s_entries.TryGetValue(key, out Entry e) || e.Kind != EntryKind.String)
            return null;

        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string copy = $"{FilePath}.{key}{damaged_infix}{stamp}";
        for (int n = 2; File.Exists(copy); n++)
            copy = $"{FilePath}.{key}{damaged_infix}{stamp}-{n}";
        try
        {
            File.WriteAllText(copy, e.Text);
            return Path.GetFileName(copy);
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: a copy of \"{key}\" could not be kept aside: {x.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes the store to <see cref="FilePath"/> if anything changed since the last save, and returns once it is on
    /// disk (after any write still running from <see cref="SaveInBackground"/>). The file is replaced atomically: a
    /// crash during the save leaves either the old or the new file, never a mix. A failed write logs one warning
    /// (once until a save succeeds again) and leaves the changes pending for the next save.
    /// </summary>
    public static void Save()
    {
        WaitForWrites();
        if (FilePath == null || !s_dirty)
            return;

        ArrayBufferWriter<byte> bytes = serialize();
        s_dirty = false;
        if (!writeFile(FilePath, bytes.WrittenSpan))
            s_dirty = true;
        release(bytes);
    }

    /// <summary>
    /// Like <see cref="Save"/>, but only the snapshot of the entries is taken here: writing, flushing and renaming
    /// run on a background thread, so a slow disk never holds up a frame. Saves asked for while one is being
    /// written are coalesced into one write of the latest entries.
    /// </summary>
    public static void SaveInBackground()
    {
        takeBackgroundFailure();
        if (FilePath == null || !s_dirty)
            return;

        ArrayBufferWriter<byte> bytes = serialize();
        s_dirty = false;
        string path = FilePath;
        lock (s_writeLock)
        {
            if (s_writing)
            {
                // The waiting snapshot is superseded by this one.
                if (s_nextWrite != null) s_freeSnapshots.Push(s_nextWrite);
                s_nextWrite = bytes;
                return;
            }
            s_writing = true;
        }
        s_writer = Task.Run(() => writeLoop(path, bytes));
    }

    /// <summary>Waits for a background write to reach the disk.</summary>
    internal static void WaitForWrites()
    {
        Task? writer = s_writer;
        writer?.Wait();
        s_writer = null;
        takeBackgroundFailure();
    }

    private static void writeLoop(string path, ArrayBufferWriter<byte> bytes)
    {
        while (true)
        {
            if (!writeFile(path, bytes.WrittenSpan))
                s_backgroundFailed = true;

            lock (s_writeLock)
            {
                s_freeSnapshots.Push(bytes);
                if (s_nextWrite == null)
                {
                    s_writing = false;
                    return;
                }
                bytes = s_nextWrite;
                s_nextWrite = null;
            }
        }
    }

    // A background write that failed leaves its changes pending, as a failed Save does.
    private static void takeBackgroundFailure()
    {
        if (!s_backgroundFailed)
            return;

        lock (s_writeLock)
        {
            if (s_writing)
                return;
        }
        s_backgroundFailed = false;
        s_dirty = true;
    }

    /// <summary>Writes <paramref name="bytes"/> as the file at <paramref name="path"/>: temp, flush, rename, folder flush.</summary>
    private static bool writeFile(string path, ReadOnlySpan<byte> bytes)
    {
        (string temp, string? folder) = pathsOf(path);
        if (Directory.Exists(temp))
            deleteLeftoverTemp(path);
        try
        {
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);

            // Unbuffered: the whole file goes down in one write.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);

            // The rename itself only reaches the disk with the folder's own entry.
            if (!string.IsNullOrEmpty(folder))
                Posix.SyncDirectory(folder);

            if (s_saveFailing)
                Log.Info($"Preferences saved to {path} again");
            s_saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saves come about once a second in play: a full disk is told once, not at every try.
            if (!s_saveFailing)
                Log.Warning($"Preferences not saved to {path}: {e.Message}; the game keeps trying at every save point");
            s_saveFailing = true;
            tryDelete(temp);
            return false;
        }
    }

    /// <summary>Forgets every entry and the file, back to the state before the first <see cref="Open"/>.</summary>
    internal static void Reset()
    {
        WaitForWrites();
        s_backgroundFailed = false;
        s_entries.Clear();
        s_dirty = false;
        s_saveFailing = false;
        FilePath = null;
    }

    private static void set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);

        if (s_entries.TryGetValue(key, out Entry old) && old.SameAs(entry))
            return;

        s_entries[key] = entry;
        s_dirty = true;
    }

    private static void load(string path)
    {
        byte[]? bytes;
        try
        {
            if (!File.Exists(path))
                return;

            bytes = readCapped(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepAside(path, e.Message);
            return;
        }

        if (bytes == null)
        {
            keepAside(path, $"larger than {MaxFileBytes / (1024 * 1024)} MB");
            return;
        }

        string? problem = parse(bytes, s_entries);
        if (problem == null)
            return;

        s_entries.Clear();
        keepAside(path, problem);
    }

    /// <summary>The whole file, or null when it holds more than <paramref name="limit"/> bytes (read no further than that).</summary>
    private static byte[]? readCapped(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        if (stream.CanSeek && stream.Length > limit)
            return null;

        // A device or a growing file may report no length (or a false one): the read itself is capped too.
        byte[] buffer = new byte[stream.CanSeek && stream.Length > 0 ? stream.Length + 1 : 64 * 1024];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min(2L * buffer.Length, limit + 1L));
            int n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0)
                return buffer.AsSpan(0, length).ToArray();
            length += n;
            if (length > limit)
                return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; answers what is wrong with them, or null.</summary>
    private static string? parse(ReadOnlySpan<byte> bytes, Dictionary<string, Entry> into)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
            bytes = bytes[bom.Length..];

        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "not UTF-8 text";
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "the top level is not an object";

            foreach (JsonProperty group in root.EnumerateObject())
            {
                EntryKind kind = group.Name switch
                {
                    int_group => EntryKind.Int,
                    float_group => EntryKind.Float,
                    string_group => EntryKind.String,
                    _ => EntryKind.None,
                };

                if (kind == EntryKind.None)
                    return $"unknown group \"{group.Name}\"";
                if (group.Value.ValueKind != JsonValueKind.Object)
                    return $"group \"{group.Name}\" is not an object";

                foreach (JsonProperty item in group.Value.EnumerateObject())
                {
                    if (!tryReadEntry(kind, item.Value, out Entry entry))
                        return $"\"{item.Name}\" in group \"{group.Name}\" is not a valid {group.Name}";
                    if (!into.TryAdd(item.Name, entry))
                        return $"\"{item.Name}\" appears more than once";
                }
            }

            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static bool tryReadEntry(EntryKind kind, JsonElement value, out Entry entry)
    {
        entry = default;

        switch (kind)
        {
            case EntryKind.Int:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
                    return false;

                entry = new Entry(EntryKind.Int, i, 0f, null);
                return true;

            case EntryKind.Float:
                float f;
                if (value.ValueKind == JsonValueKind.Number)
                {
                    if (!value.TryGetSingle(out f))
                        return false;
                }
                else if (value.ValueKind != JsonValueKind.String || !tryParseNamedFloat(value.GetString(), out f))
                    return false;

                entry = new Entry(EntryKind.Float, 0, f, null);
                return true;

            case EntryKind.String:
                if (value.ValueKind != JsonValueKind.String)
                    return false;

                entry = new Entry(EntryKind.String, 0, 0f, value.GetString()!);
                return true;

            default:
                return false;
        }
    }

    private static ArrayBufferWriter<byte> serialize()
    {
        ArrayBufferWriter<byte> buffer;
        lock (s_writeLock)
            buffer = s_freeSnapshots.Count > 0 ? s_freeSnapshots.Pop() : new ArrayBufferWriter<byte>(16384);
        buffer.ResetWrittenCount();

        Utf8JsonWriter writer = s_json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            // The file is for people and tools, not for a web page: keep names and texts readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        writer.Reset(buffer);

        List<string> keys = s_sortedKeys;
        keys.Clear();
        keys.AddRange(s_entries.Keys);
        keys.Sort(StringComparer.Ordinal);

        writer.WriteStartObject();
        writeGroup(writer, int_group, EntryKind.Int, keys);
        writeGroup(writer, float_group, EntryKind.Float, keys);
        writeGroup(writer, string_group, EntryKind.String, keys);
        writer.WriteEndObject();
        writer.Flush();
        keys.Clear();

        buffer.Write("\n"u8);
        return buffer;
    }

    private static void release(ArrayBufferWriter<byte> buffer)
    {
        lock (s_writeLock)
            s_freeSnapshots.Push(buffer);
    }

    // The temporary file and the folder of the store's path, made once per path (saves run on two threads).
    private static (string Path, string Temp, string? Folder)? s_paths;

    private static (string Temp, string? Folder) pathsOf(string path)
    {
        lock (s_writeLock)
        {
            if (s_paths is not { } p || !ReferenceEquals(p.Path, path))
                s_paths = p = (path, path + temp_suffix, Path.GetDirectoryName(path));
            return (p.Temp, p.Folder);
        }
    }

    private static void writeGroup(Utf8JsonWriter writer, string name, EntryKind kind, List<string> keys)
    {
        writer.WriteStartObject(name);

        foreach (string key in keys)
        {
            Entry e = s_entries[key];
            if (e.Kind != kind)
                continue;

            switch (kind)
            {
                case EntryKind.Int:
                    writer.WriteNumber(key, e.Int);
                    break;

                case EntryKind.Float:
                    // JSON has no number for NaN or the infinities: they go in as their names.
                    if (float.IsFinite(e.Float))
                        writer.WriteNumber(key, e.Float);
                    else
                        writer.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
                    break;

                case EntryKind.String:
                    writer.WriteString(key, e.Text);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    private static bool tryParseNamedFloat(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    private static void keepAside(string path, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + damaged_infix + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{path}{damaged_infix}{stamp}-{n}";

        try
        {
            File.Move(path, aside);
            Log.Warning($"Preferences file {path} is damaged ({problem}); kept as {Path.GetFileName(aside)}, starting with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {path} is damaged ({problem}) and could not be kept aside ({e.Message}); starting with defaults");
        }
    }

    /// <summary>
    /// A save killed between writing and renaming leaves its temp file behind; it never holds the truth. Whatever
    /// else sits under that name (a folder, a link) would fail every later save, so it goes too, with one log line.
    /// </summary>
    private static void deleteLeftoverTemp(string path)
    {
        string temp = path + temp_suffix;
        try
        {
            var info = new FileInfo(temp);
            if (info.LinkTarget == null && Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
                Log.Warning($"Preferences: removed the folder {Path.GetFileName(temp)} that stood where saves write their temporary file");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: {Path.GetFileName(temp)} is in the way of every save and could not be removed: {e.Message}");
            return;
        }

        tryDelete(temp);
    }

    private static void tryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private enum EntryKind : byte
    {
        None,
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? Text)
    {
        /// <summary>Same type and same value; floats compare by their bits so that -0 and NaN payloads count.</summary>
        public bool SameAs(Entry other) =>
            Kind == other.Kind
            && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }

    private static partial class Posix
    {
        private const int o_rdonly = 0;

        /// <summary>Flushes a folder's entries to disk (Linux only; elsewhere, and on any failure, nothing).</summary>
        public static void SyncDirectory(string folder)
        {
            if (!OperatingSystem.IsLinux())
                return;

            int fd = open(folder, o_rdonly);
            if (fd < 0)
                return;

            fsync(fd);
            close(fd);
        }

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync")]
        private static partial int fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close")]
        private static partial int close(int fd);
    }
}
