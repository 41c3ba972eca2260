/*
 * Holds a sound's samples with the rate and channel count needed to read them. FromSamples is the
 * only way to build one, and its checks keep the divisions in FrameCount and Length away from
 * zero.
 */
namespace Tazzle.Engine;

/// <summary>16-bit PCM sound, interleaved when stereo.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>
    /// A frame is one sample per channel: 44100 stereo samples make 22050 frames, one second at
    /// 22050 Hz.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds the clip lasts.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public static AudioClip FromSamples(string name, short[] samples, int sampleRate, int channels = 1)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentException($"Clip '{name}': {channels} channels; only mono and stereo are supported.");
        }

        if (sampleRate is < 8000 or > 48000)
        {
            throw new ArgumentException($"Clip '{name}': sample rate {sampleRate} Hz is outside 8000-48000.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels.");
        }

        // The array is kept, not copied, so later changes by the caller alter the clip.
        return new AudioClip(name, samples, sampleRate, channels);
    }

    public override string ToString() => Name;
}
