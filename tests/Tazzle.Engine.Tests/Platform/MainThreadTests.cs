/*
 * Checks when callbacks given to MainThread.Post run relative to a frame's updates. A Probe
 * component and the posted callbacks append to the same static Probe.Journal, so its order shows
 * the order of execution, while Frames advances the engine on the test's thread.
 */
using Tazzle.Engine.Tests.Core;

namespace Tazzle.Engine.Tests.Platform;

public sealed class MainThreadTests : EngineTest
{
    public MainThreadTests() => Probe.Journal.Clear();

    [Fact]
    public void WorkPostedFromAnotherThreadRunsBeforeUpdatesOfTheNextFrame()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        Frames(1);
        Probe.Journal.Clear();
        int? ranOn = null;

        var worker = new Thread(() => MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            Probe.Journal.Add("posted");
        }));
        worker.Start();
        // Joining ensures the callback is queued before the frame starts; the empty journal then
        // shows that Post did not run it on the worker.
        worker.Join();
        Assert.Empty(Probe.Journal);
        Frames(1);

        Assert.Equal(["posted", "p.Update", "p.LateUpdate"], Probe.Journal);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void WorkPostedDuringAFrameWaitsForTheNextAndFailuresAreLogged()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        Frames(1);
        probe.OnUpdate = () =>
        {
            // Unhooks itself first, so the second frame posts nothing more.
            probe.OnUpdate = null;
            MainThread.Post(() => Probe.Journal.Add("posted"));
            MainThread.Post(() => throw new InvalidOperationException("reply broke"));
        };
        Probe.Journal.Clear();

        Frames(2);

        // The throwing callback runs before the second frame's updates, yet both updates still
        // follow it.
        Assert.Equal(["p.Update", "p.LateUpdate", "posted", "p.Update", "p.LateUpdate"], Probe.Journal);
        Assert.Contains(LogCapture.Errors, e => e.Contains("reply broke"));
    }
}
