using Tazzle.App;
using Tazzle.CashReward;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

/// <summary>The whole game against the reward service on loopback, whose clock is far from the device's.</summary>
public sealed class QzServiceClockTests
{
    /// <summary>The service refuses a rule request stamped more than 10 minutes from its clock.</summary>
    [Theory]
    [InlineData(11)]
    [InlineData(-11)]
    public void AServiceElevenMinutesOffTheDevicesClock_ServesTheCashLayer(int minutes)
    {
        var off = TimeSpan.FromMinutes(minutes);
        using var game = GameHarness.Boot(
            new GameBootOptions { Seed = 3, Environment = new TestEnvironment { RealtimeSinceStartup = 1000 } },
            rewardService: true,
            serviceClock: new ShiftedClock(off));

        game.StepUntil(() => Scenes.ActiveScene == SceneNames.MainMenu, 30, "the main menu");

        Assert.Equal(QzStatus.QZ_OPEN, QzSdk.GetQzStatus());
        Assert.True(PPConstants.IsPPActive);
        Assert.InRange(game.Environment.Correction!.Value, off - TimeSpan.FromSeconds(5), off + TimeSpan.FromSeconds(5));
        Assert.Empty(game.Errors);
    }

    private sealed class ShiftedClock(TimeSpan by) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + by;
    }
}
