/*
 * Checks AudioSource through what a silent backend records: Plays and Played keep the history of
 * started sounds, while Playing holds those still sounding. Time moves only when a test runs
 * frames of Dt seconds, so clip lengths can be compared with frame counts. The constructor resets
 * the global audio before it installs the backend.
 */
using EngineAudio = Tazzle.Engine.Audio;

namespace Tazzle.Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    private const float Dt = 0.1f;
    private readonly SilentAudioBackend backend = new();
    private readonly AudioClip pop = Clip("pop", 0.25f);
    private readonly AudioClip music = Clip("music", 1f);

    public AudioSourceTests()
    {
        EngineAudio.Reset();
        EngineAudio.Backend = backend;
    }

    [Fact]
    public void OneShotPlaysForItsLengthInUnscaledTime()
    {
        var source = Source();
        Time.TimeScale = 0;

        source.PlayOneShot(pop, 0.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal([new SilentAudioBackend.PlayRecord("pop", 0.5f, false)], backend.Plays);

        // The clip lasts 0.25 s: after two frames 0.2 s have passed and it still sounds, after the
        // third 0.3 s and it is over. Scaled time would stand still here, as TimeScale is 0.
        Frames(2, Dt);
        Assert.True(source.IsPlaying);
        Frames(1, Dt);
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Playing);
    }

    [Fact]
    public void LoopPlaysUntilStoppedAndOneShotsOverlapIt()
    {
        var source = Source();
        source.Clip = music;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(pop);
        source.PlayOneShot(pop);

        Assert.Equal(["music", "pop", "pop"], backend.Playing);
        // Three seconds outlast both 0.25 s pops and the 1 s music, which remains only because it
        // loops.
        Frames(30, Dt);
        Assert.True(source.IsPlaying);
        Assert.Equal(["music"], backend.Playing);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Playing);
        Assert.Equal(["music", "pop", "pop"], backend.Played);
    }

    [Fact]
    public void StopSilencesOneShotsStillSounding()
    {
        var source = Source();
        source.PlayOneShot(music);
        source.PlayOneShot(pop);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Playing);
    }

    [Fact]
    public void PlayRestartsTheSourcesOwnClipOnly()
    {
        var source = Source();
        source.Clip = music;
        source.Play();
        source.PlayOneShot(pop);
        // Replaces the running music instead of adding a second one, and leaves the one-shot
        // alone.
        source.Play();

        Assert.Equal(["music", "pop"], backend.Playing);
        // 0.9 s of the 1 s clip have passed here, and 1.1 s after the next two frames.
        Frames(9, Dt);
        Assert.True(source.IsPlaying, "the restarted clip runs its full length again");
        Frames(2, Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisabledOrInactiveSourcesStopAndStaySilent()
    {
        var source = Source();
        source.Clip = music;
        source.Loop = true;
        source.Play();

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Playing);

        source.Play();
        source.PlayOneShot(pop);
        // The single record is the Play made before deactivation; the two later calls add none.
        Assert.Single(backend.Plays);
    }

    [Fact]
    public void MuteAndVolumeScaleWhatIsSentToTheBackend()
    {
        var source = Source();
        source.Volume = 0.5f;
        source.PlayOneShot(pop, 0.5f);
        source.Mute = true;
        source.PlayOneShot(pop);

        // Source and one-shot volumes multiply, 0.5 × 0.5 = 0.25. Muting sends volume 0 rather
        // than skipping the play.
        Assert.Equal([0.25f, 0f], backend.Plays.Select(p => p.Volume));
        Assert.True(source.IsPlaying, "a muted source still plays");
    }

    [Fact]
    public void OneShotWithoutAClipIsLogged()
    {
        Source().PlayOneShot(null);
        Assert.Contains(LogCapture.Errors, l => l.Contains("no clip"));
        Assert.Empty(backend.Plays);
    }

    private static AudioSource Source() => new GameObject("speaker").AddComponent<AudioSource>();

    /// <summary>
    /// The samples are all zero, as only the length matters: 0.25 s becomes 2000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new short[(int)(seconds * 8000)], 8000);
}
