namespace Tazzle.Engine;

/// <summary>
/// Puts a database's write-ahead log on the disk on a worker, soon after each commit: the commit itself returns
/// once the log has it, which a killed process cannot undo, and a power cut can take at most the commits of the
/// last moment. Requests that come while a sync runs are served by one more sync.
/// </summary>
internal sealed class WalSync(string logPath) : IDisposable
{
    private int requested;
    private int running;
    private Task worker = Task.CompletedTask;

    // Made once: a commit asks for a sync every time.
    private Action? drain;

    public void Request()
    {
        Volatile.Write(ref requested, 1);
        if (Interlocked.CompareExchange(ref running, 1, 0) == 0)
        {
            worker = Task.Run(drain ??= Drain);
        }
    }

    /// <summary>Returns once every commit requested so far is on the disk.</summary>
    public void Wait()
    {
        worker.Wait();
        if (Volatile.Read(ref requested) == 1)
        {
            Drain();
        }
    }

    public void Dispose() => Wait();

    private void Drain()
    {
        while (true)
        {
            while (Interlocked.Exchange(ref requested, 0) == 1)
            {
                SyncLog();
            }

            Volatile.Write(ref running, 0);

            // A request that came after the last look but saw the worker still running is this worker's to serve.
            if (Volatile.Read(ref requested) == 0 || Interlocked.CompareExchange(ref running, 1, 0) != 0)
            {
                return;
            }
        }
    }

    private void SyncLog()
    {
        try
        {
            using var log = new FileStream(logPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            log.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No log to sync (checkpointed away, or the folder went); the database file holds what was committed.
        }
    }
}
