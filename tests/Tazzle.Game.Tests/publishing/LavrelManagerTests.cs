/*
 * Drives LavrelManager through a simulated start of the publishing SDK and checks its flags, its
 * log lines and how often it raises OnPPResultReceived. Launch installs an SDK with the chosen
 * faults, hooks the callbacks and adds the component; the test then steps engine frames to let the
 * answers arrive. When attribution data is delivered the manager must leave the result alone,
 * otherwise it must raise it exactly once.
 */
using Tazzle.CashReward;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Publishing;

public sealed class LavrelManagerTests : PublishingTest
{
    private int results;

    private void Launch(PublishingSettings settings, bool cashLayerListens = true)
    {
        LavrelSdk.Install(settings, DataDir);
        if (cashLayerListens)
        {
            // What the cash layer's start does: register for the attribution data.
            LavrelManager.OnInitialised = () => Sdk.SetAFDataUpdatedListener(_ => { });
        }

        // xUnit creates a new instance for each test case, so the count starts at zero each time.
        GameEvents.OnPPResultReceived += () => results++;
        new GameObject("Lavrel").AddComponent<LavrelManager>();
    }

    [Fact]
    public void SuccessfulStart_SetsBothFlags_StartsTheCashLayer_AndLeavesTheResultToIt()
    {
        var started = 0;
        Launch(PublishingSettings.Default);
        var cashLayer = LavrelManager.OnInitialised!;
        // Wraps the callback set by Launch instead of replacing it, because the attribution
        // listener must still be registered for the data to be delivered.
        LavrelManager.OnInitialised = () =>
        {
            started++;
            cashLayer();
        };

        Frames(3);
        Assert.True(PPConstants.IsLavrelInitialised);
        Assert.True(PPConstants.IsLavrelLoggedIn);
        Assert.Equal(1, started);
        Assert.True(Sdk.AttributionDelivered);
        Assert.Contains("<color=Yellow> Lavrel Initialised</color>", LogCapture.Infos);
        Assert.Contains("<color=Yellow> Lavrel Logged In</color>", LogCapture.Infos);

        // Runs well past the attribution timeout, so a timer left running after delivery would
        // show up as a result.
        Seconds(30);
        Assert.Equal(0, results);
    }

    [Fact]
    public void FailedInit_RaisesTheResultOnce_AtOnce()
    {
        var started = 0;
        Launch(PublishingSettings.Default with { InitFails = true });
        // Assigning this after Launch is still in time, since init answers only once frames are
        // stepped.
        LavrelManager.OnInitialised = () => started++;

        Frames(2);
        Assert.Equal(1, results);
        Seconds(30);

        Assert.Equal(1, results);
        Assert.Equal(0, started);
        Assert.False(PPConstants.IsLavrelInitialised);
        Assert.Contains("<color=Yellow> Lavrel Initialization Failed</color>", LogCapture.Infos);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void NoAttributionData_RaisesTheResultOnce_AfterTenSecondsOfEngineTime(bool initNeverAnswers, bool cashLayerListens)
    {
        var settings = initNeverAnswers
            ? PublishingSettings.Default with { InitNeverAnswers = true }
            : PublishingSettings.Default with { Attribution = null };
        Launch(settings, cashLayerListens);
        Frames(1);
        // With scaled time stopped, the timeout can only fire if it counts unscaled time, which is
        // also what Seconds measures.
        Time.TimeScale = 0;

        // Stops 0.1 s short of the limit, then steps 0.2 s across it, which pins the moment from
        // both sides.
        Seconds(LavrelManager.AttributionTimeoutSeconds - 0.1);
        Assert.Equal(0, results);
        Seconds(0.2);
        Assert.Equal(1, results);
        Seconds(30);

        Assert.Equal(1, results);
        Assert.Equal(!initNeverAnswers, PPConstants.IsLavrelInitialised);
    }

    [Fact]
    public void FailedLogin_OnlyClearsItsFlag()
    {
        Launch(PublishingSettings.Default with { LoginFails = true });

        Frames(3);

        Assert.True(PPConstants.IsLavrelInitialised);
        Assert.False(PPConstants.IsLavrelLoggedIn);
        Assert.Contains("<color=Yellow> Lavrel Log In Failed</color>", LogCapture.Infos);
    }
}
