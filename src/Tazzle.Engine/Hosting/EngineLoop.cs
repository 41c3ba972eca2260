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

        // 3. Start for newly enabled components
        World.RunStarts();
        UiInput.Process();

        // 4. physics, each step followed by its trigger messages
        Physics2D.Simulate(Time.DeltaTime);

        // 5. updates
        World.RunUpdates();

        // 6. routines and delayed calls due this frame, then tweens
        Routine.RunDue();
        Tween.UpdateAll();

        // 7. late updates
        World.RunLateUpdates();

        // 8. end-of-frame destruction
        World.FlushDestroyed();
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
    /// <see cref="KeptAcrossResetsAttribute"/>.
    /// </summary>
    public static void Reset(IPrefsStore? prefs = null, int seed = 0)
    {
        World.Clear();
        Routine.Clear();
        Tween.Clear();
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
        Log.ResetErrorCount();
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
