using System.Collections;

namespace Tazzle.Engine;

/// <summary>Waits for game seconds (stands still while <see cref="Time.TimeScale"/> is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A running iterator hosted by a component and run by its object's <see cref="Scheduler"/>. It runs
/// synchronously to its first yield when started, then resumes in the routine phase of later frames
/// (lifetime: see <see cref="Component"/>).
/// </summary>
public sealed class Routine
{
    // The body running now, and those it was nested in (made at the first nesting: most routines never nest).
    private IEnumerator? current;
    private Stack<IEnumerator>? outer;
    private object? waitingOn;
    private double resumeAt;
    private int yieldedFrame;

    private Routine(Component host, IEnumerator body, bool invoke)
    {
        Host = host;
        IsInvoke = invoke;
        current = body;
    }

    public Component Host { get; }

    public bool IsRunning { get; private set; } = true;

    internal bool IsInvoke { get; }

    /// <summary>Place in the start order of all timed work.</summary>
    internal long Order { get; set; }

    /// <summary>Where it ran in the last frame's pass, so the next can put it in order without sorting.</summary>
    internal long Place { get; set; } = -1;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        current = null;
        outer?.Clear();
        waitingOn = null;
    }

    internal static Routine Start(Component host, IEnumerator body, bool invoke = false)
    {
        var r = new Routine(host, body, invoke);
        if (!host.GameObject.ActiveInHierarchy || host.DestroyRequested)
        {
            // A routine cannot start on an inactive host; it is stopped from birth.
            r.IsRunning = false;
            Log.Error($"Routine could not start: {host.GameObject.Name} is inactive.");
            return r;
        }

        Scheduler.Of(host.GameObject).Add(r);
        r.Advance();
        return r;
    }

    /// <summary>Resumes it, gathered by its pass as <see cref="MayBeDue"/>, if what ran before it left it due.</summary>
    internal void ResumeIfDue()
    {
        if (IsRunning && IsDue())
        {
            Advance();
        }
    }

    /// <summary>
    /// False when nothing run before it in a pass can make it due this frame: it is stopped, yielded in this
    /// frame, or waits for a time not yet reached (time stands still within a frame).
    /// </summary>
    internal bool MayBeDue => IsRunning && Time.FrameCount > yieldedFrame && waitingOn switch
    {
        WaitForSeconds => Time.Now >= resumeAt,
        WaitForSecondsRealtime => Time.UnscaledNow >= resumeAt,
        _ => true,
    };

    /// <summary>The waits that work run earlier in the pass can end; <see cref="MayBeDue"/> has passed the rest.</summary>
    private bool IsDue() => waitingOn switch
    {
        WaitUntil w => w.Condition(),
        Routine other => !other.IsRunning,
        Tween t => !t.IsActive,
        _ => true,
    };

    private void Advance()
    {
        waitingOn = null;
        while (IsRunning && current != null)
        {
            var top = current;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine on {Host.GameObject.Name} failed: {e}");
                Stop();
                return;
            }

            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                current = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }

            var y = top.Current;
            if (y is IEnumerator nested)
            {
                (outer ??= new()).Push(top);
                current = nested;
                continue;
            }

            yieldedFrame = Time.FrameCount;
            waitingOn = y;
            resumeAt = y switch
            {
                WaitForSeconds w => Time.Now + w.Seconds,
                WaitForSecondsRealtime w => Time.UnscaledNow + w.Seconds,
                _ => 0,
            };
            return;
        }

        Stop();
    }
}
