/*
 * Checks the audio data of GameSounds without playing it: effect length and loudness, the
 * difference between the pop clips, and the loop of the music. Effects turns the clips into plain
 * theory rows that the first test measures.
 */
using Tazzle.Engine;
using Tazzle.UI.Sound;

namespace Tazzle.Game.Tests.UI.Sound;

public sealed class GameSoundsTests
{
    public static TheoryData<string, float, int> Effects()
    {
        var data = new TheoryData<string, float, int>();
        AudioClip[] effects = [GameSounds.Click, GameSounds.Merge, GameSounds.Bomb, GameSounds.GiftClick, GameSounds.GiftReceived, GameSounds.LevelComplete, GameSounds.LevelFailed, .. GameSounds.Pops];
        foreach (var clip in effects)
        {
            // Samples are widened to int first, because Math.Abs on a short throws for -32768.
            data.Add(clip.Name, clip.Length, clip.Samples.Max(s => Math.Abs((int)s)));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsAreShort_AndNeverReachFullScale(string clip, float seconds, int peak)
    {
        Assert.True(seconds is > 0.03f and < 1.5f, $"{clip} lasts {seconds} s");
        // Integer arithmetic puts the peak strictly between 3276 and 31128, so a nearly silent
        // clip fails as well as one close to clipping.
        Assert.True(peak is > short.MaxValue / 10 and < short.MaxValue * 95 / 100, $"{clip} peaks at {peak}");
    }

    [Fact]
    public void PopsComeInDistinctVariations()
    {
        Assert.Equal(GameSounds.PopVariations, GameSounds.Pops.Count);
        Assert.Equal(GameSounds.PopVariations, GameSounds.Pops.Select(p => Convert.ToBase64String(p.Samples.Select(s => (byte)s).ToArray())).Distinct().Count());
    }

    [Fact]
    public void TheMusicIsAGentleLoop_WithoutAJumpWhereItWrapsRound()
    {
        var music = GameSounds.Music.Samples;
        var peak = music.Max(s => Math.Abs((int)s));

        Assert.Equal(2 * 4 * 8 * GameSounds.MusicStep, GameSounds.Music.Length, 0.01);
        Assert.InRange(peak, short.MaxValue / 20, short.MaxValue / 2);
        var largestStep = music.Zip(music.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        // Going from the last sample back to the first may change the level no more than the
        // largest step between neighbouring samples.
        Assert.InRange(Math.Abs(music[0] - music[^1]), 0, largestStep);
    }
}
