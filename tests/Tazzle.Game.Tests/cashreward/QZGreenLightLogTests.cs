/*
 * Checks that a stored claim keeps its full e-mail address while the log lines written on storing
 * and reading it show a masked one.
 */
using Tazzle.CashReward;
using Tazzle.Core;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.CashReward;

public sealed class QZGreenLightLogTests : IDisposable
{
    private readonly CaptureLogSink log = new();

    public QZGreenLightLogTests()
    {
        Tazzle.Engine.Engine.Reset();
        Log.AddSink(log);
    }

    [Fact]
    public void StoredClaimsKeepTheAddressButTheLogMasksIt()
    {
        var reward = new CashbackReward
        {
            Id = "g1",
            rewardStatus = CashBackRewardStatus.Claiming,
            timerObject = new TimerObject { Id = "g1", Email = "jane.doe@example.com", Duration = 60 },
        };

        QZGreenLight.SetCashbackReward("g1", reward);
        var back = QZGreenLight.GetCashbackReward("g1");

        Assert.Equal("jane.doe@example.com", back!.timerObject!.Email);
        // Masking must not touch the caller's object, or the next save would store the masked
        // address.
        Assert.Equal("jane.doe@example.com", reward.timerObject.Email);
        // This passes on an empty log too, so the following check for a masked line is what proves
        // something was logged.
        Assert.All(log.Infos, line => Assert.DoesNotContain("jane.doe", line));
        Assert.Contains(log.Infos, line => line.Contains("j***@example.com", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no character before the at sign, or no at sign, the whole text is hidden.
    /// </summary>
    [Theory]
    [InlineData("a@b.c", "a***@b.c")]
    [InlineData("@b.c", "***")]
    [InlineData("nobody", "***")]
    public void MaskKeepsOnlyTheFirstLetterAndTheDomain(string email, string masked) =>
        Assert.Equal(masked, QZGreenLight.MaskEmail(email));

    public void Dispose() => Log.RemoveSink(log);
}
