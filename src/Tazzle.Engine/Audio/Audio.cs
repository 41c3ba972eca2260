namespace Tazzle.Engine;

/// <summary>What plays sound: the desktop host's mixer, or the silent recorder headless and in tests.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> and returns a handle above zero for it.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a sound; unknown or finished handles are ignored.</summary>
    void Stop(int handle);

    void SetVolume(int handle, float volume);

    /// <summary>Silences (or restores) everything at once, playing or not.</summary>
    void SetMasterMute(bool mute);
}

public static class Audio
{
    private static IAudioBackend backend = new SilentAudioBackend();

    /// <summary>The backend sources play through; setting it hands it the current listener mute.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend = value;
            value.SetMasterMute(AudioListener.IsMuted);
        }
    }

    /// <summary>Back to a fresh silent backend and no listeners; hosts install their backend after this.</summary>
    internal static void Reset()
    {
        AudioListener.ResetAll();
        Backend = new SilentAudioBackend();
    }
}
