using Tazzle.Qzsdk;

namespace Tazzle.App;

/// <summary>
/// Everything a run takes from outside the game: the clock and its time zone, the reward service's transport, the
/// publishing SDK's answers, the data folder and preferences store, the screen, and the host's frames and input. The
/// game reads them through its own static names (<see cref="TimeUtil"/>, <see cref="QzBase"/>, the engine's
/// <see cref="Time"/>, <see cref="Application"/>, <see cref="Prefs"/> and <see cref="Tazzle.Engine.Screen"/>),
/// which <see cref="RunEnvironment.Enter"/> points here; nothing else sets them. Live play, a recording of it, a
/// replay and the tests each have one.
/// </summary>
public interface IRunEnvironment : IFrameFeed
{
    IRunClock Clock { get; }

    /// <summary>Every request of the reward SDK goes out, or is answered, here.</summary>
    IQzWire RewardService { get; }

    /// <summary>The folder the run keeps its files in.</summary>
    string DataFolder { get; }

    /// <summary>The screen the run starts on.</summary>
    RunScreen Screen { get; }

    /// <summary>The preferences store of the run; the boot opens it once.</summary>
    IPrefsStore OpenPrefs();

    /// <summary>Hears each answer of the publishing SDK, named with what it carries, just before its callback runs.</summary>
    void SdkAnswered(string answer);

    /// <summary>
    /// The run begins: the boot calls it once this environment is in place and the publishing SDK installed, before
    /// any content or scene.
    /// </summary>
    void Begin(GameBootOptions boot);
}
