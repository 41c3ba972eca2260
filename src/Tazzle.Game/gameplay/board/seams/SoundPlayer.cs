namespace Tazzle.Gameplay.Board;

/// <summary>Stand-in for the sound calls of the board until the sound player exists: plays nothing.</summary>
public static class SoundPlayer
{
    public static void PlayBallClickSound()
    {
    }

    public static void PlayBallMergeSound()
    {
    }

    public static void PlayBombSound()
    {
    }

    /// <summary>The pop burst for <paramref name="Count"/> removed balls, as a routine.</summary>
    public static IEnumerator<object?> PlayRandomPop(int Count)
    {
        yield break;
    }
}
