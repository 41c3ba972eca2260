using System.Collections.Immutable;
using Tazzle.App;

namespace Tazzle.UI.Sound;

/// <summary>The device's vibrator, as the platform offers it.</summary>
public interface IHaptics
{
    void Init();

    void Vibrate(long milliseconds);

    /// <summary>Alternating waits and vibrations in milliseconds, starting with a wait, played once.</summary>
    void Vibrate(IReadOnlyList<long> pattern);
}

/// <summary>
/// Gates the two haptic cues. The desktop is not a mobile platform, so no <see cref="Device"/> is installed
/// there and every call does nothing; a mobile host would install its haptics service at start.
/// </summary>
public static class Vibrate
{
    public const long PopMilliseconds = 50;

    private static readonly ImmutableArray<long> NopePattern = [0, 50, 50, 50];

    /// <summary>The platform's haptics service; none on a device that is not a mobile platform.</summary>
    public static IHaptics? Device { get; set; }

    /// <summary>Developer mode turns vibration off.</summary>
    public static bool VibrateStopped => MainManager.instance is { IsEditor: true };

    public static void InitVibrate()
    {
        if (!Application.IsEditor && !VibrateStopped)
        {
            Device?.Init();
        }
    }

    /// <summary>A tapped ball.</summary>
    public static void VibratePop() => Available()?.Vibrate(PopMilliseconds);

    /// <summary>Balls removed or merged.</summary>
    public static void VibrateNope() => Available()?.Vibrate(NopePattern);

    private static IHaptics? Available() =>
        Application.IsEditor || MainManager.instance == null || VibrateStopped ? null : Device;
}
