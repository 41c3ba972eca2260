/*
 * Checks the easing curves and the life of a tween: delay, start value, updates, completion and
 * kill. Tweens write through setter delegates into local variables, and Frames moves them on,
 * mostly by 0.25 s so that a one-second tween ends exactly in the fourth frame. Linear easing is
 * set wherever a value partway through is compared, because the expected number is then a plain
 * fraction of the range.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.Tweens;

public sealed class TweenTests : EngineTest
{
    /// <summary>
    /// The values follow from the usual formulas: OutQuad at 0.5 is 1 - 0.5² = 0.75, and InOutQuad
    /// at 0.25 is 2 * 0.25² = 0.125. InBack and OutBack mirror each other, so their two results add
    /// up to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void EaseValuesAtKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void EveryEaseStartsAtZeroEndsAtOneAndClampsOutsideIt()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            Assert.Equal(0f, Easing.Evaluate(ease, -1f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 2f), 5);
        }
    }

    [Fact]
    public void BackEasesOvershootByTenPercent()
    {
        // Steps of 0.001 with both ends included, fine enough to find the peak and the dip to
        // three decimals.
        var samples = Enumerable.Range(0, 1001).Select(i => i / 1000f).ToArray();

        var peak = samples.Max(t => Easing.Evaluate(Ease.OutBack, t));
        var dip = samples.Min(t => Easing.Evaluate(Ease.InBack, t));

        Assert.Equal(1.0998f, peak, 3);
        Assert.Equal(-0.0998f, dip, 3);
    }

    [Fact]
    public void ATweenEasesFromTheValueReadWhenItBegins()
    {
        var value = 2f;
        var tween = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Changed after creation but before the delay ends. The tween must start from 6, so
        // halfway it stands at 6 + (10 - 6) / 2 = 8; starting from 2 it would stand at 6.
        value = 6f;

        Frames(2, 0.25f);
        Assert.Equal(6f, value);
        Frames(2, 0.25f);
        Assert.Equal(8f, value, 4);
        Frames(2, 0.25f);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CompletionCallbacksRunOnceInTheOrderAdded()
    {
        var calls = new List<string>();
        var tween = Tween.Float(0, 1, 0.5f, _ => { }).OnComplete(() => calls.Add("first"));
        tween.OnComplete(() => calls.Add("second")).OnComplete(() => calls.Add("third"));

        // The tween ends in the second frame; the other eight would show a callback that runs
        // twice.
        Frames(10, 0.25f);

        Assert.Equal(["first", "second", "third"], calls);
    }

    [Fact]
    public void KillWithoutCompleteFreezesTheValueAndSkipsCompletions()
    {
        var value = 0f;
        var completed = false;
        var tween = Tween.Float(0, 100, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Frames(1, 0.25f);

        tween.Kill();
        Frames(10, 0.25f);

        // One frame of 0.25 s is a quarter of the way to 100, and the value stays there after the
        // kill.
        Assert.Equal(25f, value, 4);
        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndRunsCompletionsOnce()
    {
        var value = 0f;
        var completions = 0;
        var tween = Tween.Float(0, 100, 1f, v => value = v).OnComplete(() => completions++);
        Frames(1, 0.25f);

        tween.Kill(complete: true);
        // The second kill meets a tween that has already ended and must not run the completions
        // again.
        tween.Kill(complete: true);
        Frames(10, 0.25f);

        Assert.Equal(100f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ATweenDiesWithItsTarget()
    {
        var go = new GameObject("mover");
        var completed = false;
        var tween = go.Transform.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        Frames(1, 0.25f);
        // Taken before the destroy, then compared after ten more frames to show that the tween has
        // stopped writing to the transform.
        var reached = go.Transform.Position;

        Objects.Destroy(go);
        Frames(10, 0.25f);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(reached, go.Transform.Position);
    }

    [Fact]
    public void AtTimeScaleZeroOnlyUnscaledTweensMove()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tween.Float(0, 1, 1f, v => scaled = v);
        var free = Tween.Float(0, 1, 1f, v => unscaled = v).SetUnscaled();
        Time.TimeScale = 0f;

        // The 0.25 s passed in is real time. The scale of zero turns it into no progress for the
        // scaled tween, while the unscaled one gets its full second.
        Frames(4, 0.25f);

        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.False(free.IsActive);
    }

    [Fact]
    public void OnUpdateRunsAfterEachApplyAndAFailingSetterIsLogged()
    {
        var seen = new List<float>();
        var value = 0f;
        Tween.Float(0, 1, 1f, v => value = v).SetEase(Ease.Linear).OnUpdate(() => seen.Add(value));
        var broken = Tween.Float(0, 1, 1f, _ => throw new InvalidOperationException("bad setter"));

        Frames(4, 0.25f);

        // Each entry equals the value set in the same frame, so the callback runs after the
        // setter, and the last step reports 1 as well.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen);
        // A setter that throws ends its own tween, while the other one still ran through all four
        // frames.
        Assert.False(broken.IsActive);
        Assert.Contains(LogCapture.Errors, e => e.Contains("bad setter"));
    }
}
