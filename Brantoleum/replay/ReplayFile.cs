using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Brantoleum.Game;
using Brantoleum.Platform;

namespace Brantoleum.Replay;

/// <summary>A replay file that cannot be read: what is wrong with it, and on which line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// One recorded game: the header (format and game version, mode, seed, screen, whether the pointer was held),
/// the starting state, the input of every tick compressed by runs of equal ticks, a state digest every second
/// and the digest of the end state. Stored as gzip-compressed UTF-8 text; the format is described in the
/// README beside this file.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "brantoleum-replay";
    public const int FormatVersion = 1;

    /// <summary>Ticks between two checkpoint digests: one second.</summary>
    public const int CheckpointTicks = 50;

    /// <summary>Hexadecimal digits of a checkpoint digest.</summary>
    public const int CheckpointLength = 16;

    /// <summary>Longest game a file may hold: one day of ticks.</summary>
    public const long MaxTicks = 86400L * CheckpointTicks;

    /// <summary>Largest file read, compressed or not, and largest text it may unpack to.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>
    /// A run of ticks with the same input. An input of pointer and window only (no keys, text, wheel or commands),
    /// the common case, is held in the run itself, and so is one that adds a single command (a press made from
    /// code): recording a moving pointer or a press makes no input object a tick.
    /// </summary>
    public readonly record struct Run
    {
        // A full input (InputState), the one command of a plain input (string), or nothing for a plain input.
        private readonly object? m_Input;
        private readonly PlainInput m_Plain;

        public Run(int count, InputState input)
        {
            Count = count;
            m_Input = input;
        }

        private Run(int count, PlainInput plain, string? command)
        {
            Count = count;
            m_Plain = plain;
            m_Input = command;
        }

        public int Count { get; init; }

        /// <summary>The run's input (made anew for one held in the run: for tests and tools, not for every tick).</summary>
        public InputState Input => InputOr(new InputState());

        /// <summary>
        /// The run's input; one held in the run is written into <paramref name="scratch"/>, an input never given keys,
        /// text, wheel or paste (its commands are set here).
        /// </summary>
        internal InputState InputOr(InputState scratch)
        {
            if (m_Input is InputState full) return full;
            m_Plain.Into(scratch);
            scratch.Commands.Clear();
            if (m_Input is string command) scratch.Commands.Add(command);
            return scratch;
        }

        /// <summary>Whether <paramref name="input"/> is this run's input.</summary>
        internal bool Holds(InputState input) => m_Input switch
        {
            InputState full => SameInput(full, input),
            string command => IsPlainBesidesCommands(input) && input.Commands.Count == 1 && input.Commands[0] == command && m_Plain == PlainInput.Of(input),
            _ => IsPlain(input) && m_Plain == PlainInput.Of(input),
        };

        internal static Run Of(InputState input)
        {
            if (!IsPlainBesidesCommands(input)) return new Run(1, Copy(input));
            return input.Commands.Count switch
            {
                0 => new Run(1, PlainInput.Of(input), null),
                1 => new Run(1, PlainInput.Of(input), input.Commands[0]),
                _ => new Run(1, Copy(input)),
            };
        }

        private static InputState Copy(InputState input)
        {
            var copy = new InputState();
            copy.CopyFrom(input);
            return copy;
        }
    }

    public string GameVersion { get; set; } = CurrentGameVersion;
    public GameMode Mode { get; set; } = GameMode.modePhysics;
    public int Seed { get; set; }
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;

    /// <summary>The pointer was held down when the game began.</summary>
    public bool PointerHeld { get; set; }

    public StartState Start { get; set; } = new();
    public BlockList<Run> Runs { get; } = new();

    /// <summary>
    /// The digest after every <see cref="CheckpointTicks"/>-th tick, the first after tick 50: its first
    /// <see cref="CheckpointLength"/> hexadecimal digits as a number (<see cref="StateDigest.Checkpoint"/>).
    /// </summary>
    public BlockList<ulong> Checkpoints { get; } = new();

    public long TickCount { get; private set; }

    /// <summary>The game ended with the quit path (its quit notices ran before the end digest), not by leaving the scene.</summary>
    public bool EndedByQuit { get; set; }

    /// <summary>The digest of the end state; null until the game has ended.</summary>
    public string? EndDigest { get; set; }

    public long Score { get; set; }
    public int Level { get; set; }

    public static string CurrentGameVersion => typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Adds one tick's input, extending the last run when it is the same.</summary>
    public void Append(InputState input)
    {
        // Every tick comes here: a run that goes on costs nothing (a struct in place, no enumerators).
        if (Runs.Count > 0 && Runs[^1] is var last && last.Holds(input) && last.Count < int.MaxValue)
            Runs[^1] = last with { Count = last.Count + 1 };
        else
            Runs.Add(Run.Of(input));
        TickCount++;
    }

    // Pointer and window only: what a run holds without an input object.
    private readonly record struct PlainInput(bool Down, int X, int Y, int Width, int Height, bool InBackground)
    {
        public static PlainInput Of(InputState input) => new(input.PointerDown, BitConverter.SingleToInt32Bits(input.PointerPosition.X),
            BitConverter.SingleToInt32Bits(input.PointerPosition.Y), input.Width, input.Height, input.InBackground);

        public InputState Into(InputState s)
        {
            s.PointerDown = Down;
            s.PointerPosition = new Vector2(BitConverter.Int32BitsToSingle(X), BitConverter.Int32BitsToSingle(Y));
            s.Width = Width;
            s.Height = Height;
            s.InBackground = InBackground;
            return s;
        }
    }

    private static bool IsPlain(InputState input) => IsPlainBesidesCommands(input) && input.Commands.Count == 0;

    private static bool IsPlainBesidesCommands(InputState input) =>
        BitConverter.SingleToInt32Bits(input.Wheel) == 0 && input.PastedText == null && input.KeysPressed.Count == 0
        && input.KeysHeld.Count == 0 && input.Codepoints.Count == 0;

    public static bool SameInput(InputState a, InputState b) =>
        a.PointerDown == b.PointerDown && SameBits(a.PointerPosition.X, b.PointerPosition.X) && SameBits(a.PointerPosition.Y, b.PointerPosition.Y)
        && a.Width == b.Width && a.Height == b.Height && a.InBackground == b.InBackground && SameBits(a.Wheel, b.Wheel)
        && a.PastedText == b.PastedText && SameOrder(a.KeysPressed, b.KeysPressed) && SameOrder(a.KeysHeld, b.KeysHeld)
        && CollectionsMarshal.AsSpan(a.Codepoints).SequenceEqual(CollectionsMarshal.AsSpan(b.Codepoints))
        && CollectionsMarshal.AsSpan(a.Commands).SequenceEqual(CollectionsMarshal.AsSpan(b.Commands));

    // The same keys in the same order (the order they were pressed in is written to the file).
    private static bool SameOrder(HashSet<Key> a, HashSet<Key> b)
    {
        if (a.Count != b.Count) return false;
        if (a.Count == 0) return true;
        HashSet<Key>.Enumerator other = b.GetEnumerator();
        foreach (Key key in a)
            if (!other.MoveNext() || other.Current != key) return false;
        return true;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    // ---- writing ----

    /// <summary>Writes the file atomically: a temporary file beside it, flushed, then renamed over.</summary>
    public void Save(string path)
    {
        string temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var zip = new GZipStream(file, CompressionLevel.Optimal, leaveOpen: true))
            using (var text = new StreamWriter(zip, new UTF8Encoding(false)))
                Write(text);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The file's text (before compression).</summary>
    public void Write(TextWriter w)
    {
        w.NewLine = "\n";
        w.WriteLine($"{Magic} {FormatVersion}");
        w.WriteLine($"game {Escape(GameVersion)}");
        w.WriteLine($"mode {Mode}");
        w.WriteLine($"seed {Inv(Seed)}");
        w.WriteLine($"screen {Inv(Width)} {Inv(Height)}");
        w.WriteLine($"held {(PointerHeld ? 1 : 0)}");
        foreach (StartState.Entry e in Start.Entries)
            w.WriteLine($"state {(e.Guarded ? 'g' : 'p')} {KindLetter(e.Kind)} {Escape(e.Key)} {Escape(e.Value)}");
        w.WriteLine("input");
        var sb = new StringBuilder();
        var scratch = new InputState();
        foreach (Run run in Runs)
        {
            sb.Clear();
            InputState s = run.InputOr(scratch);
            sb.Append(Inv(run.Count)).Append(' ').Append(s.PointerDown ? '1' : '0').Append(' ')
                .Append(Inv(s.PointerPosition.X)).Append(' ').Append(Inv(s.PointerPosition.Y));
            if (s.Width != Width || s.Height != Height) sb.Append(" size=").Append(Inv(s.Width)).Append(',').Append(Inv(s.Height));
            if (s.InBackground) sb.Append(" bg=1");
            if (s.Wheel != 0) sb.Append(" wheel=").Append(Inv(s.Wheel));
            // Keys in the order they were pressed: which came first in a tick can matter (the device of the hints).
            if (s.KeysPressed.Count > 0) sb.Append(" keys=").AppendJoin(',', s.KeysPressed);
            if (s.KeysHeld.Count > 0) sb.Append(" hold=").AppendJoin(',', s.KeysHeld);
            if (s.Codepoints.Count > 0) sb.Append(" text=").AppendJoin(',', s.Codepoints.Select(c => c.ToString("x", CultureInfo.InvariantCulture)));
            if (s.PastedText != null) sb.Append(" paste=").Append(Escape(s.PastedText));
            foreach (string c in s.Commands) sb.Append(" cmd=").Append(Escape(c));
            w.WriteLine(sb.ToString());
        }
        w.WriteLine($"end {Inv(TickCount)} {(EndedByQuit ? "quit" : "scene")}");
        foreach (ulong c in Checkpoints) w.WriteLine($"checkpoint {c:x16}");
        if (EndDigest != null) w.WriteLine($"digest {EndDigest} {Inv(Score)} {Inv(Level)}");
    }

    // ---- reading ----

    /// <summary>Reads a replay file (gzip-compressed or plain text).</summary>
    /// <exception cref="ReplayFormatException">The file is damaged, truncated or not a replay.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static ReplayFile Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"no such file: {path}", path);
        if (info.Length > MaxBytes) throw new ReplayFormatException($"the file is {info.Length} bytes, more than a replay can be");
        return FromBytes(File.ReadAllBytes(path));
    }

    /// <summary>Reads a replay from its bytes (gzip-compressed or plain text).</summary>
    public static ReplayFile FromBytes(byte[] bytes)
    {
        string text;
        try
        {
            text = bytes.Length >= 2 && bytes[0] == 0x1f && bytes[1] == 0x8b ? Unzip(bytes) : new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or EndOfStreamException)
        {
            throw new ReplayFormatException($"the file is damaged ({e.Message})");
        }
        return Parse(text);
    }

    /// <summary>The file's bytes as <see cref="Save"/> writes them.</summary>
    public byte[] ToBytes()
    {
        using var mem = new MemoryStream();
        using (var zip = new GZipStream(mem, CompressionLevel.Optimal, leaveOpen: true))
        using (var text = new StreamWriter(zip, new UTF8Encoding(false)))
            Write(text);
        return mem.ToArray();
    }

    private static string Unzip(byte[] bytes)
    {
        using var zip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var limited = new MemoryStream();
        byte[] buffer = new byte[81920];
        int n;
        while ((n = zip.Read(buffer, 0, buffer.Length)) > 0)
        {
            limited.Write(buffer, 0, n);
            if (limited.Length > MaxBytes) throw new InvalidDataException("it unpacks to more than a replay can be");
        }
        return new UTF8Encoding(false, true).GetString(limited.GetBuffer(), 0, (int)limited.Length);
    }

    /// <summary>Reads a replay from its text.</summary>
    public static ReplayFile Parse(string text)
    {
        var r = new Reader(text);
        var file = new ReplayFile();
        string[] head = r.Fields("the header");
        if (head.Length != 2 || head[0] != Magic) throw r.Error("this is not a replay file");
        if (head[1] != Inv(FormatVersion)) throw r.Error($"replay format {head[1]} is not known (this game reads format {FormatVersion})");
        file.GameVersion = Unescape(r, r.Expect("game", 1)[0]);
        file.Mode = r.Expect("mode", 1)[0] switch
        {
            nameof(GameMode.modePhysics) => GameMode.modePhysics,
            nameof(GameMode.modeCurling) => GameMode.modeCurling,
            string m => throw r.Error($"mode '{m}' is not a play mode"),
        };
        file.Seed = r.Int(r.Expect("seed", 1)[0]);
        string[] screen = r.Expect("screen", 2);
        file.Width = r.Int(screen[0], 1, 16384);
        file.Height = r.Int(screen[1], 1, 16384);
        file.PointerHeld = r.Int(r.Expect("held", 1)[0], 0, 1) == 1;

        string[] f = r.Fields("the starting state");
        while (f[0] == "state")
        {
            if (f.Length != 5 || f[1] is not ("g" or "p")) throw r.Error("a state line is 'state g|p i|f|s KEY VALUE'");
            PrefsKind kind = f[2] switch
            {
                "i" => PrefsKind.Int,
                "f" => PrefsKind.Float,
                "s" => PrefsKind.String,
                _ => throw r.Error($"value type '{f[2]}' is not i, f or s"),
            };
            string value = Unescape(r, f[4]);
            if (!StartState.IsValid(kind, value)) throw r.Error($"'{value}' is no value of type {f[2]}");
            file.Start.Entries.Add(new StartState.Entry(Unescape(r, f[3]), f[1] == "g", kind, value));
            f = r.Fields("the input");
        }
        if (f.Length != 1 || f[0] != "input") throw r.Error("the input section should start here");

        while (true)
        {
            f = r.Fields("the end of the input");
            if (f[0] == "end") break;
            file.ReadRun(r, f);
        }
        if (f.Length != 3 || f[2] is not ("quit" or "scene")) throw r.Error("the end line is 'end TICKS quit|scene'");
        if (r.Long(f[1]) != file.TickCount) throw r.Error($"the input holds {file.TickCount} ticks, not what its end line says");
        file.EndedByQuit = f[2] == "quit";

        while (r.Next() is string line)
        {
            f = line.Split(' ');
            if (f[0] == "checkpoint" && f.Length == 2 && IsHex(f[1], CheckpointLength))
            {
                file.Checkpoints.Add(ulong.Parse(f[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                continue;
            }
            if (f[0] == "digest" && f.Length == 4 && IsHex(f[1], StateDigest.HexLength))
            {
                file.EndDigest = f[1];
                file.Score = r.Long(f[2]);
                file.Level = r.Int(f[3]);
                if (r.Next() != null) throw r.Error("nothing may follow the digest line");
                if (file.Checkpoints.Count != file.TickCount / CheckpointTicks)
                    throw r.Error($"{file.Checkpoints.Count} checkpoints for {file.TickCount} ticks, expected {file.TickCount / CheckpointTicks}");
                return file;
            }
            throw r.Error("expected a checkpoint or the digest line");
        }
        throw new ReplayFormatException("the file is truncated: it ends before the digest of the end state");
    }

    private void ReadRun(Reader r, string[] f)
    {
        if (f.Length < 4) throw r.Error("a tick line is 'COUNT DOWN X Y [more]'");
        int count = r.Int(f[0], 1, int.MaxValue);
        if (TickCount + count > MaxTicks) throw r.Error($"more than {MaxTicks} ticks");
        var s = new InputState
        {
            PointerDown = r.Int(f[1], 0, 1) == 1,
            PointerPosition = new Vector2(r.Float(f[2]), r.Float(f[3])),
            Width = Width,
            Height = Height,
        };
        for (int i = 4; i < f.Length; i++)
        {
            int eq = f[i].IndexOf('=');
            if (eq <= 0) throw r.Error($"'{f[i]}' is not NAME=VALUE");
            string name = f[i][..eq], value = f[i][(eq + 1)..];
            switch (name)
            {
                case "size":
                    string[] wh = value.Split(',');
                    if (wh.Length != 2) throw r.Error("size is W,H");
                    s.Width = r.Int(wh[0], 1, 16384);
                    s.Height = r.Int(wh[1], 1, 16384);
                    break;
                case "bg":
                    s.InBackground = r.Int(value, 0, 1) == 1;
                    break;
                case "wheel":
                    s.Wheel = r.Float(value);
                    break;
                case "keys":
                    foreach (string k in value.Split(',')) s.KeysPressed.Add(r.Key(k));
                    break;
                case "hold":
                    foreach (string k in value.Split(',')) s.KeysHeld.Add(r.Key(k));
                    break;
                case "text":
                    foreach (string c in value.Split(','))
                    {
                        if (!int.TryParse(c, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int cp) || cp < 0 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF))
                            throw r.Error($"'{c}' is not a character code");
                        s.Codepoints.Add(cp);
                    }
                    break;
                case "paste":
                    s.PastedText = Unescape(r, value);
                    break;
                case "cmd":
                    s.Commands.Add(Unescape(r, value));
                    break;
                default:
                    throw r.Error($"'{name}' is not known in a tick line");
            }
        }
        Runs.Add(new Run(count, s));
        TickCount += count;
    }

    // ---- text helpers ----

    private static string Inv(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Inv(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static char KindLetter(PrefsKind kind) => kind switch
    {
        PrefsKind.Int => 'i',
        PrefsKind.Float => 'f',
        _ => 's',
    };

    // Text fields hold no spaces or line breaks: percent-encoded, and "-" for the empty text.
    private static string Escape(string s) => s.Length == 0 ? "-" : Uri.EscapeDataString(s);

    private static string Unescape(Reader r, string s)
    {
        if (s == "-") return "";
        try
        {
            return Uri.UnescapeDataString(s);
        }
        catch (UriFormatException)
        {
            throw r.Error($"'{s}' is not percent-encoded text");
        }
    }

    private static bool IsHex(string s, int length) => s.Length == length && s.All(char.IsAsciiHexDigitLower);

    /// <summary>Line by line, with the line number for error messages.</summary>
    private sealed class Reader(string text)
    {
        private int m_Pos;
        private int m_Line;

        public string? Next()
        {
            if (m_Pos >= text.Length) return null;
            int end = text.IndexOf('\n', m_Pos);
            // Every line the game writes ends with a line break: a last line without one was cut off.
            if (end < 0) throw new ReplayFormatException($"the file is truncated: line {m_Line + 1} is cut off");
            string line = text[m_Pos..end];
            m_Pos = end + 1;
            m_Line++;
            return line;
        }

        public string[] Fields(string what) =>
            Next()?.Split(' ') ?? throw new ReplayFormatException($"the file is truncated: it ends before {what}");

        public string[] Expect(string name, int count)
        {
            string[] f = Fields($"the '{name}' line");
            if (f[0] != name || f.Length != count + 1) throw Error($"expected '{name}' with {count} value{(count == 1 ? "" : "s")}");
            return f[1..];
        }

        public int Int(string s, int min = int.MinValue, int max = int.MaxValue) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max
                ? v
                : throw Error($"'{s}' is not a whole number from {min} to {max}");

        public long Long(string s) =>
            long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : throw Error($"'{s}' is not a whole number");

        public float Float(string s) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw Error($"'{s}' is not a number");

        public Key Key(string s) =>
            Enum.TryParse(s, out Key key) && Enum.IsDefined(key) && s == key.ToString() ? key : throw Error($"'{s}' is not a key");

        public ReplayFormatException Error(string message) => new($"line {m_Line}: {message}");
    }
}
