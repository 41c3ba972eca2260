using Tazzle.CashReward;
using Tazzle.PublishingSdk;

namespace Tazzle.Publishing;

/// <summary>
/// Initialises the publishing SDK and logs the player in when it starts, then hands over to the cash layer.
/// The splash screen waits for <c>OnPPResultReceived</c>, which the cash layer raises only once the
/// attribution data has started it; so when init fails, or no attribution data comes within
/// <see cref="AttributionTimeoutSeconds"/>, this raises it once itself and the menu loads with cash rewards off.
/// </summary>
public sealed class LavrelManager : Component
{
    public const float AttributionTimeoutSeconds = 10f;

    private bool resultRaised;
    private Routine? attributionWait;

    /// <summary>Run after a successful init: the cash layer's start (<c>QZManager.InitialiseQZ</c>) sets it.</summary>
    public static Action? OnInitialised { get; set; }

    public void InitialiseLavrel()
    {
        StopRoutine(attributionWait);
        attributionWait = StartRoutine(WaitForAttribution());
        LavrelSdk.GetInstance().Init(OnInitSuccess, OnInitFailed);
    }

    public void LoginLavrel() => LavrelSdk.GetInstance().Login(OnLoginSuccess, OnLoginFailed);

    protected override void Start() => InitialiseLavrel();

    private void OnInitSuccess()
    {
        PPConstants.IsLavrelInitialised = true;
        Logger.Log("Lavrel Initialised", LogColor.Yellow);
        OnInitialised?.Invoke();
        LoginLavrel();
    }

    private void OnInitFailed(SdkError error)
    {
        PPConstants.IsLavrelInitialised = false;
        Logger.Log("Lavrel Initialization Failed", LogColor.Yellow, LogType.Lavrel);
        StopRoutine(attributionWait);
        RaiseResultOnce();
    }

    private static void OnLoginSuccess()
    {
        PPConstants.IsLavrelLoggedIn = true;
        Logger.Log("Lavrel Logged In", LogColor.Yellow, LogType.Lavrel);
    }

    private static void OnLoginFailed(SdkError error)
    {
        PPConstants.IsLavrelLoggedIn = false;
        Logger.Log("Lavrel Log In Failed", LogColor.Yellow, LogType.Lavrel);
    }

    // Engine time without the time scale, so a paused clock cannot hold the splash screen.
    private IEnumerator<object?> WaitForAttribution()
    {
        yield return new WaitForSecondsRealtime(AttributionTimeoutSeconds);
        if (!LavrelSdk.GetInstance().AttributionDelivered)
        {
            Logger.Log($"Lavrel attribution data did not arrive within {AttributionTimeoutSeconds:0} s; cash rewards stay off", LogColor.Yellow, LogType.Lavrel);
            RaiseResultOnce();
        }
    }

    private void RaiseResultOnce()
    {
        if (resultRaised)
        {
            return;
        }

        resultRaised = true;
        GameEvents.OnPPResultReceived?.Invoke();
    }
}
