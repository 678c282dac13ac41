/*
 * Runs the sound manager against a null audio output and checks, through a level meter, which
 * calls reach the mixer and which are held back by the effects and music options. A test opens the
 * output first, when it wants one, then a headless game, and then gets its manager from
 * StartManager, which resets the static state before starting it. Play requests are judged in two
 * ways: PlayCount and IsPlaying on the sources tell what the manager did, and Listen tells what
 * came out. The options are static and stored in preferences, so the tests share one collection,
 * which keeps them from running side by side.
 */
using Brantoleum.Platform;
using Brantoleum.Presentation;

namespace Brantoleum.Tests.Presentation;

/// <summary>The sounds through raylib's real audio output (ALSA's null device), and the gate of the two options.</summary>
[Collection("Engine")]
public class SoundManagerTests
{
    [Fact]
    public void EverySoundOfTheBankPlays()
    {
        using var audio = new NullAudioOutput();
        Assert.True(audio.Device.IsReady, "the null output did not open");
        Assert.True(audio.Device.BufferFrames > 0);

        // The random part of the name keeps runs at the same time from writing to one log file.
        string log = Path.Combine(Path.GetTempPath(), $"brantoleum-sound-{Guid.NewGuid():N}.log");
        using var game = new HeadlessGame();
        SoundManager manager;
        // The log is open only around the start, because the buffer size line checked below is
        // written while the manager starts.
        Log.OpenFile(log);
        try
        {
            manager = StartManager(game);
        }
        finally
        {
            // Closed even when the start throws, and before the text is read, so the log does not
            // stay open for later tests.
            Log.CloseFile();
        }
        Assert.Contains($"DSPBufferSize : {audio.Device.BufferFrames}", File.ReadAllText(log));
        File.Delete(log);

        // One source for each sound of the bank plus one more; the loop below relies on a
        // SoundIndex value being the position in this list.
        Assert.Equal(SoundBank.SoundCount + 1, manager.SoundList.Count);
        audio.ClearMeter();
        // Silence is measured first, since a reading above Heard proves nothing about a sound if
        // the output was already noisy.
        Assert.True(audio.Listen(0.1f) < NullAudioOutput.Heard, "the output is not silent before anything plays");
        foreach (SoundIndex index in Enum.GetValues<SoundIndex>())
        {
            AudioSource s = manager.SoundList[(int)index];
            Assert.Equal(index.ToString(), s.Clip.Name);
            Assert.InRange(s.Clip.Length, 0.04f, 2f);
            // Loading is checked apart from playing, so a clip that cannot be loaded is not
            // reported as one that missed the mixer.
            Assert.True(s.Prepare(), $"{index} did not load");
            manager.SoundPlay(index);
            Assert.True(audio.Listen() > NullAudioOutput.Heard, $"{index} never reached the mixer");
            // Stopping the sound and clearing the meter keep the tail of one sound from counting
            // as the next one.
            manager.SoundStop((int)index);
            audio.ClearMeter();
        }

        AudioSource music = manager.SoundList[SoundManager.MusicIndex];
        manager.BGMPlay(SoundManager.MusicIndex);
        game.Frames(3);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.True(audio.Listen() > NullAudioOutput.Heard, "the music never reached the mixer");
        manager.BGMStop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void EffectsOffOrAnIndexOutOfRangePlaysNothingAndSwitchingOffStopsEverything()
    {
        using var audio = new NullAudioOutput();
        using var game = new HeadlessGame();
        string prefs = Path.Combine(Path.GetTempPath(), $"brantoleum-sound-{Guid.NewGuid():N}.json");
        // The store is opened before the manager starts, so Init reads the options from this new
        // file, which holds no keys yet.
        Prefs.Open(prefs);
        SoundManager manager = StartManager(game);
        IReadOnlyList<AudioSource> list = manager.SoundList;

        // -1 and Count are the nearest indexes outside the list on either side; the calls must
        // return without throwing and leave the play counts at 0.
        manager.SoundPlay(-1);
        manager.SoundPlay(list.Count);
        manager.SoundCheckPlay(list.Count);
        manager.SoundStop(list.Count);
        Assert.All(list, s => Assert.Equal(0, s.PlayCount));

        // Setting the value it already has stores nothing.
        SoundManager.SetOptionSound(true);
        // The key is tested rather than the value, because a missing key and a stored 1 both mean
        // that effects are on.
        Assert.False(Prefs.HasKey(SoundManager.OptSoundKey));

        // A looping sound and the music play on until the effects are switched off, which stops both.
        list[(int)SoundIndex.celebrate].Loop = true;
        manager.SoundPlay(SoundIndex.celebrate);
        manager.BGMPlay(SoundManager.MusicIndex);
        game.Frames(2);
        Assert.True(list[(int)SoundIndex.celebrate].IsPlaying && list[SoundManager.MusicIndex].IsPlaying);

        // The celebrate source loops, so it cannot have run out by itself; if it is silent two
        // frames later, the switch stopped it.
        SoundManager.SetOptionSound(false);
        game.Frames(2);
        Assert.All(list, s => Assert.False(s.IsPlaying, $"{s.Clip.Name} still plays"));
        Assert.Equal(0, ReadBack(prefs, SoundManager.OptSoundKey));

        audio.ClearMeter();
        manager.SoundPlay(SoundIndex.click);
        manager.SoundCheckPlay((int)SoundIndex.cubeexp);
        // Only these two sources can be checked for 0, as celebrate and the music were played
        // earlier in the test.
        Assert.Equal(0, list[(int)SoundIndex.click].PlayCount + list[(int)SoundIndex.cubeexp].PlayCount);
        Assert.True(audio.Listen(0.2f) < NullAudioOutput.Heard, "a sound played with the effects off");

        // A stored 0 starts the next run with effects off; a missing key with them on.
        SoundManager.Reset();
        SoundManager.Init();
        Assert.False(SoundManager.GetOptionSound);
        Prefs.DeleteKey(SoundManager.OptSoundKey);
        // No Reset comes before this Init, so the result turns to on only if the option is taken
        // from the store again.
        SoundManager.Init();
        Assert.True(SoundManager.GetOptionSound);
        File.Delete(prefs);
    }

    [Fact]
    public void MutedMusicKeepsPlayingSilentlyAndComesBackWhenSwitchedOn()
    {
        using var audio = new NullAudioOutput();
        using var game = new HeadlessGame();
        SoundManager manager = StartManager(game);
        AudioSource music = manager.SoundList[SoundManager.MusicIndex];
        manager.BGMPlay(SoundManager.MusicIndex);

        SoundManager.SetOptionBGM(false);
        game.Frames(2);
        // Muting works through the volume: the source goes to 0 but stays playing, which lets the
        // music carry on from its place later.
        Assert.Equal((0f, true), (music.Volume, music.IsPlaying));
        // The default of 1 makes a missing key fail here, so a 0 can only be a stored one.
        Assert.Equal(0, Prefs.GetInt(SoundManager.OptBgmKey, 1));

        manager.BGMPlay(SoundManager.MusicIndex); // already the music: not restarted
        Assert.Equal(1, music.PlayCount);

        SoundManager.SetOptionBGM(true);
        // No frame runs between the switch and this check, so the volume must be back by the time
        // the call returns.
        Assert.Equal((1f, true), (music.Volume, music.IsPlaying));
    }

    [Fact]
    public void WithoutAnOutputEverythingStillRuns()
    {
        using var game = new HeadlessGame();
        SoundManager manager = StartManager(game);
        manager.SoundPlay(SoundIndex.merge1);
        manager.BGMPlay(SoundManager.MusicIndex);
        game.Frames(2);
        // PlayCount counts the accepted request even though no device can sound it, so it must not
        // be read as proof that something was heard.
        Assert.Equal(1, manager.SoundList[(int)SoundIndex.merge1].PlayCount);
        Assert.False(manager.SoundList[(int)SoundIndex.merge1].IsPlaying);
    }

    [Fact]
    public void TheMusicLoopLastsMinutesAndStaysQuiet()
    {
        var loop = new MusicLoop();
        Assert.InRange(loop.LengthSeconds, 150f, 300f);
        float peak = 0f;
        double energy = 0;
        // Every seventh sample is enough for the level and keeps a loop of minutes quick to scan;
        // the peak is that of the visited samples.
        for (int i = 0; i < loop.LengthSamples; i += 7)
        {
            float v = loop.Sample(i);
            peak = MathF.Max(peak, MathF.Abs(v));
            energy += v * v;
        }
        Assert.InRange(peak, 0.05f, 0.5f);
        Assert.True(energy > 0);
        // Seamless: the loop's last sample leads into its first without a jump.
        Assert.True(MathF.Abs(loop.Sample(loop.LengthSamples - 1) - loop.Sample(0)) < 0.02f);
    }

    // The value as written to disk: another store opened on the same file reads it.
    private static int ReadBack(string file, string key)
    {
        string json = File.ReadAllText(file);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // Whole numbers sit in an object named int under the root. GetProperty throws on a missing
        // key, so a value that was not written fails the test instead of reading as 0.
        return doc.RootElement.GetProperty("int").GetProperty(key).GetInt32();
    }

    /// <summary>
    /// Reset comes first to drop static state left by an earlier test, and a scene is loaded before
    /// Init runs. A store that a test wants read has to be open before this call.
    /// </summary>
    private static SoundManager StartManager(HeadlessGame game)
    {
        SoundManager.Reset();
        game.Load("sound", () => { });
        SoundManager.Init();
        return SoundManager.Manager;
    }
}
