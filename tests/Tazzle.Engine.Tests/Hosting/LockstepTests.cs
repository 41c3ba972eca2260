namespace Tazzle.Engine.Tests.Hosting;

public sealed class LockstepTests : EngineTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ALockstepHostWaitsForTrackedWorkSoItsReplyLandsOnTheNextFrame(bool lockstep)
    {
        var landedOn = -1;
        var work = Task.Run(async () =>
        {
            await Task.Delay(200);
            MainThread.Post(() => landedOn = Time.FrameCount);
        });
        MainThread.Track(work);

        new HeadlessHost { Lockstep = lockstep }.Run(maxFrames: 3);

        if (lockstep)
        {
            Assert.Equal(1, landedOn);
        }
        else
        {
            Assert.Equal(-1, landedOn);
            await work;
        }
    }

    [Fact]
    public void FailedTrackedWorkDoesNotStopTheRun()
    {
        MainThread.Track(Task.FromException(new InvalidOperationException("boom")));

        var stats = new HeadlessHost().Run(maxFrames: 2);

        Assert.Equal(2, stats.Frames);
        Assert.Empty(LogCapture.Errors);
    }
}
