namespace Tazzle.Engine;

/// <summary>Plays nothing and records what would have played; a sound counts as playing for its clip's length.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>Plays kept for inspection; the oldest half is dropped beyond this, so long runs stay small.</summary>
    private const int RecordLimit = 4096;

    private readonly List<PlayRecord> plays = [];
    private readonly Dictionary<int, (string Clip, double End)> sounding = [];
    private readonly List<int> finished = [];
    private int lastHandle;

    public readonly record struct PlayRecord(string Clip, float Volume, bool Loop);

    public IReadOnlyList<PlayRecord> Plays => plays;

    /// <summary>Names of the clips played, oldest first.</summary>
    public IReadOnlyList<string> Played => plays.Select(p => p.Clip).ToList();

    public bool MasterMuted { get; private set; }

    /// <summary>Names of the clips sounding now (started, not stopped, not run out).</summary>
    public IReadOnlyList<string> Playing
    {
        get
        {
            DropFinished();
            return sounding.Values.Select(v => v.Clip).Order(StringComparer.Ordinal).ToList();
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        DropFinished();
        if (plays.Count >= RecordLimit)
        {
            plays.RemoveRange(0, RecordLimit / 2);
        }

        plays.Add(new PlayRecord(clip.Name, volume, loop));
        var handle = ++lastHandle;
        sounding[handle] = (clip.Name, loop ? double.PositiveInfinity : Time.UnscaledNow + clip.Length);
        return handle;
    }

    public void Stop(int handle) => sounding.Remove(handle);

    public void SetVolume(int handle, float volume)
    {
    }

    public void SetMasterMute(bool mute) => MasterMuted = mute;

    private void DropFinished()
    {
        var now = Time.UnscaledNow;
        foreach (var (handle, s) in sounding)
        {
            if (now >= s.End)
            {
                finished.Add(handle);
            }
        }

        foreach (var handle in finished)
        {
            sounding.Remove(handle);
        }

        finished.Clear();
    }
}
