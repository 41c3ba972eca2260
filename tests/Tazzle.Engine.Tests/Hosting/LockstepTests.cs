/*
 * Checks how a headless run treats work given to MainThread.Track: by default it waits for the
 * work, and with Lockstep off it does not. Callbacks passed to MainThread.Post record the frame in
 * which they ran, and -1 means they have not run.
 */
namespace Tazzle.Engine.Tests.Hosting;

public sealed class LockstepTests : EngineTest
{
    [Fact]
    public void ALockstepHostWaitsForTrackedWorkSoItsReplyLandsOnTheNextFrame()
    {
        var landedOn = -1;
        MainThread.Track(Task.Run(async () =>
        {
            await Task.Delay(200);
            MainThread.Post(() => landedOn = Time.FrameCount);
        }));

        new HeadlessHost().Run(maxFrames: 3);

        // The work takes 200 ms, far longer than three unpaced frames, so only a host that waits
        // can run the reply in frame 1.
        Assert.Equal(1, landedOn);
    }

    [Fact]
    public async Task WithoutLockstep_TheRunGoesOnWhileTrackedWorkIsUnderWay()
    {
        var landedOn = -1;
        var release = new TaskCompletionSource();
        var work = Task.Run(async () =>
        {
            await release.Task;
            MainThread.Post(() => landedOn = Time.FrameCount);
        });
        MainThread.Track(work);

        var stats = new HeadlessHost { Lockstep = false }.Run(maxFrames: 3);

        Assert.Equal(3, stats.Frames);
        Assert.Equal(-1, landedOn);
        // Released only after Run has returned: a host that waited for this work would hang.
        release.SetResult();
        await work;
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
