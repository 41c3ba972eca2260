using System.Collections.Concurrent;

namespace Tazzle.Engine;

/// <summary>Work from other threads, run at the start of the next frame before any update.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action work) => Queue.Enqueue(work);

    internal static void RunQueued()
    {
        // Only what was queued before this frame began; work posted while draining waits a frame.
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread work failed: {e}");
            }
        }
    }

    internal static void Clear() => Queue.Clear();
}
