namespace Tazzle.Engine;

/// <summary>
/// A player of clips. <see cref="Play"/> runs the source's own clip (looping or once) and replaces what it
/// was playing; <see cref="PlayOneShot"/> overlaps. <see cref="Stop"/> and disabling the source silence both.
/// A clip counts as playing for its length in unscaled time; a loop until stopped.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> oneShots = [];
    private int mainHandle;
    private double mainEnd;
    private float volume = 1f;
    private bool mute;

    public AudioClip? Clip { get; set; }

    /// <summary>Read when <see cref="Play"/> starts the clip.</summary>
    public bool Loop { get; set; }

    /// <summary>In [0, 1]; applies to sounds already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Keeps sounds running but silent.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying
    {
        get
        {
            DropFinished();
            return mainHandle != 0 || oneShots.Count > 0;
        }
    }

    private float Level => mute ? 0f : volume;

    public void Play()
    {
        StopMain();
        if (Clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        mainHandle = Audio.Backend.Play(Clip, Level, Loop);
        mainEnd = Loop ? double.PositiveInfinity : Time.UnscaledNow + Clip.Length;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever plays, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Error($"AudioSource.PlayOneShot on {Name}: no clip given.");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            return;
        }

        DropFinished();
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        var handle = Audio.Backend.Play(clip, Level * scale, false);
        oneShots.Add(new OneShot(handle, Time.UnscaledNow + clip.Length, scale));
    }

    public void Stop()
    {
        StopMain();
        foreach (var s in oneShots)
        {
            Audio.Backend.Stop(s.Handle);
        }

        oneShots.Clear();
    }

    protected internal override void OnDisable() => Stop();

    private void StopMain()
    {
        if (mainHandle != 0)
        {
            Audio.Backend.Stop(mainHandle);
            mainHandle = 0;
        }
    }

    private void ApplyVolume()
    {
        DropFinished();
        if (mainHandle != 0)
        {
            Audio.Backend.SetVolume(mainHandle, Level);
        }

        foreach (var s in oneShots)
        {
            Audio.Backend.SetVolume(s.Handle, Level * s.Scale);
        }
    }

    private void DropFinished()
    {
        var now = Time.UnscaledNow;
        if (mainHandle != 0 && now >= mainEnd)
        {
            mainHandle = 0;
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (now >= oneShots[i].End)
            {
                oneShots.RemoveAt(i);
            }
        }
    }

    private readonly record struct OneShot(int Handle, double End, float Scale);
}
