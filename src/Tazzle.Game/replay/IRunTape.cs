using Tazzle.App;
using Tazzle.Qzsdk;

namespace Tazzle.Replay;

/// <summary>
/// A run's link to everything from outside the game: the host's frames and input, the clocks, the reward service's
/// replies and the publishing SDK's answers. A recording writes them down as they come; a replay serves them back.
/// </summary>
public interface IRunTape : IFrameFeed, IQzWire
{
    /// <summary>Hooks the clocks and both SDKs; the boot calls it once the publishing SDK is installed, before any scene.</summary>
    void Install(GameBootOptions boot);
}
