/*
 * Checks that replay input survives writing and reading, and that damaged files fail with a
 * ReplayFormatException whose message tells what is wrong. A ReplayFile holds input as runs, each
 * one input state with a count of ticks; Append builds them tick by tick and ReplayFeed plays them
 * back. Parse reads the text form, while ToBytes and FromBytes go through the compressed form.
 * Most tests start from one valid sample and edit its text, so they depend on its exact wording
 * and line order.
 */
using Brantoleum.Platform;
using Brantoleum.Replay;

namespace Brantoleum.Tests.Replay;

/// <summary>Reading replay files: what comes back, and a clear message for every kind of damage.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// The edits below search this text for exact pieces such as "60 0 10 20". If the sample
    /// changes, string.Replace finds nothing and returns it unedited, so the edits must change with
    /// it.
    /// </summary>
    private const string Sample = ReplayVerifyTests.Sample;

    [Fact]
    public void WrittenFileReadsBackTickForTick()
    {
        // The sample's single run of 60 ticks is split into 59 and 1, so the total still agrees
        // with "end 60". The second run carries every optional field; its text is in hexadecimal
        // code points and %20 stands for a space.
        ReplayFile file = ReplayFile.Parse(Sample.Replace("60 0 10 20\nend 60 quit", "59 0 10 20\n1 1 10.5 -3 size=800,600 keys=Escape,Enter hold=A,Left text=41,1f600 paste=a%20b cmd=item%20quake cmd=continue\nend 60 quit"));
        ReplayFile again = ReplayFile.FromBytes(file.ToBytes());

        Assert.Equal(60, again.TickCount);
        ReplayFile.Run last = again.Runs[^1];
        Assert.True(ReplayFile.SameInput(file.Runs[^1].Input, last.Input));
        Assert.Equal((800, 600), (last.Input.Width, last.Input.Height));
        Assert.Equal(["item quake", "continue"], last.Input.Commands);
        Assert.Equal([0x41, 0x1f600], last.Input.Codepoints);
        Assert.Equal("a b", last.Input.PastedText);
        // The first run names no size, so the 800 by 600 of the later run must not leak back into
        // it.
        Assert.Equal((720, 1280), (again.Runs[0].Input.Width, again.Runs[0].Input.Height));
        Assert.Equal("0123456789abcdef0123456789abcdef", again.EndDigest);
        // Checkpoints are kept as numbers and written back as the digits they were read from, leading zero included.
        Assert.Equal([0x0123456789abcdefUL], again.Checkpoints);
        var text = new StringWriter();
        again.Write(text);
        Assert.Contains("\ncheckpoint 0123456789abcdef\n", text.ToString());
    }

    [Fact]
    public void RecordedTicksGroupIntoRunsAndReadBackAsRecorded()
    {
        // A pointer moving, resting, a tick with a key and a command, ticks with a command alone (the same one
        // twice, another, two at once), a resize, the pointer again.
        var file = new ReplayFile { Width = 720, Height = 1280, EndDigest = new string('0', StateDigest.HexLength) };
        var ticks = new List<InputState>();
        // Adds the state to the list at once, so the list keeps the order of the Append calls. It
        // holds the same object the caller gets, so keys and commands added afterwards show there
        // too.
        InputState Tick(float x, float y, bool down = false, int width = 720)
        {
            var s = new InputState { PointerDown = down, PointerPosition = new(x, y), Width = width, Height = 1280 };
            ticks.Add(s);
            return s;
        }
        // -0 and 0 are equal as floats, yet they must form separate runs, so that a replay gives
        // back the exact value recorded.
        foreach (InputState s in (InputState[])[Tick(10, 20), Tick(10.5f, 20), Tick(10.5f, 20), Tick(10.5f, 20, down: true), Tick(-0f, 20, down: true), Tick(0f, 20, down: true)])
            file.Append(s);
        // Keys and commands go in before Append, which has to compare the finished input with the
        // last run.
        InputState rich = Tick(0f, 20, down: true);
        rich.KeysPressed.Add(Key.Escape);
        rich.Commands.Add("item quake");
        file.Append(rich);
        file.Append(Tick(0f, 20, down: true));
        foreach (string[] commands in (string[][])[["continue"], ["continue"], ["item quake"], ["item quake", "continue"]])
        {
            InputState pressed = Tick(0f, 20, down: true);
            pressed.Commands.AddRange(commands);
            file.Append(pressed);
        }
        file.Append(Tick(0f, 20, down: true));
        file.Append(Tick(3, 4, width: 800));

        // Fourteen ticks make twelve runs. Only the two resting at 10.5 and the two with
        // "continue" merge; the tick with both commands differs from the one with "item quake"
        // alone.
        Assert.Equal([1, 2, 1, 1, 1, 1, 1, 2, 1, 1, 1, 1], file.Runs.Select(r => r.Count));
        ReplayFile again = ReplayFile.FromBytes(file.ToBytes());
        Assert.Equal(file.Runs.Select(r => r.Count), again.Runs.Select(r => r.Count));
        // The variable tick is the index of the first recorded tick of run i: the step adds the
        // finished run's count while moving i on, giving 0, 1, 3, 4 and so on.
        for (int i = 0, tick = 0; i < again.Runs.Count; tick += again.Runs[i++].Count)
        {
            Assert.True(ReplayFile.SameInput(ticks[tick], again.Runs[i].Input), $"tick {tick}");
            Assert.True(ReplayFile.SameInput(file.Runs[i].Input, again.Runs[i].Input), $"run {i}");
        }
    }

    [Fact]
    public void FedTicksCarryEachRunsCommandAndNothingAfterTheEnd()
    {
        var file = new ReplayFile();
        foreach ((string? command, float x) in (ValueTuple<string?, float>[])[("continue", 1), (null, 2), ("item quake", 3), ("item quake", 3)])
        {
            var s = new InputState { PointerPosition = new(x, 5), Width = 720, Height = 1280 };
            if (command != null) s.Commands.Add(command);
            file.Append(s);
        }
        var feed = new ReplayFeed(file);
        var fed = new List<string>();
        // Six feeds for four recorded ticks: the last two leave the input untouched, at position 0
        // with no command. A new input each time keeps one tick's values from showing in the next.
        for (int i = 0; i < 6; i++)
        {
            var input = new InputState { Width = 720, Height = 1280 };
            feed.Feed(input);
            fed.Add($"{input.PointerPosition.X} {string.Join('+', input.Commands)}");
        }
        Assert.Equal(["1 continue", "2 ", "3 item quake", "3 item quake", "0 ", "0 "], fed);
    }

    [Fact]
    public void CheckpointIsTheFirstDigitsOfTheStateDigest()
    {
        // Recordings made while checkpoints were kept as text hold these digits: they must still verify.
        Assert.Equal(StateDigest.Compute(ReplayFile.CheckpointLength), StateDigest.Checkpoint().ToString("x16"));
    }

    [Theory]
    [InlineData("", "truncated")]
    [InlineData("brantoleum-replay 1\ngame 1\nmode modePhysics\n", "truncated")]
    [InlineData("cut before digest", "truncated: it ends before the digest")]
    [InlineData("not-a-replay 1\n", "not a replay")]
    [InlineData("brantoleum-replay 9\n", "format 9 is not known")]
    [InlineData("mode modePhysics|mode modeNone", "line 3: mode 'modeNone'")]
    [InlineData("60 0 10 20|60 0 ten 20", "line 8: 'ten' is not a number")]
    [InlineData("60 0 10 20|60 0 10 NaN", "line 8: 'NaN' is not a number")]
    [InlineData("60 0 10 20|0 0 10 20", "line 8: '0' is not a whole number")]
    [InlineData("60 0 10 20|60 0 10 20 keys=Meta", "line 8: 'Meta' is not a key")]
    [InlineData("60 0 10 20|60 0 10 20 jump=1", "line 8: 'jump' is not known")]
    [InlineData("end 60 quit|end 61 quit", "line 9: the input holds 60 ticks")]
    [InlineData("checkpoint 0123456789abcdef\n|", "0 checkpoints for 60 ticks")]
    [InlineData("0 0\n|0 0\nmore\n", "nothing may follow")]
    [InlineData("held 0\n|held 0\nstate g i crystal many\n", "line 7: 'many' is no value of type i")]
    public void DamagedFileGivesAClearError(string damage, string message)
    {
        // The named cut comes first because it has no bar and would otherwise be parsed as a
        // file's text.
        string text = damage switch
        {
            "cut before digest" => Sample[..Sample.IndexOf("digest", StringComparison.Ordinal)],
            _ when damage.Contains('|') => Sample.Replace(damage.Split('|')[0], damage.Split('|')[1]),
            _ => damage,
        };
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("cut", "truncated")]
    [InlineData("flipped", "damaged")]
    public void DamagedCompressionGivesAClearError(string damage, string message)
    {
        byte[] bytes = ReplayFile.Parse(Sample).ToBytes();
        // Half the bytes leave the compressed data unfinished. The XOR with a non-zero value is
        // sure to change the middle byte while the length stays the same, which must be reported
        // as damage, not truncation.
        if (damage == "cut") bytes = bytes[..(bytes.Length / 2)];
        else bytes[bytes.Length / 2] ^= 0x5a;
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.FromBytes(bytes));
        Assert.Contains(message, e.Message);
    }
}
