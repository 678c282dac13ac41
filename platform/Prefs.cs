using System.Buffers;
using System.Globalization;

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
}
