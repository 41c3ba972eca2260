namespace Tazzle.UI.Sound;

/// <summary>
/// What the game calls to make a sound. Effects play once on the sound manager's effect player, over
/// whatever already plays, and do nothing without a sound manager or while effects are off.
/// </summary>
public static class SoundPlayer
{
    /// <summary>A burst never plays more pops than this, however many balls left the board.</summary>
    public const int MaxBurstPops = 10;

    /// <summary>A burst spreads its pops over this many seconds of game time.</summary>
    public const float BurstSeconds = 0.5f;

    public static void PlayClickSound() => PlayEffect(SoundManager.instance?.ButtonSound);

    public static void PlayGiftCollectSound() => PlayEffect(SoundManager.instance?.GiftReceivedSound);

    public static void PlayBallClickSound() => PlayRandomPop();

    public static void PlayBallMergeSound() => PlayEffect(SoundManager.instance?.BallMergeSound);

    public static void PlayGiftClickSound() => PlayEffect(SoundManager.instance?.GiftClickSound);

    public static void PlayLevelCompleteSound() => PlayEffect(SoundManager.instance?.LevelCompleteSound);

    public static void PlayGameoverSound() => PlayEffect(SoundManager.instance?.LevelFailedSound);

    public static void PlayBombSound() => PlayEffect(SoundManager.instance?.BombSound);

    public static void PlayRandomPop()
    {
        var manager = SoundManager.instance;
        if (EffectPlayer(manager) is { } player && manager!.RandomPop() is { } clip)
        {
            player.PlayOneShot(clip);
        }
    }

    /// <summary>
    /// A routine for the caller to host: min(<paramref name="Count"/>, 10) pops, the first at once and the
    /// rest evenly spaced, so a burst of any size ends within about half a second.
    /// </summary>
    public static IEnumerator<object?> PlayRandomPop(int Count)
    {
        var pops = Math.Min(Count, MaxBurstPops);
        if (pops <= 0)
        {
            yield break;
        }

        var gap = BurstSeconds / pops;
        for (var i = 0; i < pops; i++)
        {
            if (i > 0)
            {
                yield return new WaitForSeconds(gap);
            }

            PlayRandomPop();
        }
    }

    public static void PlayGameMusic()
    {
        if (SoundManager.instance?.musicSource is { } music && SoundManager.IsMusic && !music.IsPlaying)
        {
            music.Play();
        }
    }

    public static void StopGameMusic() => SoundManager.instance?.musicSource?.Stop();

    public static void StopAllSfx() => SoundManager.instance?.sfxSource?.Stop();

    private static void PlayEffect(AudioClip? clip) => EffectPlayer(SoundManager.instance)?.PlayOneShot(clip);

    private static AudioSource? EffectPlayer(SoundManager? manager) =>
        manager?.sfxSource is { } player && SoundManager.IsSfx ? player : null;
}
