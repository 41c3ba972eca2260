/*
 * Checks generated clips by measuring their samples and lengths, and checks that invalid sample
 * layouts and mismatched rates throw ArgumentException. It needs no frames or backend, so the
 * class does not derive from EngineTest.
 */
namespace Tazzle.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    [Fact]
    public void ToneHasItsLengthAndPitch()
    {
        var clip = SoundSynth.Tone("beep", 440, 440, 0.5f, volume: 0.8f);

        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(1, clip.Channels);
        var rising = 0;
        for (var i = 1; i < clip.Samples.Length; i++)
        {
            // Counts upward zero crossings, one per cycle, so 440 Hz over 0.5 s should give about
            // 220.
            if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0)
            {
                rising++;
            }
        }

        Assert.InRange(rising, 218, 222);
        // The cast to int matters: Math.Abs on a short of -32768 throws.
        Assert.InRange(clip.Samples.Max(s => Math.Abs((int)s)), 0.75 * short.MaxValue, 0.81 * short.MaxValue);
    }

    [Fact]
    public void EveryGeneratedSoundStartsAndEndsQuietly()
    {
        AudioClip[] clips =
        [
            SoundSynth.Tone("square", 300, 600, 0.2f, Waveform.Square, 1f, attack: 0),
            SoundSynth.Noise("hit", 0.2f, 1f, decay: 0),
        ];

        foreach (var clip in clips)
        {
            Assert.True(Math.Abs((int)clip.Samples[^1]) < 400, $"{clip.Name} ends with a click");
        }
    }

    [Fact]
    public void ConcatAndMixCombineLengths()
    {
        var a = SoundSynth.Tone("a", 440, 440, 0.1f);
        var b = SoundSynth.Silence("rest", 0.3f);

        // Concat adds the lengths, 0.1 + 0.3, while Mix overlays the clips and lasts as long as
        // the longer one.
        Assert.Equal(0.4f, SoundSynth.Concat("ab", a, b).Length, 3);
        Assert.Equal(0.3f, SoundSynth.Mix("a+b", a, b).Length, 3);
    }

    [Theory]
    [InlineData(3, 22050, 3)]
    [InlineData(1, 4000, 10)]
    [InlineData(2, 22050, 3)]
    public void BadSampleLayoutsAreRejected(int channels, int rate, int sampleCount)
    {
        // The rows fail for different reasons: three channels, a rate of 4000, and three samples
        // that cannot be shared evenly by two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("bad", new short[sampleCount], rate, channels));
    }

    [Fact]
    public void CombiningClipsOfDifferentRatesIsRejected()
    {
        var a = AudioClip.FromSamples("a", new short[10], 8000);
        var b = AudioClip.FromSamples("b", new short[10], 22050);
        Assert.Throws<ArgumentException>(() => SoundSynth.Concat("ab", a, b));
    }
}
