/*
 * Pins down how a headless run treats tasks given to MainThread.Track: by default it waits for
 * them between frames, with Lockstep off it runs on, and a failed one neither stops it nor logs an
 * error.
 */
namespace Tazzle.Engine.Tests.Hosting;

public sealed class LockstepTests : EngineTest
{
    [Fact]
    public void ALockstepHostWaitsForTrackedWorkSoItsReplyLandsOnTheNextFrame()
    {
        // No frame has this number, so -1 left at the end means that the posted reply did not run.
        var landedOn = -1;
        var host = Thread.CurrentThread;
        MainThread.Track(Task.Run(() =>
        {
            // Done only once the host has stopped to wait for it; a host that does not wait runs its frames without it.
            SpinWait.SpinUntil(() => (host.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(30));
            MainThread.Post(() => landedOn = Time.FrameCount);
        }));

        new HeadlessHost().Run(maxFrames: 3);

        Assert.Equal(1, landedOn);
    }

    [Fact]
    public async Task WithoutLockstep_TheRunGoesOnWhileTrackedWorkIsUnderWay()
    {
        var landedOn = -1;
        // Held back until the run is over, so the tracked work cannot finish during it.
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
        release.SetResult();
        // Awaited so that the task is not still posting to the shared main thread queue when
        // another test begins.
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
