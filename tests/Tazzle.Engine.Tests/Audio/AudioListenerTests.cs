/*
 * Checks how AudioListener components drive one global mute, read both from AudioListener.IsMuted
 * and from the backend. The mute belongs to the engine's audio and not to a test, so the
 * constructor resets it before installing a fresh silent backend.
 */
using EngineAudio = Tazzle.Engine.Audio;

namespace Tazzle.Engine.Tests.Audio;

public sealed class AudioListenerTests : EngineTest
{
    private readonly SilentAudioBackend backend = new();

    public AudioListenerTests()
    {
        EngineAudio.Reset();
        EngineAudio.Backend = backend;
    }

    [Fact]
    public void DisablingTheListenerMutesEverythingAndEnablingRestores()
    {
        var listener = new GameObject("ads").AddComponent<AudioListener>();
        Assert.False(AudioListener.IsMuted);

        listener.Enabled = false;
        Assert.True(AudioListener.IsMuted);
        Assert.True(backend.MasterMuted);

        listener.Enabled = true;
        Assert.False(backend.MasterMuted);

        listener.GameObject.SetActive(false);
        Assert.True(backend.MasterMuted);
    }

    [Fact]
    public void OneEnabledListenerOfSeveralKeepsSoundOn()
    {
        var a = new GameObject("a").AddComponent<AudioListener>();
        // This second listener stays enabled, which is enough to keep the sound on when the first
        // is disabled.
        new GameObject("b").AddComponent<AudioListener>();

        a.Enabled = false;

        Assert.False(backend.MasterMuted);
    }

    [Fact]
    public void DestroyingTheLastDisabledListenerUnmutes()
    {
        var listener = new GameObject("ads").AddComponent<AudioListener>();
        listener.Enabled = false;

        Objects.Destroy(listener.GameObject);
        // Destruction is completed by a frame. With no listener left the sound comes back, so zero
        // listeners does not count as muted.
        EngineLoop.Step(0.1f);

        Assert.False(backend.MasterMuted);
    }

    [Fact]
    public void ANewBackendStartsWithTheCurrentMute()
    {
        new GameObject("ads").AddComponent<AudioListener>().Enabled = false;

        var next = new SilentAudioBackend();
        // The mute was set before this backend was assigned, so the assignment itself must pass it
        // on.
        EngineAudio.Backend = next;

        Assert.True(next.MasterMuted);
    }

    [Fact]
    public void MutedSoundsStillCountAsPlaying()
    {
        new GameObject("ads").AddComponent<AudioListener>().Enabled = false;
        var source = new GameObject("sfx").AddComponent<AudioSource>();

        source.PlayOneShot(AudioClip.FromSamples("pop", new short[8000], 8000));

        Assert.True(source.IsPlaying);
        Assert.Equal(["pop"], backend.Played);
    }
}
