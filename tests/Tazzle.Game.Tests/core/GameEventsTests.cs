/*
 * Checks how the static OnScoreChange delegate slot behaves as listeners come and go: call order,
 * removal, deactivation, destruction and scene changes. ScoreListener ties its subscription to
 * being enabled and writes its name and the score into a list shared by the test. Counter and
 * local functions subscribe directly where no component is needed. The slot is null when it has no
 * subscribers, so every raise uses a null-conditional call.
 */
using Tazzle.Core;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.Core;

public sealed class GameEventsTests : CoreTest
{
    /// <summary>Subscribes while active, as every scene subscriber does.</summary>
    private sealed class ScoreListener : Component
    {
        /// <summary>
        /// Null until Listener assigns it, which is after AddComponent; Handle ignores scores that
        /// arrive before then.
        /// </summary>
        public List<string>? Calls { get; set; }

        protected override void OnEnable() => GameEvents.OnScoreChange += Handle;

        protected override void OnDisable() => GameEvents.OnScoreChange -= Handle;

        private void Handle(int NewScore) => Calls?.Add(Name + ":" + NewScore);
    }

    /// <summary>
    /// A plain class whose instances share one Handle method, so two delegates can differ by target
    /// object alone.
    /// </summary>
    private sealed class Counter
    {
        public int Count { get; private set; }

        public void Handle(int NewScore) => Count++;
    }

    private static ScoreListener Listener(string name, List<string> calls)
    {
        var listener = new GameObject(name).AddComponent<ScoreListener>();
        listener.Calls = calls;
        return listener;
    }

    [Fact]
    public void Raise_CallsSubscribersInSubscriptionOrder()
    {
        var calls = new List<string>();
        Listener("c", calls);
        Listener("a", calls);
        Listener("b", calls);

        GameEvents.OnScoreChange?.Invoke(7);

        // The names are deliberately out of alphabetical order, so sorting by name could not pass
        // for subscription order.
        Assert.Equal(["c:7", "a:7", "b:7"], calls);
    }

    [Fact]
    public void DeactivatedThenReactivatedSubscriber_ReceivesEachLaterEventOnce()
    {
        var calls = new List<string>();
        var listener = Listener("a", calls);

        listener.GameObject.SetActive(false);
        GameEvents.OnScoreChange?.Invoke(1);
        listener.GameObject.SetActive(true);
        GameEvents.OnScoreChange?.Invoke(2);
        GameEvents.OnScoreChange?.Invoke(3);

        // Score 1 is missed while the listener is inactive. A second subscription left over from
        // reactivation would show as a:2 and a:3 appearing twice.
        Assert.Equal(["a:2", "a:3"], calls);
    }

    [Fact]
    public void UnsubscribingAnObjectThatNeverSubscribed_LeavesTheSlotUnchanged()
    {
        var subscribed = new Counter();
        var stranger = new Counter();
        GameEvents.OnScoreChange += subscribed.Handle;
        var before = GameEvents.OnScoreChange.GetInvocationList();

        // Same method, other object: no entry matches.
        GameEvents.OnScoreChange -= stranger.Handle;
        GameEvents.OnScoreChange?.Invoke(1);

        Assert.Equal(before, GameEvents.OnScoreChange!.GetInvocationList());
        Assert.Equal(1, subscribed.Count);
        Assert.Equal(0, stranger.Count);
    }

    [Fact]
    public void Unsubscribe_RemovesOnlyTheLastMatchingEntry()
    {
        var calls = new List<string>();
        void Record(int NewScore) => calls.Add("r" + NewScore);
        void Other(int NewScore) => calls.Add("o" + NewScore);

        GameEvents.OnScoreChange += Record;
        GameEvents.OnScoreChange += Other;
        GameEvents.OnScoreChange += Record;
        // The slot holds Record, Other, Record, and -= drops the last match, leaving r1 before o1.
        // Dropping the first match would give o1 before r1.
        GameEvents.OnScoreChange -= Record;
        GameEvents.OnScoreChange?.Invoke(1);

        Assert.Equal(["r1", "o1"], calls);
    }

    [Fact]
    public void LastUnsubscribe_EmptiesTheSlotSoRaisingDoesNothing()
    {
        var calls = new List<string>();
        var listener = Listener("a", calls);

        Objects.Destroy(listener.GameObject);
        // The frame lets the destruction run OnDisable, which removes the only handler and turns
        // the slot back into null.
        EngineLoop.Step(0f);
        GameEvents.OnScoreChange?.Invoke(1);

        Assert.Null(GameEvents.OnScoreChange);
        Assert.Empty(calls);
        Assert.Empty(LogCapture.Lines);
    }

    [Fact]
    public void SceneChange_LeavesOnlySubscribersKeptAcrossLoads()
    {
        var calls = new List<string>();
        Scenes.Register("First", _ => Listener("scene", calls));
        Scenes.Register("Second", _ => { });
        Scenes.LoadAsync("First");
        // Loading finishes during the step, so the First scene's listener exists before the kept
        // one is made.
        EngineLoop.Step(0f);
        var kept = Listener("kept", calls);
        // Without this mark the kept listener would go away with the First scene when Second
        // loads.
        Objects.DontDestroyOnLoad(kept.GameObject);

        Scenes.LoadAsync("Second");
        EngineLoop.Step(0f);
        GameEvents.OnScoreChange?.Invoke(5);

        Assert.Equal(["kept:5"], calls);
    }
}
