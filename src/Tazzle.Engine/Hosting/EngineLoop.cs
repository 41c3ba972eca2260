namespace Tazzle.Engine;

/// <summary>One frame of the engine; hosts call <see cref="Step"/> once per frame.</summary>
public static class EngineLoop
{
    public static void Step(float dt)
    {
        // 1. time
        Time.Advance(dt);
        Input.Latch();

        // 2. scene loads, then work posted from other threads
        Scenes.FinishPendingLoads();
        MainThread.RunQueued();

        // 3. Start for newly enabled components; the layout pass, so input hits what a change of the layout moved
        World.RunStarts();
        Canvas.RunLayoutPass();
        UiInput.Process();

        // 4. physics, each step followed by its trigger messages
        Physics2D.Simulate(Time.DeltaTime);

        // 5. updates
        World.RunUpdates();

        // 6. routines and delayed calls due this frame, then tweens
        Scheduler.RunDue();

        // 7. late updates
        World.RunLateUpdates();

        // 8. end-of-frame destruction; the layout pass again for what the frame changed, before it is drawn
        World.FlushDestroyed();
        Canvas.RunLayoutPass();
    }
}

/// <summary>Whole-engine state, reset between tests and runs.</summary>
public static class Engine
{
    [KeptAcrossResets("the resets of the libraries above the engine, each added once per process as its library loads")]
    private static readonly List<Action> ResetHooks = [];

    /// <summary>
    /// Adds a reset that runs at the end of every <see cref="Reset"/>: the state a library above the engine keeps in
    /// statics is then reset together with the engine's. Adding the same hook twice keeps one.
    /// </summary>
    public static void AddResetHook(Action reset)
    {
        lock (ResetHooks)
        {
            if (!ResetHooks.Contains(reset))
            {
                ResetHooks.Add(reset);
            }
        }
    }

    /// <summary>
    /// Drops every object, routine, tween, pending load, queued work and registration; resets time, input, prefs and device
    /// overrides, then runs the reset hooks. Every static of the engine is then as a fresh load has it, but those marked
    /// <see cref="KeptAcrossResetsAttribute"/>. The log stays as the host set it up, its error count included: a run's
    /// report counts the errors of its host's start.
    /// </summary>
    public static void Reset(IPrefsStore? prefs = null, int seed = 0)
    {
        World.Clear();
        Scheduler.Clear();
        Scenes.Reset();
        MainThread.Clear();
        Time.Reset();
        Input.Reset();
        Physics2D.Reset();
        UiInput.Reset();
        Application.Reset();
        Screen.Reset();
        Camera.Reset();
        RenderLists.Reset();
        Audio.Reset();
        SystemInfo.Reset();
        Resources.Reset();
        ParticleSystem.ResetScatter();
        Prefs.Use(prefs ?? new MemoryPrefsStore());
        Random.Seed(seed);
        Action[] hooks;
        lock (ResetHooks)
        {
            hooks = [.. ResetHooks];
        }

        foreach (var hook in hooks)
        {
            hook();
        }
    }

    public static int ObjectCount => World.ObjectCount;

    /// <summary>The most objects alive at the end of a frame since the last reset.</summary>
    public static int PeakObjectCount => World.PeakObjectCount;

    /// <summary>
    /// Destroys every object at once, kept ones included, running OnDisable and OnDestroy, so the singletons and
    /// event subscriptions they hold are released (Reset alone only forgets them).
    /// </summary>
    public static void DestroyAll() => World.DestroyAll();
}
