/*
 * Pins down when the engine calls Awake, OnEnable, Start, Update, LateUpdate, OnDisable and
 * OnDestroy, and how activation, parenting and destruction affect them. Probe components write
 * their calls to the static Probe.Journal; a test acts on objects, runs frames and compares the
 * journal with the exact expected order. Tests often clear the journal midway, so an expected list
 * covers only what happened since the last clear. Creating or deactivating an object journals at
 * once, while Start, the updates and the teardown of destroyed objects need a frame.
 */
namespace Tazzle.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// The journal is static and outlives a test, while xUnit creates a new instance of this class
    /// for each one, so every test starts with an empty journal.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    [Fact]
    public void ADeepChildIsActiveInTheHierarchyExactlyWhileEveryAncestorIsActiveAndNoneIsDestroyed()
    {
        var top = new GameObject("top");
        var middle = new GameObject("middle", top.Transform);
        var leaf = new GameObject("leaf", middle.Transform);
        var elsewhere = new GameObject("elsewhere");
        // The steps build on each other, so their order matters. For example, turning top back on
        // leaves the leaf inactive because middle is still off, and moving the leaf to elsewhere
        // then activates it.
        var steps = new (Action Change, bool Active)[]
        {
            (() => top.SetActive(false), false),
            (() => middle.SetActive(false), false),
            (() => top.SetActive(true), false),
            (() => leaf.Transform.SetParent(elsewhere.Transform), true),
            (() => elsewhere.SetActive(false), false),
            (() => leaf.Transform.SetParent(top.Transform), true),
            (() => leaf.Transform.SetParent(middle.Transform), false),
            (() => middle.SetActive(true), true),
            (() => Objects.Destroy(top), false),
        };

        foreach (var (change, active) in steps)
        {
            change();
            Assert.Equal(active, leaf.ActiveInHierarchy);
        }
    }

    [Fact]
    public void CallsRunInLifecycleOrderAcrossFrames()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        // Both calls run inside AddComponent, before any frame, so a is finished before b exists.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], Probe.Journal);

        Probe.Journal.Clear();
        Frames(1);
        // Each phase goes through all the objects before the next phase begins.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Probe.Journal);

        Probe.Journal.Clear();
        a.OnUpdate = () => Objects.Destroy(a.GameObject);
        Frames(1);
        // Destroyed in its own Update, a misses LateUpdate of the same frame but gets OnDisable
        // and OnDestroy only after the others have finished theirs.
        Assert.Equal(["a.Update", "b.Update", "b.LateUpdate", "a.OnDisable", "a.OnDestroy"], Probe.Journal);

        Probe.Journal.Clear();
        Frames(1);
        Assert.Equal(["b.Update", "b.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void DestroyMarksAtOnceAndTearsDownTheSubtreeAtTheEndOfTheFrame()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform).AddComponent<Probe>();
        Frames(1);
        var objectsBefore = Engine.ObjectCount;
        Probe.Journal.Clear();

        Objects.Destroy(root);

        Assert.False(root.Exists());
        Assert.False(child.GameObject.Exists());
        Assert.False(child.Exists());
        // The objects already report themselves as gone, yet no callback has run; those wait for
        // the end of the frame.
        Assert.Empty(Probe.Journal);

        Frames(1);
        Assert.Equal(["child.OnDisable", "child.OnDestroy"], Probe.Journal);
        // Two game objects went, root and child. The Probe on the child is not counted.
        Assert.Equal(objectsBefore - 2, Engine.ObjectCount);

        // Destroying the same object again must do nothing, so the journal keeps its two entries.
        Objects.Destroy(root);
        Frames(1);
        Assert.Equal(2, Probe.Journal.Count);
    }

    [Fact]
    public void AnObjectAttachedToADestroyedParentGoesWithIt()
    {
        var parent = new GameObject("parent");
        _ = new GameObject("existing", parent.Transform).AddComponent<Probe>();
        var objectsBefore = Engine.ObjectCount;
        Objects.Destroy(parent);

        var late = new GameObject("late", parent.Transform);
        var moved = new GameObject("moved").AddComponent<Probe>();
        moved.Transform.SetParent(parent.Transform);

        Assert.False(late.Exists());
        Assert.False(moved.Exists());
        Frames(1);
        // The count was taken before late and moved were made, so ending two below it means that
        // all four objects are gone.
        Assert.Equal(objectsBefore - 2, Engine.ObjectCount);
        Assert.Equal(
            ["existing.Awake", "existing.OnEnable", "moved.Awake", "moved.OnEnable", "moved.OnDisable", "existing.OnDisable", "existing.OnDestroy", "moved.OnDestroy"],
            Probe.Journal);
    }

    [Fact]
    public void OnDisableMayAddComponents()
    {
        var go = new GameObject("go");
        go.AddComponent<AddsOnDisable>();

        go.SetActive(false);
        go.SetActive(true);

        // The Probe was added while its object was being deactivated, so it stays without calls
        // until reactivation, which gives it Awake and OnEnable once.
        Assert.Equal(["go.Awake", "go.OnEnable"], Probe.Journal);
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObject()
    {
        var go = new GameObject("go");
        var probe = go.AddComponent<Probe>();
        Objects.Destroy(probe);

        Assert.False(probe.Exists());
        Assert.True(go.Exists());
        // Lookup already skips the destroyed component, although its teardown only comes with the
        // next frame.
        Assert.Null(go.GetComponent<Probe>());
        Frames(1);
        Assert.Equal(["go.Awake", "go.OnEnable", "go.OnDisable", "go.OnDestroy"], Probe.Journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsBeforeItsFirstUpdateNextFrame()
    {
        var host = new GameObject("host").AddComponent<Probe>();
        Frames(1);
        Probe.Journal.Clear();
        host.OnUpdate = () =>
        {
            // Clears the hook so that the second frame does not create another object.
            host.OnUpdate = null;
            new GameObject("late").AddComponent<Probe>();
        };

        Frames(2);

        // In the first frame late gets only Awake and OnEnable, not even LateUpdate. Its Start
        // opens the second frame, ahead of every Update.
        Assert.Equal(
            [
                "host.Update", "late.Awake", "late.OnEnable", "host.LateUpdate",
                "late.Start", "host.Update", "late.Update", "host.LateUpdate", "late.LateUpdate",
            ],
            Probe.Journal);
    }

    [Fact]
    public void DeactivationStopsRoutinesAndDelayedCallsAndReactivationCallsOnEnableOnly()
    {
        var parent = new GameObject("parent");
        var probe = new GameObject("p", parent.Transform).AddComponent<Probe>();
        var ticks = 0;
        var invoked = false;
        var routine = probe.StartRoutine(Forever(() => ticks++));
        probe.Invoke(() => invoked = true, 0.5f);
        Frames(3);
        Probe.Journal.Clear();
        var ticksAtStop = ticks;

        parent.SetActive(false);

        Assert.Equal(["p.OnDisable"], Probe.Journal);
        Assert.False(routine.IsRunning);
        Assert.False(probe.IsInvoking());
        Assert.False(probe.GameObject.ActiveInHierarchy);
        Assert.True(probe.GameObject.ActiveSelf);

        Probe.Journal.Clear();
        // Frames run both while inactive and after reactivation, so a routine that had merely been
        // paused would raise ticks again.
        Frames(60);
        parent.SetActive(true);
        Frames(60);

        Assert.Equal(ticksAtStop, ticks);
        Assert.False(invoked);
        // Reactivation repeats neither Awake nor Start.
        Assert.Equal(["p.OnEnable", .. Enumerable.Repeat<string[]>(["p.Update", "p.LateUpdate"], 60).SelectMany(x => x)], Probe.Journal);
    }

    [Fact]
    public void DisablingOnlyTheComponentKeepsItsRoutines()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        var ticks = 0;
        var routine = probe.StartRoutine(Forever(() => ticks++));

        probe.Enabled = false;
        Frames(5);

        Assert.True(routine.IsRunning);
        // StartRoutine runs the routine up to its first yield at once, which is one tick; the five
        // frames add five more.
        Assert.Equal(6, ticks);
        Assert.DoesNotContain("p.Update", Probe.Journal);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], Probe.Journal);
    }

    [Fact]
    public void ObjectCreatedInactiveAwakesWhenFirstActivated()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var probe = new GameObject("p", parent.Transform).AddComponent<Probe>();
        Frames(1);
        // Under an inactive parent even Awake is held back, unlike for a component that is merely
        // disabled later.
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        Frames(1);

        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Probe.Journal);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var probe = new GameObject("p").AddComponent<Probe>();
        var routine = probe.StartRoutine(Forever(() => { }));

        probe.Transform.SetParent(inactive.Transform);

        Assert.False(routine.IsRunning);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], Probe.Journal);
    }

    [Fact]
    public void InstantiateDefersAwakeUntilTheWholeTreeIsBuilt()
    {
        // Starts at -1 so that the 0 asserted below also proves the builder ran.
        var seenDuringBuild = -1;
        var prefab = new Prefab("Pair", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Probe>();
            var child = new GameObject("child", root.Transform);
            child.AddComponent<Probe>();
            var hidden = new GameObject("hidden", root.Transform);
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
            seenDuringBuild = Probe.Journal.Count;
            return root;
        });
        var parent = new GameObject("parent");
        parent.Transform.Position = new(10, 0, 0);

        var made = Objects.Instantiate(prefab, parent.Transform, new(1, 2, 0));

        Assert.Equal(0, seenDuringBuild);
        // The hidden object was switched off before the build ended, so it gets no calls, not even
        // Awake.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Probe.Journal);
        Assert.Equal(parent.Transform, made.Transform.Parent);
        Assert.Equal(new(1, 2, 0), made.Transform.Position);
        // The position passed to Instantiate is a world position: under a parent at x = 10, a
        // world x of 1 is a local x of -9.
        Assert.Equal(new(-9, 2, 0), made.Transform.LocalPosition);
    }

    [Fact]
    public void AwakeSeesComponentsAddedLaterInTheSameBuild()
    {
        Looker? looker = null;
        Objects.Build(() =>
        {
            var go = new GameObject("go");
            // Added before the Probe on purpose: if Awake ran right here, as it does outside a
            // build, the lookup would find nothing.
            looker = go.AddComponent<Looker>();
            return go.AddComponent<Probe>();
        });

        Assert.True(looker!.SawProbe);
    }

    [Fact]
    public void AFailingCallIsLoggedAndTheRestOfTheFrameRuns()
    {
        var bad = new GameObject("bad").AddComponent<Probe>();
        new GameObject("good").AddComponent<Probe>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");

        Frames(2);

        Assert.Equal(2, Probe.Journal.Count(l => l == "good.LateUpdate"));
        // The failing component is not switched off: it throws and is logged in both frames, with
        // the call and the object's name in the message.
        Assert.Equal(2, LogCapture.Errors.Count(e => e.Contains("Update on bad") && e.Contains("boom")));
    }

    [Fact]
    public void QuittingTellsEveryLiveComponentOnce()
    {
        new GameObject("a").AddComponent<Probe>();
        var quits = 0;
        Application.Quitting += () => quits++;

        Application.NotifyQuitting();
        Application.NotifyQuitting();

        Assert.Equal(1, quits);
        // Single with a value counts only matching entries, so the earlier Awake and OnEnable do
        // not disturb it.
        Assert.Single(Probe.Journal, "a.OnApplicationQuit");
        Assert.True(Application.IsQuitting);
    }

    /// <summary>
    /// Ticks once per resume and never ends by itself, so a test sees it stop only when the engine
    /// stops it.
    /// </summary>
    private static IEnumerator<object?> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class AddsOnDisable : Component
    {
        /// <summary>
        /// Changes the object's components in the middle of its deactivation.
        /// </summary>
        protected internal override void OnDisable() => AddComponent<Probe>();
    }

    private sealed class Looker : Component
    {
        public bool SawProbe { get; private set; }

        protected internal override void Awake() => SawProbe = GetComponent<Probe>() != null;
    }
}
