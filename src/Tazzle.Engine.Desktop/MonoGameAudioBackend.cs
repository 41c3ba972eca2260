/*
 * Plays audio clips as numbered sounds. Play turns a clip into a cached sound effect, starts a new
 * instance of it and returns a handle, which Stop and SetVolume look up later. Nothing signals the
 * end of a sound, so each Play first sweeps out the instances that have stopped. CreateOrSilent is
 * the way in, since the constructor is private.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Tazzle.Engine.Desktop;

/// <summary>Plays clips through MonoGame's sound effects; one instance per playing sound.</summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by reference, so two clip objects with equal content get an effect each.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, SoundEffectInstance> playing = [];
    /// <summary>
    /// Scratch list for DropFinished, kept to avoid an allocation per sweep and empty between
    /// sweeps.
    /// </summary>
    private readonly List<int> finished = [];
    private int lastHandle;
    private bool limitLogged;

    private MonoGameAudioBackend()
    {
    }

    /// <summary>The MonoGame backend, or the silent one and the line that says why when no audio device answers.</summary>
    public static (IAudioBackend Backend, string? Silence) CreateOrSilent()
    {
        try
        {
            // Creating a sound opens the device; a tiny one tells whether there is any.
            new SoundEffect(new byte[64], 22050, AudioChannels.Mono).Dispose();
            return (new MonoGameAudioBackend(), null);
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            return (new SilentAudioBackend(), $"No audio device answered ({e.GetType().Name}); sound is off for this run.");
        }
    }

    /// <summary>
    /// The handle is used up even when the sound is skipped: if the third call hits the limit it
    /// still returns 3, Stop(3) does nothing, and the next sound gets 4.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        DropFinished();
        var handle = ++lastHandle;
        try
        {
            var instance = Effect(clip).CreateInstance();
            instance.IsLooped = loop;
            // SoundEffectInstance rejects volumes outside 0 to 1, so 1.5 plays as 1.
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            playing[handle] = instance;
        }
        catch (InstancePlayLimitException)
        {
            if (!limitLogged)
            {
                limitLogged = true;
                Log.Info("Too many sounds at once; extra sounds are skipped.");
            }
        }

        return handle;
    }

    public void Stop(int handle)
    {
        if (playing.Remove(handle, out var instance))
        {
            instance.Stop();
            instance.Dispose();
        }
    }

    public void SetVolume(int handle, float volume)
    {
        if (playing.TryGetValue(handle, out var instance))
        {
            instance.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    /// <summary>
    /// The master volume is static and separate from the instance volumes, which therefore survive
    /// a mute.
    /// </summary>
    public void SetMasterMute(bool mute) => SoundEffect.MasterVolume = mute ? 0f : 1f;

    public void Dispose()
    {
        // Instances go before the effects whose sample data they play.
        foreach (var instance in playing.Values)
        {
            instance.Dispose();
        }

        playing.Clear();
        foreach (var effect in effects.Values)
        {
            effect.Dispose();
        }

        effects.Clear();
    }

    private SoundEffect Effect(AudioClip clip)
    {
        if (!effects.TryGetValue(clip, out var effect))
        {
            // The samples are reinterpreted, not converted, so they must already be the 16-bit PCM
            // that SoundEffect expects.
            var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
            effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            effects[clip] = effect;
        }

        return effect;
    }

    /// <summary>
    /// A looping sound doesn't reach Stopped by itself, so it stays until Stop or Dispose.
    /// </summary>
    private void DropFinished()
    {
        foreach (var (handle, instance) in playing)
        {
            if (instance.State == SoundState.Stopped)
            {
                finished.Add(handle);
            }
        }

        foreach (var handle in finished)
        {
            Stop(handle);
        }

        finished.Clear();
    }
}
