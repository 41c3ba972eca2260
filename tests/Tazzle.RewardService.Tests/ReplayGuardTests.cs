/*
 * Tests the replay guard alone, without HTTP. Admit is given a signature and an optional timestamp
 * and answers Admitted, Replayed or Stale by a clock that the tests set by hand; each test has its
 * own guard and a clock that starts at Wire.Epoch.
 */
namespace Tazzle.RewardService.Tests;

public sealed class ReplayGuardTests
{
    /// <summary>
    /// 600,000 ms, which has to agree with the guard's own window. The edge is inclusive: a
    /// timestamp of that age still passes, one a millisecond older is stale.
    /// </summary>
    private const long WindowMs = 10 * 60 * 1000;
    private readonly ManualClock clock = new(Wire.Epoch);

    [Theory]
    [InlineData(0L, 0L, "Replayed")]
    [InlineData(0L, WindowMs, "Replayed")]
    [InlineData(0L, WindowMs + 1, "Stale")]
    [InlineData(-WindowMs, 1L, "Stale")]

    // From the client's future: remembered until its own timestamp is stale.
    [InlineData(WindowMs, 2 * WindowMs, "Replayed")]
    [InlineData(WindowMs, 2 * WindowMs + 1, "Stale")]

    // Without a timestamp: remembered for one window, then let in again.
    [InlineData(null, WindowMs, "Replayed")]
    [InlineData(null, WindowMs + 1, "Admitted")]
    public void ABodyIsRememberedForAsLongAsItsTimestampPasses(long? stampOffsetMs, long replayAfterMs, string verdict)
    {
        var guard = new ReplayGuard(clock);
        // A null offset has to stay a null timestamp; it must not turn into Wire.EpochMs.
        long? stamp = stampOffsetMs is { } offset ? Wire.EpochMs + offset : null;
        Assert.Equal(ReplayGuard.Verdict.Admitted, guard.Admit("sig", stamp));

        clock.Now = Wire.Epoch.AddMilliseconds(replayAfterMs);

        Assert.Equal(verdict, guard.Admit("sig", stamp).ToString());
    }

    [Fact]
    public void ForgottenAndDifferentBodiesAreAdmitted()
    {
        var guard = new ReplayGuard(clock);
        guard.Admit("a", Wire.EpochMs);

        var other = guard.Admit("b", Wire.EpochMs);
        // The timestamp is still fresh, so without this call the next Admit of "a" would be
        // Replayed.
        guard.Forget("a");
        var forgotten = guard.Admit("a", Wire.EpochMs);

        Assert.Equal(ReplayGuard.Verdict.Admitted, other);
        Assert.Equal(ReplayGuard.Verdict.Admitted, forgotten);
    }

    [Fact]
    public void SweptEntriesStayForgottenAndLiveOnesStayRemembered()
    {
        var guard = new ReplayGuard(clock);
        guard.Admit("old", null);
        clock.Now = Wire.Epoch.AddMinutes(9);
        guard.Admit("young", null);

        // Past the first entry's window, the next request sweeps it out.
        clock.Now = Wire.Epoch.AddMinutes(11);
        Assert.Equal(ReplayGuard.Verdict.Admitted, guard.Admit("other", null));

        // "young" is two minutes old here, so the sweep must have spared it.
        Assert.Equal(ReplayGuard.Verdict.Replayed, guard.Admit("young", null));
        // Without a timestamp nothing can be Stale, so Admitted means that the entry is gone.
        Assert.Equal(ReplayGuard.Verdict.Admitted, guard.Admit("old", null));
    }
}
