/*
 * Turns the preferences store into JSON bytes and back. On the way in, load reads the file under a
 * size cap, parse checks it strictly and fills s_entries, and one bad entry rejects the whole
 * file, which is then renamed aside while the store stays empty. On the way out, serialize writes
 * s_entries into a pooled buffer that the background writer or a release call later returns. Its
 * writer and sorted key list are shared between calls, so two calls must not overlap.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brantoleum.Platform;

// The file format: the JSON groups "int", "float" and "string", read with a size cap and checked entry by entry;
// a damaged file is kept aside.
public static partial class Prefs
{
    /// <summary>
    /// A missing file is no error and leaves s_entries as it is. Each failure ends in keepAside and
    /// none is thrown for I/O or format trouble, so the caller goes on with defaults.
    /// </summary>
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

        // parse adds entries as it goes, so those read before the problem are already in the
        // store; without this a damaged file would load in part.
        s_entries.Clear();
        keepAside(path, problem);
    }

    /// <summary>The whole file, or null when it holds more than <paramref name="limit"/> bytes (read no further than that).</summary>
    private static byte[]? readCapped(string path, int limit)
    {
        // Buffer size 1 turns off the stream's own buffering, since the loop below already reads
        // into one large array.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        if (stream.CanSeek && stream.Length > limit)
            return null;

        // A device or a growing file may report no length (or a false one): the read itself is capped too.
        byte[] buffer = new byte[stream.CanSeek && stream.Length > 0 ? stream.Length + 1 : 64 * 1024];
        int length = 0;
        while (true)
        {
            // Here length is at most limit, so the new size is always larger. It stops at limit +
            // 1 because one byte too many is enough to prove the file oversized. A file of 1000
            // bytes starts with a 1001-byte buffer: the first full read leaves one byte free, the
            // next returns 0, and nothing is resized.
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
        // GetString would keep a byte order mark as a character, and the JSON parser would then
        // refuse the text.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
            bytes = bytes[bom.Length..];

        string text;
        try
        {
            // The default decoder would replace broken bytes with U+FFFD and quietly change stored
            // texts; throwing makes them count as damage.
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
                    // One dictionary serves all groups, so a key may appear once in the whole
                    // file: "volume" under both "int" and "float" is refused.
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

    /// <summary>
    /// The kind checks come before the TryGet calls because those throw InvalidOperationException
    /// on a value that is not a number, which parse does not catch.
    /// </summary>
    private static bool tryReadEntry(EntryKind kind, JsonElement value, out Entry entry)
    {
        entry = default;

        switch (kind)
        {
            case EntryKind.Int:
                // Fractions and numbers outside the 32-bit range fail here: 1.5 and 2147483648 are
                // both refused.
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

    // The JSON writer and the sorted key list are kept from save to save (main thread only), like the buffers.
    private static readonly List<string> s_sortedKeys = new();
    /// <summary>
    /// Ordinal order keeps the file's key order the same under every culture.
    /// </summary>
    private static readonly Comparison<string> s_ordinal = string.CompareOrdinal;
    /// <summary>
    /// Starts true so the first save fills the list. It must be set whenever a key is added or
    /// removed: a stale list would leave out a new key, and writeGroup's lookup would throw on a
    /// removed one.
    /// </summary>
    private static bool s_keysChanged = true;
    private static Utf8JsonWriter? s_json;

    private static ArrayBufferWriter<byte> serialize()
    {
        ArrayBufferWriter<byte> buffer = takeSnapshotBuffer();
        // A reused buffer still counts the bytes of its last snapshot; the new one would be
        // appended to them.
        buffer.ResetWrittenCount();
        Utf8JsonWriter writer = s_json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            // The file is for people and tools, not for a web page: keep names and texts readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        // The kept writer may still point at another pooled buffer from an earlier save.
        writer.Reset(buffer);

        // The keys change far less often than the values: sorted again only when one came or went.
        List<string> keys = s_sortedKeys;
        if (s_keysChanged)
        {
            keys.Clear();
            keys.AddRange(s_entries.Keys);
            keys.Sort(s_ordinal);
            s_keysChanged = false;
        }

        writer.WriteStartObject();
        writeGroup(writer, int_group, EntryKind.Int, keys);
        writeGroup(writer, float_group, EntryKind.Float, keys);
        writeGroup(writer, string_group, EntryKind.String, keys);
        writer.WriteEndObject();
        // The writer hands its last bytes to the buffer only on Flush, so the newline must come
        // after it.
        writer.Flush();

        buffer.Write("\n"u8);
        return buffer;
    }

    /// <summary>
    /// Walks the full key list once per group and skips other kinds; a group without entries is
    /// still written, as an empty object.
    /// </summary>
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
                    // Base64 holds no character that needs escaping: the bytes go in as the text would.
                    if (e.Blob is Base64Blob blob)
                        writer.WriteBase64String(key, blob.Bytes);
                    else if (e.Blob is CharsBlob chars)
                        writer.WriteString(key, chars.Chars);
                    else
                        writer.WriteString(key, e.Text);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads back the names writeGroup gives to non-finite floats, matching case exactly. The
    /// result tells success, since value is 0 for any other text.
    /// </summary>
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
        // A second damaged file within the same second gets the suffix -2, the next -3, so an
        // earlier copy is not replaced.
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
}
