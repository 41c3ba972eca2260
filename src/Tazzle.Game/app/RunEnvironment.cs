namespace Tazzle.App;

/// <summary>The environment the run reads its outside through, and the one step that puts it in place.</summary>
public static class RunEnvironment
{
    // Before any run: the device as it is, with nothing of a run's own; each reset makes it anew.
    private static LiveEnvironment unbooted = new();

    public static IRunEnvironment Current { get; private set; } = unbooted;

    /// <summary>
    /// Resets the engine and the game onto the preferences store of <paramref name="environment"/> (kept open when a
    /// run enters the same environment again), then points the other outside slots at it: the data folder, the screen
    /// and the clock. The boot's first step; tests that build their own objects take it alone.
    /// </summary>
    public static void Enter(IRunEnvironment environment)
    {
        Tazzle.Engine.Engine.Reset(environment.OpenPrefs());
        Application.PersistentDataPath = environment.DataFolder;
        environment.Screen.Show();
        var clock = environment.Clock;
        Time.SetRealtimeSource(() => clock.RealtimeSinceStartup);
        Current = environment;
    }

    /// <summary>Back to the device as it is; part of the game's reset.</summary>
    internal static void Reset() => Current = unbooted = new();
}
