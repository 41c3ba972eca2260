/*
 * Pins down the order in which routines, delayed calls and tweens run within a frame, and what
 * ends them: deactivation, destruction, StopAllRoutines, KillAll or Engine.Reset. Tests start work
 * on Runner components or as loose tweens, advance time with Frames, and compare what the
 * callbacks wrote to the journal or which handles still run. Where order matters, the journal is
 * cleared after the setup, so that entries written while starting the work do not count.
 */
namespace Tazzle.Engine.Tests.Timing;

public sealed class SchedulerTests : EngineTest
{
    private readonly List<string> journal = [];

    [Fact]
    public void WorkRunsInStartOrderAcrossObjectsNotGroupedByObject()
    {
        var a = Host("a");
        var b = Host("b");
        a.StartRoutine(Ticks("a1"));
        b.StartRoutine(Ticks("b1"));
        a.StartRoutine(Ticks("a2"));
        b.Invoke(() => journal.Add("b-call"), 0f);
        var early = Tween.Float(0, 1, 10, _ => journal.Add("early"));
        Tween.Float(0, 1, 10, _ => journal.Add("on-b")).SetTarget(b.GameObject);
        Tween.Float(0, 1, 10, _ => journal.Add("on-a")).SetTarget(a.GameObject);
        Tween.Float(0, 1, 10, _ => journal.Add("loose"));
        // The target is given last, yet "early" is expected before "on-b" and "on-a": a tween's
        // place comes from when it started, not from when it got its target.
        early.SetTarget(a.GameObject);
        journal.Clear();

        Frames(2);

        // The second frame repeats the first without "b-call", because a delayed call runs once.
        string[] frame = ["a1", "b1", "a2", "b-call", "early", "on-b", "on-a", "loose"];
        Assert.Equal([.. frame, .. frame.Where(w => w != "b-call")], journal);
    }

    [Fact]
    public void WorkBackFromAWaitTakesItsStartPlaceAmongWorkThatRanMeanwhile()
    {
        var c = Host("c");
        var d = Host("d");
        c.StartRoutine(Ticks("c"));
        d.StartRoutine(AfterWait("d-late"));
        c.StartRoutine(AfterWait("c-late"));
        d.StartRoutine(Ticks("d"));
        journal.Clear();

        Frames(3);
        // Four entries cover two frames in which the waiting routines write nothing. The third
        // frame is left unchecked, as the waits may end in it.
        Assert.Equal(["c", "d", "c", "d"], journal.Take(4));
        journal.Clear();
        Frames(2);

        // The late routines come back between "c" and "d", where they were started. Joining at the
        // back would give c, d, d-late, c-late.
        Assert.Equal(["c", "d-late", "c-late", "d", "c", "d-late", "c-late", "d"], journal);
    }

    [Fact]
    public void DeactivatingOrDestroyingAnObjectEndsOnlyItsWorkAndLooseTweensOutliveEveryObject()
    {
        var a = Host("a");
        var b = Host("b");
        var aRoutine = a.StartRoutine(Ticks("a"));
        var bRoutine = b.StartRoutine(Ticks("b"));
        a.Invoke(() => journal.Add("a-call"), 1f);
        b.Invoke(() => journal.Add("b-call"), 1f);
        var aValue = 0f;
        var aTween = Tween.Float(0, 1, 10, v => aValue = v).SetTarget(a.GameObject);
        var bTween = Tween.Float(0, 1, 10, _ => { }).SetTarget(b.GameObject);
        var loose = Tween.Float(0, 1, 10, _ => { });

        a.GameObject.SetActive(false);
        // Long enough for the one-second calls to come due; "b-call" proves it, so a silent
        // "a-call" was cancelled and is not just pending.
        Frames(90);

        Assert.False(aRoutine.IsRunning);
        Assert.True(bRoutine.IsRunning);
        Assert.Equal(["b-call"], journal.Where(w => w.EndsWith("-call")));
        // Deactivation ends routines and delayed calls but not tweens: the value has moved on and
        // is still short of its end. Destroying the target is what ends the tween.
        Assert.True(aTween.IsActive);
        Assert.InRange(aValue, 0.1f, 0.9f);

        Objects.Destroy(a.GameObject);
        Frames(1);
        Assert.False(aTween.IsActive);
        Assert.True(bTween.IsActive);

        Engine.DestroyAll();
        Frames(1);
        Assert.False(bRoutine.IsRunning);
        Assert.False(bTween.IsActive);
        Assert.True(loose.IsActive);
    }

    [Fact]
    public void StopAllRoutinesStopsOnlyItsOwnComponentsWork()
    {
        var first = Host("shared");
        // Both runners sit on one object, so stopping work by object instead of by component would
        // fail here.
        var second = first.AddComponent<Runner>();
        var firstRoutine = first.StartRoutine(Ticks("first"));
        var secondRoutine = second.StartRoutine(Ticks("second"));
        first.Invoke(() => { }, 1f);
        second.Invoke(() => { }, 1f);

        first.StopAllRoutines();

        Assert.False(firstRoutine.IsRunning);
        // StopAllRoutines drops the component's delayed calls as well as its routines.
        Assert.False(first.IsInvoking());
        Assert.True(secondRoutine.IsRunning);
        Assert.True(second.IsInvoking());
    }

    [Fact]
    public void KillAllEndsOnlyTheTargetsTweensInTheirStartOrder()
    {
        var target = new GameObject("target");
        var other = new GameObject("other");
        var early = Tween.Float(0, 1, 10, _ => { }).OnComplete(() => journal.Add("early"));
        Tween.Float(0, 1, 10, _ => { }).SetTarget(target).OnComplete(() => journal.Add("late"));
        var elsewhere = Tween.Float(0, 1, 10, _ => { }).SetTarget(other);
        var loose = Tween.Float(0, 1, 10, _ => { });
        // Given its target after "late" already has one, "early" must still complete first, since
        // it started first.
        early.SetTarget(target);

        Tween.KillAll(target, complete: true);

        Assert.Equal(["early", "late"], journal);
        Assert.True(elsewhere.IsActive);
        Assert.True(loose.IsActive);
    }

    [Fact]
    public void OnlyObjectsWithWorkAreScheduledAndOnlyWhileTheyHaveIt()
    {
        var idle = Enumerable.Range(0, 100).Select(i => new GameObject($"idle{i}")).ToList();
        var busy = Host("busy");
        Assert.Equal(0, Scheduler.LiveCount);

        busy.StartRoutine(Ticks("busy", 3));
        busy.Transform.ScaleTo(2f, 0.1f);
        Frames(1);
        // The routine and the scale tween are two pieces of work on one object, and they count as
        // one.
        Assert.Equal(1, Scheduler.LiveCount);

        Frames(10);
        Assert.Equal(0, Scheduler.LiveCount);
        Assert.All(idle, go => Assert.Null(go.Scheduler));
    }

    [Fact]
    public void ResetDropsAllWorkForGood()
    {
        var kept = new GameObject("kept");
        var value = 0f;
        var tween = Tween.Float(0, 1, 0.1f, v => value = v);

        Engine.Reset();
        // Giving a dropped tween a target must not bring it back to life.
        tween.SetTarget(kept);
        Frames(10);

        Assert.Equal(0f, value);
        Assert.Equal(0, Scheduler.LiveCount);
    }

    [Fact]
    public void AnObjectHeldAcrossAResetRunsNoneOfItsOldWorkButWhatStartsOnItAfter()
    {
        var held = Host("held");
        held.StartRoutine(Ticks("old"));
        held.Transform.ScaleTo(2f, 1f);
        Frames(1);
        // Taken partway through the scaling, so any further step of the old tween after the reset
        // would change it.
        var scale = held.Transform.LocalScale;

        Engine.Reset();
        held.StartRoutine(Ticks("new"));
        journal.Clear();
        Frames(3);

        Assert.Equal(["new", "new", "new"], journal);
        Assert.Equal(scale, held.Transform.LocalScale);
    }

    private Runner Host(string name) => new GameObject(name).AddComponent<Runner>();

    /// <summary>
    /// Writes the name once per resume and then waits for the next frame. With the default count it
    /// does not end within a test, so the engine has to stop it.
    /// </summary>
    private IEnumerator<object?> Ticks(string name, int count = int.MaxValue)
    {
        for (var i = 0; i < count; i++)
        {
            journal.Add(name);
            yield return null;
        }
    }

    /// <summary>
    /// Writes nothing until the wait is over, then once per resume without end.
    /// </summary>
    private IEnumerator<object?> AfterWait(string name)
    {
        yield return new WaitForSeconds(0.05f);
        while (true)
        {
            journal.Add(name);
            yield return null;
        }
    }

    private sealed class Runner : Component
    {
    }
}
