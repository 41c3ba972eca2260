using Tazzle.UI.Sound;

namespace Tazzle.App;

/// <summary>The developer switches a host hands to the main manager, e.g. from its command line.</summary>
public sealed record MainManagerSwitches(
    bool ResetInEditor = false,
    bool LogPersistantData = false,
    bool IsEditor = false,
    bool UseShortRedeemTimes = false,
    bool ForceDisablePP = false,
    bool ForceFakeTimerError = false);

/// <summary>
/// The process-wide settings object: created in the splash scene and kept for the run. It sets the frame
/// rate and screen sleep, starts haptics, and carries the developer switches the rest of the game reads.
/// </summary>
public sealed class MainManager : Component
{
    public const int FrameRate = 60;

#pragma warning disable CA2211 // The singleton slot is the component's interface, as for the other managers.
    public static MainManager? instance;
#pragma warning restore CA2211

    /// <summary>True until the main menu has started once in this run.</summary>
    public bool IsFirstMenu = true;

    public bool ResetInEditor;

    /// <summary>Log every access through the preference wrappers.</summary>
    public bool LogPersistantData;

    /// <summary>Developer mode: developer-only objects show, videos count as available, vibration is off.</summary>
    public bool IsEditor;

    public bool UseShortRedeemTimes;

    /// <summary>Turns the cash-reward layer off.</summary>
    public bool ForceDisablePP;

    /// <summary>Makes the server-time fetch fail.</summary>
    public bool ForceFakeTimerError;

    /// <summary>Set by the host before the splash scene is built; the splash scene's main manager takes these.</summary>
    public static MainManagerSwitches LaunchSwitches { get; set; } = new();

    public void Apply(MainManagerSwitches switches)
    {
        ResetInEditor = switches.ResetInEditor;
        LogPersistantData = switches.LogPersistantData;
        IsEditor = switches.IsEditor;
        UseShortRedeemTimes = switches.UseShortRedeemTimes;
        ForceDisablePP = switches.ForceDisablePP;
        ForceFakeTimerError = switches.ForceFakeTimerError;
    }

    protected override void Awake()
    {
        instance = this;
        PersistenceLog.IsEnabled = static () => instance is { LogPersistantData: true };
        if (Application.IsEditor)
        {
            if (ResetInEditor)
            {
                Prefs.DeleteAll();
            }

            Application.RunInBackground = true;
        }

        Screen.SleepTimeout = Screen.NeverSleep;
        Application.TargetFrameRate = FrameRate;
        Vibrate.InitVibrate();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
