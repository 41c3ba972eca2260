/*
 * Base for the sound tests: it builds a SoundManager with an effects source, a looping music
 * source and synthesised clips whose names the tests look up in Speakers.
 */
using Tazzle.Engine;
using Tazzle.Game.Tests.App;
using Tazzle.UI.Sound;

namespace Tazzle.Game.Tests.UI.Sound;

/// <summary>A sound manager with one-second clips named after their role, so what sounds can be told apart.</summary>
public abstract class SoundTest : ShellTest
{
    /// <summary>
    /// Start and end pitch are equal, so the tone is flat. Only the name distinguishes clips of
    /// equal length.
    /// </summary>
    protected static AudioClip Clip(string name, float seconds = 1f) => SoundSynth.Tone(name, 440f, 440f, seconds);

    protected static SoundManager CreateSoundManager(int pops = 3) => Objects.Build(() =>
    {
        var go = new GameObject("SoundManager");
        var manager = go.AddComponent<SoundManager>();
        // Effects and music have separate sources, so one can be silenced while the other plays
        // on.
        manager.sfxSource = new GameObject("Sfx", go.Transform).AddComponent<AudioSource>();
        var music = new GameObject("Music", go.Transform).AddComponent<AudioSource>();
        music.Clip = Clip("music");
        music.Loop = true;
        manager.musicSource = music;
        manager.ButtonSound = Clip("button");
        manager.GiftReceivedSound = Clip("gift-received");
        manager.LevelCompleteSound = Clip("level-complete");
        manager.LevelFailedSound = Clip("level-failed");
        manager.GiftClickSound = Clip("gift-click");
        manager.BallMergeSound = Clip("merge");
        manager.BombSound = Clip("bomb");
        // With pops at 0 the list stays empty, which the missing-clip test relies on. Pops last
        // 0.05 s, unlike the other clips.
        for (var i = 0; i < pops; i++)
        {
            manager.PopSounds.Add(Clip("pop" + i, 0.05f));
        }

        return manager;
    });
}
