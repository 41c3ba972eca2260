using System.Numerics;
using Tazzle.UI.Sound;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// Every removal of balls goes through here, on the spawn manager's object: balls leave the spawn manager's
/// list first (the list is replaced by a filtered copy, so a walk over the old list can finish) and are
/// destroyed afterwards.
/// </summary>
public sealed class BallDestroyer : Component
{
    public const float MergeMoveSeconds = 0.3f;
    public const float MergeWaitSeconds = 0.2f;
    public const float DefaultPopGap = 0.2f;
    public const float AnimationEndWait = 1f;

    /// <summary>No ball below this value is removed as a low-value ball.</summary>
    public const int LowValueFloor = 16;

    public Routine? DestroyBallAnimationRoutine;

    private BallSpawnManager? spawner;

    private BallSpawnManager? Spawner => spawner ??= GetComponent<BallSpawnManager>() ?? BallSpawnManager.instance;

    public void DestroyBall(BallBehaviour ball, bool sound, bool SpawnReplacement = true) =>
        DestroyBalls([ball], sound, SpawnReplacement);

    public void DestroyBalls(List<BallBehaviour> balls, bool PlaySound, bool SpawnReplacement = true, bool ShouldAddToProgress = false)
    {
        var manager = Spawner;
        if (manager == null)
        {
            return;
        }

        if (PlaySound)
        {
            PlayRemoval(balls.Count);
        }

        manager.Balls = Without(manager.Balls, balls);
        foreach (var ball in balls)
        {
            if (ShouldAddToProgress)
            {
                ball.AddToProgress();
            }

            if (ball.Exists())
            {
                Objects.Destroy(ball.GameObject);
            }
        }

        if (SpawnReplacement)
        {
            manager.SpawnNextFewBalls(false);
        }
    }

    /// <summary>Removes every ball of <paramref name="value"/> that is not a rainbow (bombs included), with replacements.</summary>
    public void DestroyBallsWithNumber(int value, bool sound, bool ShouldAddToProgress = false)
    {
        var manager = Spawner;
        if (manager == null)
        {
            return;
        }

        var those = manager.Balls.FindAll(b => b.BallValue == value && !b.IsRainbow);
        DestroyBalls(those, sound, true, ShouldAddToProgress);
    }

    /// <summary>
    /// Keeps the <paramref name="count"/> largest balls and every ball at least as large as the smallest of
    /// them, and never removes a ball of 16 or more.
    /// </summary>
    public void DestroyLowValueBalls(int count, bool sound, bool Animate = false, float AnimationPopGap = DefaultPopGap, Action? OnComplete = null)
    {
        var manager = Spawner;
        if (manager == null)
        {
            return;
        }

        Logger.Log("Destroy balls except top " + count, LogColor.Red);
        var ordered = manager.Balls.OrderByDescending(static b => b.BallValue).ToList();
        Logger.Log("Ordered Balls has " + ordered.Count, LogColor.White);
        if (count >= ordered.Count)
        {
            if (Animate)
            {
                DestroyBallsWithAnimation([], sound, OnComplete, AnimationPopGap);
            }

            return;
        }

        var threshold = Math.Max(LowValueFloor, ordered[Math.Max(0, count)].BallValue);
        Logger.Log("Destroy balls lower then " + threshold, LogColor.White);
        var those = manager.Balls.FindAll(b => b.BallValue < threshold);
        if (Animate)
        {
            DestroyBallsWithAnimation(those, sound, OnComplete, AnimationPopGap);
        }
        else
        {
            DestroyBalls(those, sound, true, false);
        }
    }

    /// <summary>Removes the balls one by one, <paramref name="popGap"/> seconds apart, holding while a cash-reward panel is open.</summary>
    public void DestroyBallsWithAnimation(List<BallBehaviour> balls, bool sound, Action? OnComplete, float popGap)
    {
        Logger.Log("Destroying balls with animation Function", LogColor.White);
        if (DestroyBallAnimationRoutine is { IsRunning: true })
        {
            StopRoutine(DestroyBallAnimationRoutine);
        }

        DestroyBallAnimationRoutine = StartRoutine(DestroyOneByOne(balls, sound, OnComplete, popGap));
    }

    /// <summary>Removes every ball at once, without replacements or goal progress.</summary>
    public void DestroyAllBalls(bool PlaySound)
    {
        var manager = Spawner;
        if (manager == null)
        {
            return;
        }

        var balls = manager.Balls;
        if (PlaySound)
        {
            PlayRemoval(balls.Count);
        }

        foreach (var ball in balls)
        {
            if (ball.Exists())
            {
                Objects.Destroy(ball.GameObject);
            }
        }

        manager.Balls = [];
    }

    /// <summary>
    /// Takes the balls out of the list and flies them to <paramref name="MovePosition"/>, destroying each when
    /// it arrives (0.3 s). The routine ends after 0.2 s, when the replacements are asked for; the caller goes
    /// on from there while the balls are still flying.
    /// </summary>
    public IEnumerator<object?> MergeBalls(List<BallBehaviour> balls, Vector3 MovePosition, bool PlaySound, bool SpawnReplacement = true)
    {
        var manager = Spawner;
        if (PlaySound)
        {
            PlayRemoval(balls.Count);
        }

        if (manager != null)
        {
            manager.Balls = Without(manager.Balls, balls);
        }

        foreach (var ball in balls)
        {
            if (ball.IsBomb)
            {
                Logger.LogError("Trying to merge bomb");
                continue;
            }

            if (!ball.Exists())
            {
                continue;
            }

            ball.IsLeavingBoard = true;
            ball.SetCollider(false);
            var merged = ball.GameObject;
            ball.Transform.MoveTo(MovePosition, MergeMoveSeconds).OnComplete(() => Objects.Destroy(merged));
            ball.BallText?.GetComponent<BallLabel>()?.FadeOut(MergeMoveSeconds);
        }

        yield return new WaitForSeconds(MergeWaitSeconds);
        if (SpawnReplacement)
        {
            manager?.SpawnNextFewBalls(false);
        }
    }

    private static List<BallBehaviour> Without(List<BallBehaviour> from, List<BallBehaviour> removed)
    {
        var kept = new List<BallBehaviour>(from.Count);
        foreach (var ball in from)
        {
            if (!removed.Contains(ball))
            {
                kept.Add(ball);
            }
        }

        return kept;
    }

    private void PlayRemoval(int count)
    {
        Vibrate.VibrateNope();
        StartRoutine(SoundPlayer.PlayRandomPop(count));
    }

    private IEnumerator<object?> DestroyOneByOne(List<BallBehaviour> balls, bool sound, Action? OnComplete, float popGap)
    {
        Logger.Log("Destroying balls with animation Ienum", LogColor.Yellow);
        var i = 0;
        while (i < balls.Count)
        {
            if (GameplayData.IsPPShowing)
            {
                yield return new WaitForSeconds(popGap);
                continue;
            }

            DestroyBall(balls[i], sound, false);
            i++;
            yield return new WaitForSeconds(popGap);
        }

        yield return new WaitForSeconds(AnimationEndWait);
        OnComplete?.Invoke();
    }
}
