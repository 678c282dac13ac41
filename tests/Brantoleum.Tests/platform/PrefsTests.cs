/*
 * Checks Prefs, a static key-value store of ints, floats and strings kept in a JSON file, by
 * driving its public calls and then looking at what lies on disk. Since the store is shared by the
 * whole process, the tests run around a Reset on both sides, with a temporary folder for each
 * case. Most follow one path: Open, set values, Save, then Reset and Open again, so that what is
 * read back comes from the file and not from memory. Others prepare a damaged, huge, blocked or
 * half-written file first and check that the store recovers. The last one kills a separate writer
 * process in the middle of its saves.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Brantoleum.Platform;
using Xunit.Abstractions;

namespace Brantoleum.Tests.Platform;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which keeps other users of the
/// static store in this collection from changing it in the middle of a test.
/// </summary>
[Collection("Engine")]
public sealed class PrefsTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string folder;
    /// <summary>
    /// Only the name is prepared here; the file does not exist until a test or a Save creates it.
    /// </summary>
    private readonly string path;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so a folder is never shared
    /// between two cases.
    /// </summary>
    public PrefsTests(ITestOutputHelper output)
    {
        this.output = output;
        folder = Directory.CreateTempSubdirectory("brantoleum-prefs-").FullName;
        path = Path.Combine(folder, Prefs.FileName);
        Prefs.Reset();
    }

    /// <summary>
    /// Reset comes first so that the store no longer points into the folder when it is deleted.
    /// </summary>
    public void Dispose()
    {
        Prefs.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void KeyHoldsOneTypedValueInMemoryBeforeOpen()
    {
        Assert.Null(Prefs.FilePath);
        Assert.Equal(4, Prefs.GetInt("k", 4));
        Assert.Equal("", Prefs.GetString("k"));

        Prefs.SetInt("k", 5);
        Assert.Equal(5, Prefs.GetInt("k"));
        // The key holds an int, so a read as another type gives the caller's fallback; the value
        // is not converted.
        Assert.Equal(1.5f, Prefs.GetFloat("k", 1.5f));
        Assert.Equal("d", Prefs.GetString("k", "d"));

        Prefs.SetString("k", "text");
        // Setting the string replaced the int under the same key: a key has one type at a time,
        // and the int 5 is gone.
        Assert.Equal(4, Prefs.GetInt("k", 4));
        Assert.Equal("text", Prefs.GetString("k"));
        Assert.True(Prefs.HasKey("k"));

        // With no file opened, Save has nowhere to write and must pass quietly; the folder stays
        // empty.
        Prefs.Save();
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));

        Prefs.SetFloat("other", 2f);
        Prefs.DeleteKey("k");
        Assert.False(Prefs.HasKey("k"));
        Assert.True(Prefs.HasKey("other"));

        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("other"));
    }

    [Fact]
    public void EveryTypeRoundTripsExactlyThroughTheFile()
    {
        // The hard cases are negative zero, the smallest subnormal, and NaN and the infinities,
        // which JSON numbers cannot express.
        float[] floats = [0.2f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, -float.MaxValue, 16777215f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        int[] ints = [0, -1, int.MinValue, int.MaxValue];
        string[] strings = ["", "plain", "한국어 日本語 Türkçe", "quote \" backslash \\ newline \n tab \t", "<b>&amp;</b>", "\u0001"];

        Prefs.Open(path);
        Assert.Equal(path, Prefs.FilePath);
        Assert.False(Prefs.HasKey("f0"));

        for (int i = 0; i < floats.Length; i++)
            Prefs.SetFloat($"f{i}", floats[i]);
        for (int i = 0; i < ints.Length; i++)
            Prefs.SetInt($"i{i}", ints[i]);
        for (int i = 0; i < strings.Length; i++)
            Prefs.SetString($"s{i}", strings[i]);
        Prefs.SetString("ключ \"with\" quotes", "v");
        Prefs.Save();

        // Reset drops the values in memory, so the reads below can only succeed from the file.
        Prefs.Reset();
        Prefs.Open(path);

        // Bits are compared because -0f equals 0f as a number, so a lost sign would pass unseen.
        // The fallback 99f is not among the values, so a missing key fails too.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(Prefs.GetFloat($"f{i}", 99f)));
        for (int i = 0; i < ints.Length; i++)
            Assert.Equal(ints[i], Prefs.GetInt($"i{i}", 99));
        // The fallback "missing" matters for the first entry: a lost key read without a fallback
        // would also give "", the very value expected.
        for (int i = 0; i < strings.Length; i++)
            Assert.Equal(strings[i], Prefs.GetString($"s{i}", "missing"));
        Assert.Equal("v", Prefs.GetString("ключ \"with\" quotes"));
        // One entry means that the save left no temp file and that the reopening set nothing
        // aside.
        Assert.Single(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void FileIsIndentedUtf8JsonGroupedByType()
    {
        Prefs.Open(path);
        Prefs.SetInt("version", 3);
        Prefs.SetFloat("volume", 0.75f);
        Prefs.SetString("lang", "한국어");
        Prefs.Save();

        byte[] bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of a UTF-8 byte order mark, which the store must not write.
        Assert.NotEqual(0xEF, bytes[0]);
        string text = Encoding.UTF8.GetString(bytes);
        // Fixes the layout as well as the content: two spaces for each level and a bare \n on
        // every platform.
        Assert.Contains("\n  \"int\": {\n    \"version\": 3\n  }", text);
        Assert.Contains("\"lang\": \"한국어\"", text);

        using JsonDocument document = JsonDocument.Parse(text);
        JsonElement root = document.RootElement;
        Assert.Equal(["int", "float", "string"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, root.GetProperty("int").GetProperty("version").GetInt32());
        Assert.Equal(0.75f, root.GetProperty("float").GetProperty("volume").GetSingle());
        Assert.Equal("한국어", root.GetProperty("string").GetProperty("lang").GetString());
    }

    [Fact]
    public void FileEditedByAToolIsAccepted()
    {
        // An editor may add the byte order mark that the store itself leaves out, put the groups
        // in another order or drop the indentation; none of this counts as damage.
        byte[] bom = [0xEF, 0xBB, 0xBF];
        File.WriteAllBytes(path, [.. bom, .. Encoding.UTF8.GetBytes("""{"string": {"a": "x"}, "int": {"b": -2}}""")]);

        Prefs.Open(path);

        Assert.Equal("x", Prefs.GetString("a"));
        Assert.Equal(-2, Prefs.GetInt("b"));
        Assert.Single(Directory.EnumerateFileSystemEntries(folder));
    }

    /// <summary>
    /// Each row breaks one rule of the format. For example, 2147483648 is one more than
    /// int.MaxValue, and a key in two groups breaks the rule of one type per key. The first column
    /// only names the case in failure messages.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "bad JSON", "{\"int\": {\"a\": 1"u8.ToArray() },
        { "not an object", "[1, 2]"u8.ToArray() },
        { "group not an object", "{\"int\": 5}"u8.ToArray() },
        { "unknown group", "{\"bool\": {\"a\": true}}"u8.ToArray() },
        { "string in int group", "{\"int\": {\"a\": \"1\"}}"u8.ToArray() },
        { "fraction in int group", "{\"int\": {\"a\": 1.5}}"u8.ToArray() },
        { "int out of range", "{\"int\": {\"a\": 2147483648}}"u8.ToArray() },
        { "text in float group", "{\"float\": {\"a\": \"fast\"}}"u8.ToArray() },
        { "number in string group", "{\"string\": {\"a\": 1}}"u8.ToArray() },
        { "key in two groups", "{\"int\": {\"a\": 1}, \"string\": {\"a\": \"1\"}}"u8.ToArray() },
        { "not UTF-8", [.. "{\"string\": {\"a\": \""u8, 0xFF, 0xFE, .. "\"}}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsKeptAsideAndStoreStartsEmpty(string damage, byte[] content)
    {
        File.WriteAllBytes(path, [.. "{\"int\": {\"good\": 1}}"u8]);
        File.WriteAllBytes(path, content);
        string logPath = Path.Combine(folder, "log.txt");

        // The log is open only around Open and is closed even if that throws, so the file can be
        // read below and deleted with the folder.
        Log.OpenFile(logPath);
        try
        {
            Prefs.Open(path);
        }
        finally
        {
            Log.CloseFile();
        }

        // Loading is all or nothing: in the row with a key in two groups, "a" has a valid int
        // first, yet it must not survive.
        Assert.False(Prefs.HasKey("a"), damage);
        Assert.False(File.Exists(path));
        // The damaged file is moved, not copied or rewritten: its old name is free and its bytes
        // are unchanged under the new one.
        string kept = Assert.Single(Directory.GetFiles(folder, Prefs.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Single(File.ReadAllLines(logPath), line => line.Contains(path));

        // The store must stay usable after the damage, with a new file under the normal name.
        Prefs.SetInt("a", 2);
        Prefs.Save();
        Prefs.Reset();
        Prefs.Open(path);
        Assert.Equal(2, Prefs.GetInt("a"));
    }

    [Fact]
    public void SaveWritesOnlyAfterAChange()
    {
        Prefs.Open(path);
        Prefs.Save();
        Assert.False(File.Exists(path));

        Prefs.SetInt("a", 1);
        Prefs.Save();
        Assert.True(File.Exists(path));

        // With the file gone, a save that writes would bring it back.
        File.Delete(path);
        Prefs.Save();
        // Neither call changes anything: "a" already holds the int 1, and "missing" was never
        // there. The save after them must therefore write nothing.
        Prefs.SetInt("a", 1);
        Prefs.DeleteKey("missing");
        Prefs.Save();
        Assert.False(File.Exists(path));

        // The number is the same but the type is not, and a change of type counts as a change.
        Prefs.SetFloat("a", 1f);
        Prefs.Save();
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void BytesStoredAsBase64WriteTheSameFileAsTheirTextAndChangeNothingWhenSavedAgain()
    {
        // Bytes whose Base64 holds '+', '/' and padding, the characters a JSON writer might escape.
        byte[] record = [0xFB, 0xFF, 0xBF, 0x3E, 0x00, 0x7F, 0x80, 0xFE];
        string text = Convert.ToBase64String(record);
        Assert.Contains('+', text);
        Assert.Contains('/', text);

        Prefs.Open(path);
        Prefs.SetInt("a", 1);
        Prefs.SetString("board", text);
        Prefs.Save();
        // The file written through SetString is the reference that the SetBase64 path must match
        // byte for byte.
        byte[] asText = File.ReadAllBytes(path);

        Prefs.Reset();
        Prefs.Open(path);
        // The text read from the file is the same value: nothing to write.
        Prefs.SetBase64("board", record);
        File.Delete(path);
        Prefs.Save();
        Assert.False(File.Exists(path));

        // The file was deleted above, so this Open starts an empty store and "a" has to be set
        // again for the files to match.
        Prefs.Reset();
        Prefs.Open(path);
        Prefs.SetInt("a", 1);
        Prefs.SetBase64("board", [1, 2, 3]);
        Prefs.SetBase64("board", record); // the kept buffer takes a longer record, then a shorter one
        Prefs.SetBase64("board", record.AsSpan(0, 5));
        Prefs.SetBase64("board", record);
        Prefs.Save();
        Assert.Equal(asText, File.ReadAllBytes(path));
        Assert.Equal(text, Prefs.GetString("board"));

        File.Delete(path);
        Prefs.SetBase64("board", record);
        Prefs.Save();
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The rows cover plain digits, a longer text, and one with quotes, markup, non-ASCII letters
    /// and a newline, where escaping could differ between the two ways of writing.
    /// </summary>
    [Theory]
    [InlineData("6442714041")]
    [InlineData("9f86d081884c7d659a2feaa0c55ad015a3bf4f1b")]
    [InlineData("\"quoted\" <tag> & ünïcødé\n")]
    public void CharsStoredInTheirOwnBufferWriteTheSameFileAsTheirTextAndChangeNothingWhenSavedAgain(string text)
    {
        Prefs.Open(path);
        Prefs.SetInt("a", 1);
        Prefs.SetString("value", text);
        Prefs.Save();
        byte[] asText = File.ReadAllBytes(path);

        Prefs.Reset();
        Prefs.Open(path);
        // The text read from the file is the same value: nothing to write.
        Prefs.SetChars("value", text);
        File.Delete(path);
        Prefs.Save();
        Assert.False(File.Exists(path));

        Prefs.Reset();
        Prefs.Open(path);
        Prefs.SetInt("a", 1);
        Prefs.SetChars("value", "1");
        Prefs.SetChars("value", text + text); // the kept buffer takes a longer text, then a shorter one
        // Read before any save, so the text must come from the kept buffer with its current
        // length.
        Assert.Equal(text + text, Prefs.GetString("value"));
        Prefs.SetChars("value", text);
        Prefs.Save();
        Assert.Equal(asText, File.ReadAllBytes(path));
        Assert.Equal(text, Prefs.GetString("value"));

        File.Delete(path);
        Prefs.SetChars("value", text);
        Prefs.Save();
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void LeftoverTempFileOfAKilledSaveIsIgnoredAndRemoved()
    {
        File.WriteAllText(path, """{"int": {"a": 1}}""");
        // The cut-off temp file holds 2 and the real one 1, so the value read shows which file was
        // used.
        File.WriteAllText(path + ".tmp", """{"int": {"a": 2""");

        Prefs.Open(path);

        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("a sparse file of 1.2 GB")]
    [InlineData("a link to /dev/zero")]
    public void AFileTooBigToBeOursIsKeptAsideUnreadAndTheStoreStartsEmpty(string kind)
    {
        if (kind.Contains("/dev/zero"))
        {
            // Where the device does not exist the case ends here and passes without checking
            // anything.
            if (!File.Exists("/dev/zero")) return;
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        else
        {
            // The stream is closed at the end of this block, before Prefs opens the path.
            // SetLength gives the file its size without writing any content.
            using var big = new FileStream(path, FileMode.CreateNew);
            big.SetLength(1_200_000_000);
        }

        // Counts only what this thread allocates, so the limit below covers work that Open does on
        // the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Prefs.Open(path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(Prefs.HasKey("a"));
        Assert.True(allocated < 4L * Prefs.MaxFileBytes, $"{allocated} bytes allocated to open it");
        Assert.Single(Directory.GetFileSystemEntries(folder, Prefs.FileName + ".damaged-*"));
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Assert.Contains("\"a\": 1", File.ReadAllText(path));
    }

    [Fact]
    public void BackgroundSavesAreCoalescedAndASaveWaitsForThemSoTheFileEndsWithTheLatest()
    {
        Prefs.Open(path);
        // Only the final file is checked: intermediate saves may be merged, but the last value,
        // 50, must not be lost or overwritten by an older write that finishes late.
        for (int i = 1; i <= 50; i++)
        {
            Prefs.SetInt("a", i);
            Prefs.SaveInBackground();
        }
        Prefs.SetString("t", "last");
        Prefs.Save();

        JsonElement root = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        Assert.Equal(50, root.GetProperty("int").GetProperty("a").GetInt32());
        Assert.Equal("last", root.GetProperty("string").GetProperty("t").GetString());
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Fact]
    public void AStoreSavedSmallerThanBeforeLeavesNothingOfTheLargerFileBehind()
    {
        // Saves reuse their buffers: a short file written after a long one must not carry the long one's tail.
        Prefs.Open(path);
        // Long and short texts alternate: rounds 0, 2 and 4 store 20000 characters, rounds 1, 3
        // and 5 store 10. Rounds 2 and 5 save directly, the others in the background. The last
        // text is ten times 'f', and a tail left from round 4 would make the parse fail.
        for (int round = 0; round < 6; round++)
        {
            Prefs.SetString("board", new string((char)('a' + round), round % 2 == 0 ? 20000 : 10));
            if (round % 3 == 2) Prefs.Save();
            else Prefs.SaveInBackground();
        }
        Prefs.Save();

        JsonElement root = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        Assert.Equal(new string('f', 10), root.GetProperty("string").GetProperty("board").GetString());
        Prefs.Open(path);
        Assert.Equal(new string('f', 10), Prefs.GetString("board"));
    }

    [Fact]
    public void ASavedStoreHasTheAccessModeOfAnyNewFile()
    {
        // File.GetUnixFileMode is not supported on Windows.
        if (OperatingSystem.IsWindows()) return;
        Prefs.Open(path);
        Prefs.SetInt("a", 1);
        Prefs.Save();
        // An ordinary new file shows the mode that the process's umask gives, so no fixed mode has
        // to be assumed.
        string other = Path.Combine(folder, "other.txt");
        File.WriteAllText(other, "");
        Assert.Equal(File.GetUnixFileMode(other), File.GetUnixFileMode(path));
    }

    [Fact]
    public void ABackgroundSaveThatFailsKeepsItsChangesForTheNextSave()
    {
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, ""); // a file where the store's folder should be: every write fails
        string inside = Path.Combine(blocked, Prefs.FileName);
        Prefs.Open(inside);
        Prefs.SetInt("a", 1);
        Prefs.SaveInBackground();
        // The background write must have failed before the obstacle goes; otherwise it could
        // succeed late, and the test would prove nothing about kept changes.
        Prefs.WaitForWrites();

        File.Delete(blocked);
        // Nothing was set since the failure, so this writes only if the store still counts "a" as
        // unsaved. It must also create the missing folder.
        Prefs.Save();
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(inside)).RootElement.GetProperty("int").GetProperty("a").GetInt32());
    }

    [Fact]
    public void AFolderLeftWhereSavesWriteTheirTempFileIsClearedSoSavesWork()
    {
        string temp = path + ".tmp";
        // The folder has content, so clearing it takes a recursive delete.
        Directory.CreateDirectory(Path.Combine(temp, "inner"));
        File.WriteAllText(Path.Combine(temp, "inner", "x"), "x");
        Prefs.Open(path);
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("int").GetProperty("a").GetInt32());

        // The same folder appearing while the game runs does not stop the next save either.
        Directory.CreateDirectory(temp);
        Prefs.SetInt("a", 2);
        Prefs.Save();
        Assert.Equal(2, JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("int").GetProperty("a").GetInt32());
        Assert.False(Directory.Exists(temp));
    }

    /// <summary>
    /// A writer process saves in a tight loop and is killed at random moments; every kill must leave a file that
    /// parses and holds one whole save (the counter, the float and the text agree with each other).
    /// </summary>
    [Fact]
    public async Task KillDuringSaveLeavesOldOrNewFileNeverABrokenOne()
    {
        const int kills = 10;
        string writer = Path.Combine(AppContext.BaseDirectory, "Brantoleum.Tests.PrefsWriter.dll");
        // The dotnet command line sets this variable to its own host; if it is missing or empty,
        // the one on the PATH is used.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // A fixed seed repeats the same delays on each run, though where in a save the kill lands
        // still varies.
        var random = new Random(20240611);
        int previous = 0;
        int tempLeftBehind = 0;

        for (int kill = 0; kill < kills; kill++)
        {
            var start = new ProcessStartInfo(dotnet, [writer, path]) { RedirectStandardOutput = true, UseShellExecute = false };
            using (Process child = Process.Start(start)!)
            {
                string? line;
                try
                {
                    // ReadLineAsync gives null if the writer exits early, which fails the "ready"
                    // check; a writer that hangs is stopped by the timeout.
                    line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15));
                }
                catch (TimeoutException)
                {
                    // Disposing a Process does not end it, so a hanging writer has to be killed
                    // before the exception goes on.
                    child.Kill();
                    throw;
                }

                Assert.Equal("ready", line);

                await Task.Delay(random.Next(0, 50));
                child.Kill(); // SIGKILL on Unix
                // Kill only asks for the end; the files may be inspected once the process has
                // really gone.
                child.WaitForExit();
            }

            // Counted before Open, which removes the temp file.
            if (File.Exists(path + ".tmp"))
                tempLeftBehind++;

            Prefs.Reset();
            Prefs.Open(path);

            Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
            Assert.False(File.Exists(path + ".tmp"));
            int counter = Prefs.GetInt("counter");
            // The counter must grow over each restart, so the writer has to go on from the saved
            // value and complete a new save before every kill, even after a delay of 0 ms.
            Assert.True(counter > previous, $"kill {kill}: counter {counter} after {previous}");
            Assert.Equal(counter * 0.5f, Prefs.GetFloat("half"));
            // The length swings widely from save to save, so a mix of two saves would show.
            // Counter 8 gives 64352 letters 'i' and then "8"; counter 9 gives only 8271 letters
            // 'j' and then "9", as 9 * 7919 wraps past 64000.
            Assert.Equal(TextFor(counter), Prefs.GetString("text"));
            previous = counter;
        }

        output.WriteLine($"{kills} kills, {previous} saves in all, {tempLeftBehind} kills left a temp file behind; every reopen whole");
    }

    // The writer's text for a counter (Brantoleum.Tests.PrefsWriter).
    private static string TextFor(int counter) => new string((char)('a' + counter % 26), 1000 + counter * 7919 % 64000) + counter;
}
