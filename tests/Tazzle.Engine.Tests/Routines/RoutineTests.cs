/*
 * Checks how routines run on a host component: up to the first yield inside StartRoutine, then one
 * step per frame between Update and LateUpdate. Steps is the usual routine body and writes
 * numbered entries to the journal, while Host can write its lifecycle calls to the same list, so a
 * single comparison shows the interleaving. Waits are timed by the frame number at which the body
 * resumes. Frame lengths of 0.25 s add up exactly in floating point, so those numbers are firm.
 */
namespace Tazzle.Engine.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    private readonly List<string> journal = [];
    private readonly Host host;

    // Objects are made in the constructor body: field initialisers run before the engine reset.
    public RoutineTests() => host = new GameObject("host").AddComponent<Host>();

    [Fact]
    public void RunsSynchronouslyToItsFirstYieldThenOncePerFrame()
    {
        // Three yields give four entries: a0 during the call, then a1 to a3 in the next three
        // frames. The extra frames show that nothing runs after the end.
        var routine = host.StartRoutine(Steps("a", 3));

        Assert.Equal(["a0"], journal);
        Assert.True(routine.IsRunning);
        Frames(1);
        Assert.Equal(["a0", "a1"], journal);
        Frames(5);
        Assert.Equal(["a0", "a1", "a2", "a3"], journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ResumesAfterUpdateAndBeforeLateUpdate()
    {
        // The host has not had a frame yet, so its Start falls between the synchronous r0 and the
        // first Update.
        host.Journal = journal;
        host.StartRoutine(Steps("r", 1));
        Frames(1);

        Assert.Equal(["r0", "Start", "Update", "r1", "LateUpdate"], journal);
    }

    [Fact]
    public void NestedIteratorsAndRoutinesRunToTheEndBeforeTheOuterResumes()
    {
        IEnumerator<object?> Outer()
        {
            journal.Add("outer-begin");
            yield return Steps("inner", 2);
            journal.Add("after-inner");
            // StartRoutine runs before the yield hands anything over, so other0 is written at once
            // and the outer routine then waits on a routine that is already under way.
            yield return host.StartRoutine(Steps("other", 1));
            journal.Add("outer-end");
        }

        var outer = host.StartRoutine(Outer());
        Assert.Equal(["outer-begin", "inner0"], journal);

        // Ten frames are more than the chain needs; the order is checked here, not the frame of
        // each step.
        Frames(10);

        Assert.Equal(["outer-begin", "inner0", "inner1", "inner2", "after-inner", "other0", "other1", "outer-end"], journal);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void StoppingAnOuterRoutineStopsItsNestedIterators()
    {
        IEnumerator<object?> Outer()
        {
            yield return Steps("inner", 5);
            journal.Add("outer-end");
        }

        var outer = host.StartRoutine(Outer());
        // One frame takes the inner iterator to inner1. Stopping the outer one must drop the inner
        // one too, or inner2 would follow in the next frame.
        Frames(1);
        host.StopRoutine(outer);
        Frames(10);

        Assert.Equal(["inner0", "inner1"], journal);
    }

    [Fact]
    public void WaitUntilResumesInTheFrameItsConditionTurnsTrue()
    {
        var open = false;
        IEnumerator<object?> Body()
        {
            yield return new WaitUntil(() => open);
            journal.Add($"resumed@{Time.FrameCount}");
        }

        host.StartRoutine(Body());
        Frames(3);
        // The condition holds during frame 4 alone, because later updates set it back to false. A
        // check made before Update, or one frame late, would miss it and leave the journal empty.
        host.OnUpdate = () => open = Time.FrameCount == 4;
        Frames(3);

        Assert.Equal(["resumed@4"], journal);
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZeroWhileRealtimeWaitsRun()
    {
        IEnumerator<object?> Wait(string name, object wait)
        {
            yield return wait;
            journal.Add($"{name}@{Time.FrameCount}");
        }

        host.StartRoutine(Wait("scaled", new WaitForSeconds(1f)));
        host.StartRoutine(Wait("real", new WaitForSecondsRealtime(1f)));
        host.Invoke(() => journal.Add($"invoke@{Time.FrameCount}"), 1f);
        Time.TimeScale = 0f;

        // The real-time wait ends after 4 * 0.25 = 1 s, in frame 4. The scaled wait and the Invoke
        // gain nothing in these 120 frames and need four more once time runs, hence frame 124.
        Frames(120, 0.25f);
        Assert.Equal(["real@4"], journal);

        Time.TimeScale = 1f;
        Frames(4, 0.25f);
        Assert.Equal(["real@4", "scaled@124", "invoke@124"], journal);
    }

    [Fact]
    public void YieldingATweenWaitsUntilItEnds()
    {
        IEnumerator<object?> Body()
        {
            yield return Tween.Wait(1f);
            journal.Add($"done@{Time.FrameCount}");
        }

        host.StartRoutine(Body());
        // The tween uses up its second in frame 4, and the routine resumes in frame 5.
        Frames(10, 0.25f);

        // Routines run before tweens in a frame, so the routine sees the end one frame later.
        Assert.Equal(["done@5"], journal);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndStoppedWithoutHarmingOthers()
    {
        static IEnumerator<object?> Failing()
        {
            // Yielding first moves the throw out of StartRoutine and into a frame, where other
            // routines are waiting to run.
            yield return null;
            throw new InvalidOperationException("broken");
        }

        var bad = host.StartRoutine(Failing());
        var good = host.StartRoutine(Steps("good", 3));
        Frames(5);

        Assert.False(bad.IsRunning);
        Assert.Contains("good3", journal);
        Assert.Contains(LogCapture.Errors, e => e.Contains("broken"));
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveHost()
    {
        host.GameObject.SetActive(false);

        // A refused start still returns a routine object, already not running, and the body does
        // not reach even its first step.
        var routine = host.StartRoutine(Steps("x", 1));

        Assert.False(routine.IsRunning);
        Assert.Empty(journal);
        Assert.Single(LogCapture.Errors);
    }

    [Fact]
    public void CancelInvokeStopsOnlyDelayedCalls()
    {
        var called = false;
        // A hundred yields outlast the twenty frames, so the routine could stop running here only
        // if CancelInvoke had stopped it.
        var routine = host.StartRoutine(Steps("r", 100));
        host.Invoke(() => called = true, 0.1f);

        host.CancelInvoke();
        Frames(20);

        Assert.False(called);
        Assert.True(routine.IsRunning);
    }

    /// <summary>
    /// Writes yields + 1 entries, numbered from 0, the last one after the final yield. As an
    /// iterator it does nothing until it is first advanced, so calling it leaves the journal
    /// untouched.
    /// </summary>
    private IEnumerator<object?> Steps(string name, int yields)
    {
        for (var i = 0; i < yields; i++)
        {
            journal.Add($"{name}{i}");
            yield return null;
        }

        journal.Add($"{name}{yields}");
    }

    private sealed class Host : Component
    {
        public Action? OnUpdate { get; set; }

        /// <summary>When set, lifecycle calls go to it, interleaved with the routine steps.</summary>
        public List<string>? Journal { get; set; }

        protected internal override void Start() => Journal?.Add("Start");

        /// <summary>
        /// The journal entry comes before the callback, and both are skipped while unset.
        /// </summary>
        protected internal override void Update()
        {
            Journal?.Add("Update");
            OnUpdate?.Invoke();
        }

        protected internal override void LateUpdate() => Journal?.Add("LateUpdate");
    }
}
