using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>Sound effects without an audio device: plays are counted, the master switch and missing files do nothing.</summary>
[Collection("Engine")]
public class AudioTests
{
    [Fact]
    public void PlaysAreCountedUnlessSwitchedOffAndMissingClipsDoNothing()
    {
        Audio.ResetCounters();
        AudioClip click = AudioClip.Tone("click", 1000, 0.05f);
        Assert.Equal(0.05f, click.Length, 0.001f);
        try
        {
            Audio.Play(click);
            Audio.Play(click, 0.5f, 1.2f);
            Assert.Equal(2, Audio.PlayCount);
            Assert.Same(click, Audio.LastPlayed);

            Audio.Enabled = false;
            Audio.Play(click);
            Assert.Equal(2, Audio.PlayCount);
            Audio.Enabled = true;

            AudioClip? missing = AudioClip.FromFile(Path.Combine(Path.GetTempPath(), "no-such-sound.wav"));
            Assert.Null(missing);
            Audio.Play(missing);
            Assert.Equal(2, Audio.PlayCount);
        }
        finally
        {
            Audio.Enabled = true;
            Audio.ResetCounters();
        }
    }
}
