/*
 * Tests the sound switches of SoundManager and the static calls of SoundPlayer that play through
 * it. Most tests create a manager, run one frame so that its start code takes effect, then make
 * calls and read Speakers. Speakers.Played is the history of started clips, while Speakers.Playing
 * holds the clips sounding now. Clips are recognised by the names that CreateSoundManager gives
 * them.
 */
using Tazzle.Engine;
using Tazzle.UI.Sound;

namespace Tazzle.Game.Tests.UI.Sound;

public sealed class SoundManagerTests : SoundTest
{
    /// <summary>
    /// Each row holds a label for failure messages, the call to make and the name of the clip it
    /// must start. The names must match those set in CreateSoundManager.
    /// </summary>
    public static TheoryData<string, Action, string> Effects => new()
    {
        { "click", SoundPlayer.PlayClickSound, "button" },
        { "gift collect", SoundPlayer.PlayGiftCollectSound, "gift-received" },
        { "merge", SoundPlayer.PlayBallMergeSound, "merge" },
        { "gift click", SoundPlayer.PlayGiftClickSound, "gift-click" },
        { "level complete", SoundPlayer.PlayLevelCompleteSound, "level-complete" },
        { "game over", SoundPlayer.PlayGameoverSound, "level-failed" },
        { "bomb", SoundPlayer.PlayBombSound, "bomb" },
    };

    [Fact]
    public void AFreshInstall_HasEffectsAndMusicOn_AndTheSceneStartStartsTheMusic()
    {
        Assert.True(SoundManager.IsSfx);
        Assert.True(SoundManager.IsMusic);

        CreateSoundManager();
        Frames(1);

        Assert.Equal(["music"], Speakers.Playing);
        // Reading the defaults must not write them, so both keys stay absent until a switch is
        // set.
        Assert.False(Prefs.HasKey(SoundManager.SfxKey));
        Assert.False(Prefs.HasKey(SoundManager.MusicKey));
    }

    [Theory]
    [InlineData(SoundManager.SfxKey)]
    [InlineData(SoundManager.MusicKey)]
    public void EachSwitch_StoresOneForOffAndZeroForOn(string key)
    {
        void Set(bool on)
        {
            if (key == SoundManager.SfxKey)
            {
                SoundManager.IsSfx = on;
            }
            else
            {
                SoundManager.IsMusic = on;
            }
        }

        Set(false);
        Assert.Equal(1, Prefs.GetInt(key));
        Set(true);
        // The default of -1 tells a stored 0 from a missing key, which would also read as 0
        // without it.
        Assert.Equal(0, Prefs.GetInt(key, -1));
    }

    [Fact]
    public void StoredMusicOff_KeepsTheMusicSilentAtStart_AndSwitchingItBackOnStartsIt()
    {
        // The setting is stored before the manager exists, because the start of the scene decides
        // whether music plays.
        Prefs.SetInt(SoundManager.MusicKey, 1);
        CreateSoundManager();
        Frames(1);
        Assert.Empty(Speakers.Playing);

        SoundManager.IsMusic = true;
        Assert.Equal(["music"], Speakers.Playing);

        SoundManager.IsMusic = false;
        Assert.Empty(Speakers.Playing);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffect_PlaysItsClipOnce_OverWhatIsPlaying(string what, Action play, string clip)
    {
        CreateSoundManager();
        Frames(1);
        // This click gives the effect something to sound over. The clips last one second, so it is
        // still playing when the next one starts, and an effect that cut it off would fail the
        // check below.
        SoundPlayer.PlayClickSound();

        play();

        Assert.True(Speakers.Played[^1] == clip, what);
        Assert.Contains("button", Speakers.Playing);
        Assert.Contains(clip, Speakers.Playing);
    }

    [Fact]
    public void TurningEffectsOff_StopsTheSoundPlaying_SilencesLaterEffects_AndLeavesTheMusic()
    {
        CreateSoundManager();
        Frames(1);
        SoundPlayer.PlayBombSound();

        SoundManager.IsSfx = false;
        Assert.Equal(["music"], Speakers.Playing);

        // The count is taken after the bomb has played, so any later growth means an effect got
        // past the switch.
        var played = Speakers.Played.Count;
        // Enumerated directly, the theory data yields object arrays, so the call at index 1 needs
        // a cast.
        foreach (var effect in Effects)
        {
            ((Action)effect[1])();
        }

        SoundPlayer.PlayRandomPop();
        Assert.Equal(played, Speakers.Played.Count);
        Assert.Equal(["music"], Speakers.Playing);
    }

    [Fact]
    public void WithoutASoundManager_EveryCallDoesNothing()
    {
        foreach (var effect in Effects)
        {
            ((Action)effect[1])();
        }

        SoundPlayer.PlayRandomPop();
        SoundPlayer.PlayGameMusic();
        SoundPlayer.StopGameMusic();
        SoundPlayer.StopAllSfx();
        // Switching music on with no manager present must be harmless too, not only the player
        // calls.
        SoundManager.IsMusic = true;

        Assert.Empty(Speakers.Played);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void ABurstFor25Balls_PlaysTenPops_FiveHundredthsOfASecondApart()
    {
        var host = CreateSoundManager();
        Frames(1);
        var times = new List<double>();
        var pops = 0;

        // The overload with a count returns a routine that plays nothing until an object runs it,
        // here the manager.
        host.StartRoutine(SoundPlayer.PlayRandomPop(25));
        for (var frame = 0; frame < 60; frame++)
        {
            var now = Speakers.Played.Count(p => p.StartsWith("pop", StringComparison.Ordinal));
            // Pops are noticed once a frame, so a recorded time is accurate only to a frame. The
            // loop adds one time for each new pop, even if several start in the same frame.
            for (; pops < now; pops++)
            {
                times.Add(Time.Now);
            }

            Frames(1);
        }

        Assert.Equal(SoundPlayer.MaxBurstPops, times.Count);
        // Ten pops have nine gaps of 0.05 s between them, which makes 0.45 s from first to last.
        // The tolerance of 0.02 s absorbs frame rounding.
        Assert.Equal(0.45, times[^1] - times[0], 0.02);
        Assert.All(times.Zip(times.Skip(1)), gap => Assert.Equal(0.05, gap.Second - gap.First, 0.02));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    public void ABurst_PlaysAtMostTenPops_AndEndsWithinHalfASecond(int count, int expected)
    {
        var host = CreateSoundManager();
        Frames(1);

        host.StartRoutine(SoundPlayer.PlayRandomPop(count));
        // Waiting exactly BurstSeconds proves that the constant covers the longest burst, as a pop
        // still due after it would be missing from the count.
        Seconds(SoundPlayer.BurstSeconds);

        Assert.Equal(expected, Speakers.Played.Count(p => p.StartsWith("pop", StringComparison.Ordinal)));
    }

    [Fact]
    public void RandomPops_DrawEveryClip()
    {
        CreateSoundManager(pops: 3);
        Frames(1);

        // With three clips and even draws, the chance that 60 draws miss one of them is about 3 ×
        // (2/3)^60, less than one in a billion.
        for (var i = 0; i < 60; i++)
        {
            SoundPlayer.PlayBallClickSound();
        }

        Assert.Equal(["pop0", "pop1", "pop2"], Speakers.Played.Where(p => p.StartsWith("pop", StringComparison.Ordinal)).Distinct().Order());
    }

    [Fact]
    public void WithNoPopClips_ARandomPopLogsTheFault_AndPlaysNothing()
    {
        CreateSoundManager(pops: 0);
        Frames(1);

        SoundPlayer.PlayRandomPop();

        Assert.Contains(LogCapture.Errors, e => e.Contains("PopSounds", StringComparison.Ordinal));
        // The music started normally, so the empty pop list affects only the pop call.
        Assert.Equal(["music"], Speakers.Played);
    }
}
