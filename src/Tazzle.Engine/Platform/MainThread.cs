using System.Collections.Concurrent;

namespace Tazzle.Engine;

/// <summary>Work from other threads, run at the start of the next frame before any update.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static readonly List<Task> Tracked = [];

    public static void Post(Action work) => Queue.Enqueue(work);

    /// <summary>
    /// Registers work running off the main thread that will post its result here (a request and its
    /// continuation). A lockstep host waits for it between frames, so replies land on a repeatable frame.
    /// </summary>
    public static void Track(Task work)
    {
        lock (Tracked)
        {
            Tracked.Add(work);
        }
    }

    /// <summary>Blocks until every tracked piece of work has finished, or <paramref name="limit"/> has passed.</summary>
    internal static void WaitForTracked(TimeSpan limit)
    {
        Task[] pending;
        lock (Tracked)
        {
            if (Tracked.Count == 0)
            {
                return;
            }

            Tracked.RemoveAll(static t => t.IsCompleted);
            pending = Tracked.ToArray();
        }

        if (pending.Length > 0 && !WaitAll(pending, limit))
        {
            Log.Error($"Background work still running after {limit.TotalSeconds:0} s; the run goes on without it.");
            lock (Tracked)
            {
                Tracked.Clear();
            }
        }
    }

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

    /// <summary>False when work is still running after <paramref name="limit"/>; a quit request ends the wait early.</summary>
    private static bool WaitAll(Task[] tasks, TimeSpan limit)
    {
        var slice = TimeSpan.FromMilliseconds(50);
        try
        {
            for (var waited = TimeSpan.Zero; waited < limit; waited += slice)
            {
                if (Task.WaitAll(tasks, slice))
                {
                    return true;
                }

                if (Application.QuitRequested)
                {
                    return true;
                }
            }

            return false;
        }
        catch (AggregateException)
        {
            // A failed piece of work has still finished; its own continuation reports the failure.
            return true;
        }
    }

    internal static void Clear()
    {
        Queue.Clear();
        lock (Tracked)
        {
            Tracked.Clear();
        }
    }
}
