namespace Tazzle.Engine;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>Builds short mono clips from tones and noise, for sounds generated in code.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Attack and release, in seconds, applied to every generated sound to avoid clicks.</summary>
    private const float EdgeSeconds = 0.004f;

    /// <summary>
    /// A tone sliding from <paramref name="startHz"/> to <paramref name="endHz"/>, with a linear attack and
    /// an exponential decay (<paramref name="decay"/> per second; 0 holds the level).
    /// </summary>
    public static AudioClip Tone(string name, float startHz, float endHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, float attack = 0.005f, float decay = 0f)
    {
        var n = FrameCount(seconds);
        var samples = new short[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var hz = startHz + (endHz - startHz) * i / n;
            phase += hz / SampleRate;
            var v = Shape(wave, phase - Math.Floor(phase)) * Envelope(t, seconds, attack, decay);
            samples[i] = ToSample(v * volume);
        }

        return AudioClip.FromSamples(name, samples, SampleRate);
    }

    /// <summary>Noise with an exponential decay; <paramref name="smoothing"/> in [0, 1) darkens it.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float decay = 10f, float smoothing = 0f, int seed = 1)
    {
        var n = FrameCount(seconds);
        var samples = new short[n];
        var random = new System.Random(seed);
        var last = 0f;
        var keep = Math.Clamp(smoothing, 0f, 0.99f);
        for (var i = 0; i < n; i++)
        {
            var white = (float)(random.NextDouble() * 2 - 1);
            last = last * keep + white * (1 - keep);
            samples[i] = ToSample(last * Envelope((float)i / SampleRate, seconds, EdgeSeconds, decay) * volume);
        }

        return AudioClip.FromSamples(name, samples, SampleRate);
    }

    /// <summary>The clips one after another (all must share one sample rate and channel count).</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        CheckCompatible(name, clips);
        var samples = new short[clips.Sum(c => c.Samples.Length)];
        var at = 0;
        foreach (var c in clips)
        {
            c.Samples.CopyTo(samples, at);
            at += c.Samples.Length;
        }

        return AudioClip.FromSamples(name, samples, clips[0].SampleRate, clips[0].Channels);
    }

    /// <summary>The clips played together, summed and clipped; as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        CheckCompatible(name, clips);
        var samples = new short[clips.Max(c => c.Samples.Length)];
        for (var i = 0; i < samples.Length; i++)
        {
            var sum = 0;
            foreach (var c in clips)
            {
                if (i < c.Samples.Length)
                {
                    sum += c.Samples[i];
                }
            }

            samples[i] = (short)Math.Clamp(sum, short.MinValue, short.MaxValue);
        }

        return AudioClip.FromSamples(name, samples, clips[0].SampleRate, clips[0].Channels);
    }

    /// <summary>Silence, to space out notes in <see cref="Concat"/>.</summary>
    public static AudioClip Silence(string name, float seconds) => AudioClip.FromSamples(name, new short[FrameCount(seconds)], SampleRate);

    private static int FrameCount(float seconds) => Math.Max(1, (int)(Math.Max(0, seconds) * SampleRate));

    private static float Shape(Waveform wave, double cycle) => wave switch
    {
        Waveform.Square => cycle < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(cycle < 0.5 ? 4 * cycle - 1 : 3 - 4 * cycle),
        Waveform.Saw => (float)(2 * cycle - 1),
        _ => (float)Math.Sin(cycle * Math.PI * 2),
    };

    private static float Envelope(float t, float length, float attack, float decay)
    {
        var rise = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        var fall = Math.Min(1f, Math.Max(0f, length - t) / EdgeSeconds);
        return rise * fall * MathF.Exp(-decay * t);
    }

    private static short ToSample(float v) => (short)Math.Clamp((int)(v * short.MaxValue), short.MinValue, short.MaxValue);

    private static void CheckCompatible(string name, AudioClip[] clips)
    {
        if (clips.Length == 0)
        {
            throw new ArgumentException($"Clip '{name}': nothing to combine.");
        }

        if (clips.Any(c => c.SampleRate != clips[0].SampleRate || c.Channels != clips[0].Channels))
        {
            throw new ArgumentException($"Clip '{name}': the clips differ in sample rate or channels.");
        }
    }
}
