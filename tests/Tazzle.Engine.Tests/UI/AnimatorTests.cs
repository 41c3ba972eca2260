/*
 * Checks an animator that plays named states, each a timeline of events and tween-building steps.
 * The constructor puts one on a 100 by 40 rect whose anchored position starts at zero, so expected
 * positions can be read straight off the tween targets. Tests add states, call Play and move time
 * on with Frames, then look at the fired list, the position of the rect and the current state.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

public sealed class AnimatorTests : UiTest
{
    private readonly List<string> fired = [];
    private readonly RectTransform rect;
    private readonly Animator animator;

    public AnimatorTests()
    {
        rect = MakeRect("Toast", MakeCanvas("Main").Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 40));
        animator = rect.GameObject.AddComponent<Animator>();
    }

    /// <summary>
    /// With a frame of 1 s all three events fall due at once, so their order has to come from the
    /// timeline and not from separate frames. With 0.05 s the same second takes twenty frames.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    public void EventsFireInTimeOrderThenAddedOrder(float frame)
    {
        animator.AddState("Start")
            .Event(0.5f, () => fired.Add("b"))
            .Event(0.2f, () => fired.Add("a"));
        animator.AddEvent("Start", 0.5f, () => fired.Add("c"));

        animator.Play("Start");
        Frames((int)MathF.Ceiling(1f / frame), frame);

        Assert.Equal(["a", "b", "c"], fired);
        Assert.False(animator.IsPlaying);
        // A state that has run out is still reported as the current one.
        Assert.Equal("Start", animator.CurrentState);
    }

    [Fact]
    public void EventsWaitForTheirTime()
    {
        animator.AddState("Start").Event(0.2f, () => fired.Add("a")).Event(0.3f, () => fired.Add("b"));
        animator.Play("Start");

        // The clock reads 0.15, 0.25 and 0.35 s after the three frames, stepping over the event
        // times of 0.2 and 0.3 without landing on them.
        Frames(1, 0.15f);
        Assert.Empty(fired);
        Frames(1, 0.1f);
        Assert.Equal(["a"], fired);
        Frames(1, 0.1f);
        Assert.Equal(["a", "b"], fired);
    }

    [Fact]
    public void StepsStartAtTheirTimesFromWhereTheLastOneLeftOff()
    {
        animator.AddState("Slide")
            .Step(0f, a => rect.AnchorTo(new Vector2(100, 0), 0.5f).SetEase(Ease.Linear))
            .Step(0.5f, a => rect.AnchorTo(new Vector2(100, 100), 0.5f).SetEase(Ease.Linear));

        animator.Play("Slide");
        Frames(5, 0.1f);
        Assert.Equal(new Vector2(100, 0), rect.AnchoredPosition);
        Assert.True(animator.IsPlaying);

        // The second step is 0.3 s into its 0.5 s, so Y is 60 % of 100. X stays at 100 because
        // that tween starts from where the first one ended.
        Frames(3, 0.1f);
        Assert.Equal(100f, rect.AnchoredPosition.X, 3);
        Assert.Equal(60f, rect.AnchoredPosition.Y, 3);

        Frames(2, 0.1f);
        Assert.Equal(100f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void PlayingAStateKillsThePreviousOne()
    {
        animator.AddState("A")
            .Step(0f, a => rect.AnchorTo(new Vector2(100, 0), 1f).SetEase(Ease.Linear))
            .Event(0.5f, () => fired.Add("A"));
        animator.AddState("B").Event(0.5f, () => fired.Add("B"));

        animator.Play("A");
        Frames(1, 0.25f);
        animator.Play("B");
        Frames(4, 0.25f);

        // A is cut off after 0.25 s, before its event at 0.5. The rect keeps the 25 units it had
        // moved: switching states neither finishes nor undoes the running tween.
        Assert.Equal(["B"], fired);
        Assert.Equal(25f, rect.AnchoredPosition.X, 3);
        Assert.Equal("B", animator.CurrentState);
    }

    [Fact]
    public void DeactivatingStopsTheStateAndAnUnknownStateChangesNothing()
    {
        animator.AddState("A").Event(0.5f, () => fired.Add("A"));
        animator.Play("A");
        // An unknown name is logged and leaves A playing.
        animator.Play("Missing");
        Assert.Equal("A", animator.CurrentState);
        Assert.Contains(LogCapture.Errors, l => l.Contains("Missing"));

        // Switching off ends the state, and switching on again does not resume it, so a full
        // second passes without the event due at 0.5.
        rect.GameObject.SetActive(false);
        rect.GameObject.SetActive(true);
        Frames(2, 0.5f);

        Assert.Empty(fired);
        Assert.Null(animator.CurrentState);
    }

    [Fact]
    public void AnUnscaledAnimatorPlaysWhileTimeStandsStill()
    {
        animator.UnscaledTime = true;
        // The step's tween is not marked unscaled itself, so it reaches its target here only if
        // the animator passes its own time setting on to it. It runs from 0.1 to 0.3 s, and the
        // event follows at 0.4.
        animator.AddState("A")
            .Step(0.1f, a => rect.AnchorTo(new Vector2(50, 0), 0.2f))
            .Event(0.4f, () => fired.Add("A"));
        Time.TimeScale = 0;

        animator.Play("A");
        Frames(5, 0.1f);

        Assert.Equal(new Vector2(50, 0), rect.AnchoredPosition);
        Assert.Equal(["A"], fired);
    }
}
