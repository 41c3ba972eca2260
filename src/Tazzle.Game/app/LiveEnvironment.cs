using Tazzle.Qzsdk;

namespace Tazzle.App;

/// <summary>
/// A run on this machine: the device's clock, the reward service over the network, a data folder and its preferences
/// store, and the screen the host reports. Disposing it closes the store it opened.
/// </summary>
public sealed class LiveEnvironment : IRunEnvironment, IDisposable
{
    private readonly QzHttp network = new();
    private RunScreen screen = RunScreen.Default;
    private IPrefsStore? prefs;

    public IRunClock Clock { get; init; } = new DeviceClock();

    public IQzWire RewardService => network;

    public string DataFolder { get; init; } = Path.Combine(Path.GetTempPath(), "tazzle");

    /// <summary>Opens the preferences store when the boot asks for it; by default an empty one in memory.</summary>
    public Func<IPrefsStore> PrefsStore { get; init; } = static () => new MemoryPrefsStore();

    /// <summary>The screen as the host last reported it.</summary>
    public RunScreen Screen
    {
        get => screen;
        init => screen = value;
    }

    public bool Ended => false;

    public IPrefsStore OpenPrefs() => prefs = PrefsStore();

    public void SdkAnswered(string answer)
    {
    }

    public void Begin(GameBootOptions boot)
    {
    }

    public float Next(float hostSeconds, IReadOnlyList<InputEvent> hostInput)
    {
        // Indexed: an interface enumerator would be garbage every frame.
        for (var i = 0; i < hostInput.Count; i++)
        {
            hostInput[i].Feed();
        }

        return hostSeconds;
    }

    public void Resize(int width, int height, bool fullScreen)
    {
        var fitted = screen.InsetsFit;
        screen = screen with { Width = width, Height = height };
        if (fitted && !screen.InsetsFit)
        {
            var (left, top, right, bottom) = screen.SafeInsets;
            Log.Error($"The safe area's insets {left},{top},{right},{bottom} leave less than half of the {width}x{height} window; they are made smaller in proportion while the window is this small.");
        }

        screen.Show();
    }

    public void Dispose()
    {
        prefs?.Dispose();
        network.Dispose();
    }
}
