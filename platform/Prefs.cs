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
        s_keysChanged = true;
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
        s_entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.String ? e.TextOf() : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        set(key, new Entry(EntryKind.String, 0, 0f, value));
    }

    /// <summary>The int under <paramref name="key"/>, if the key holds one.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        bool found = s_entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.Int;
        value = found ? e.Int : 0;
        return found;
    }

    /// <summary>The text under <paramref name="key"/>, if the key holds one.</summary>
    public static bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        bool found = s_entries.TryGetValue(key, out Entry e) && e.Kind == EntryKind.String;
        value = found ? e.TextOf() : null;
        return found;
    }

    /// <summary>
    /// Stores <paramref name="bytes"/> as Base64 text under <paramref name="key"/>: the same entry and file text as
    /// <see cref="SetString"/> with <see cref="Convert.ToBase64String(byte[])"/>, but the bytes are kept in a buffer
    /// reused from one call to the next and go into the file as they are; the text is made only when it is read.
    /// For a record saved often (the board, about once a second in play).
    /// </summary>
    public static void SetBase64(string key, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(key);

        bool known = s_entries.TryGetValue(key, out Entry old);
        if (known && old.Blob is Base64Blob blob)
        {
            if (blob.Holds(bytes))
                return;
            blob.Set(bytes);
            s_dirty = true;
            return;
        }
        if (known && old.Kind == EntryKind.String && old.Text is { } text && sameBase64(text, bytes))
            return;

        var fresh = new Base64Blob();
        fresh.Set(bytes);
        set(key, new Entry(EntryKind.String, 0, 0f, null, fresh));
    }

    /// <summary>
    /// Stores <paramref name="text"/> under <paramref name="key"/>: the same entry and file text as
    /// <see cref="SetString"/>, but the characters are kept in a buffer reused from one call to the next; the string is
    /// made only when it is read. For short texts written over and over (numbers and digests in every save).
    /// </summary>
    public static void SetChars(string key, ReadOnlySpan<char> text)
    {
        ArgumentNullException.ThrowIfNull(key);

        bool known = s_entries.TryGetValue(key, out Entry old);
        if (known && old.Blob is CharsBlob chars)
        {
            if (chars.Holds(text))
                return;
            chars.Set(text);
            s_dirty = true;
            return;
        }
        if (known && old.Kind == EntryKind.String && old.Blob == null && old.Text.AsSpan().SequenceEqual(text))
            return;

        var fresh = new CharsBlob();
        fresh.Set(text);
        set(key, new Entry(EntryKind.String, 0, 0f, null, fresh));
    }

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    public static bool HasKey(string key) => s_entries.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (s_entries.Remove(key))
            s_dirty = s_keysChanged = true;
    }

    public static void DeleteAll()
    {
        if (s_entries.Count == 0)
            return;

        s_entries.Clear();
        s_dirty = s_keysChanged = true;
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
            File.WriteAllText(copy, e.TextOf());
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
            s_idle.Reset();
            s_writePath = FilePath;
            s_firstWrite = bytes;
        }
        ThreadPool.UnsafeQueueUserWorkItem(s_backgroundWrite, preferLocal: false);
    }

    /// <summary>Waits for a background write to reach the disk.</summary>
    internal static void WaitForWrites()
    {
        s_idle.Wait();
        takeBackgroundFailure();
    }

    /// <summary>Forgets every entry and the file, back to the state before the first <see cref="Open"/>.</summary>
    internal static void Reset()
    {
        WaitForWrites();
        s_backgroundFailed = false;
        s_entries.Clear();
        s_keysChanged = true;
        s_dirty = false;
        s_saveFailing = false;
        FilePath = null;
    }

    private static void set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);

        if (s_entries.TryGetValue(key, out Entry old))
        {
            if (old.SameAs(entry))
                return;
        }
        else
            s_keysChanged = true;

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

    /// <summary>
    /// A text entry is held either as <paramref name="Text"/> or in a buffer of its own (<paramref name="Blob"/>: the
    /// bytes of a Base64 text, or the characters of a text).
    /// </summary>
    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? Text, TextBlob? Blob = null)
    {
        /// <summary>The entry's text; a Base64 entry makes it on the first read after a change.</summary>
        public string TextOf() => Blob?.Text() ?? Text!;

        /// <summary>Same type and same value; floats compare by their bits so that -0 and NaN payloads count.</summary>
        public bool SameAs(Entry other) =>
            Kind == other.Kind
            && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && (Blob == null && other.Blob == null
                ? string.Equals(Text, other.Text, StringComparison.Ordinal)
                : string.Equals(TextOf(), other.TextOf(), StringComparison.Ordinal));
    }

    /// <summary>A text entry kept in a buffer; its string is made on the first read after a change.</summary>
    private abstract class TextBlob
    {
        public abstract string Text();
    }

    /// <summary>The characters of a text entry, in a buffer kept for the entry's next value.</summary>
    private sealed class CharsBlob : TextBlob
    {
        private char[] m_Chars = [];
        private int m_Length;
        private string? m_Text;

        public ReadOnlySpan<char> Chars => m_Chars.AsSpan(0, m_Length);

        public bool Holds(ReadOnlySpan<char> text) => text.SequenceEqual(Chars);

        public void Set(ReadOnlySpan<char> text)
        {
            if (m_Chars.Length < text.Length)
                m_Chars = new char[Math.Max(text.Length, 2 * m_Chars.Length)];
            text.CopyTo(m_Chars);
            m_Length = text.Length;
            m_Text = null;
        }

        public override string Text() => m_Text ??= new string(Chars);
    }

    /// <summary>The bytes of a Base64 text entry, in a buffer kept for the entry's next value.</summary>
    private sealed class Base64Blob : TextBlob
    {
        private byte[] m_Bytes = [];
        private string? m_Text;

        public int Length { get; private set; }

        public ReadOnlySpan<byte> Bytes => m_Bytes.AsSpan(0, Length);

        public bool Holds(ReadOnlySpan<byte> bytes) => bytes.SequenceEqual(Bytes);

        public void Set(ReadOnlySpan<byte> bytes)
        {
            if (m_Bytes.Length < bytes.Length)
                m_Bytes = new byte[Math.Max(bytes.Length, 2 * m_Bytes.Length)];
            bytes.CopyTo(m_Bytes);
            Length = bytes.Length;
            m_Text = null;
        }

        public override string Text() => m_Text ??= Convert.ToBase64String(Bytes);
    }

    // Whether a stored text is the Base64 of these bytes (a board loaded from the file and saved again unchanged).
    private static bool sameBase64(string text, ReadOnlySpan<byte> bytes)
    {
        if (text.Length != (bytes.Length + 2) / 3 * 4)
            return false;
        Span<char> chunk = stackalloc char[256];
        for (int at = 0; at < bytes.Length; at += 192)
        {
            ReadOnlySpan<byte> part = bytes.Slice(at, Math.Min(192, bytes.Length - at));
            Convert.TryToBase64Chars(part, chunk, out int n);
            if (!chunk[..n].SequenceEqual(text.AsSpan(at / 3 * 4, n)))
                return false;
        }
        return true;
    }
}
