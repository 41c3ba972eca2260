namespace Tazzle.Engine;

/// <summary>
/// The timed work one object owns: the routines and delayed calls its components host and the tweens bound
/// to it (lifetimes: see <see cref="Component"/>). An object gets its scheduler with its first such work; the
/// engine keeps a list of only the schedulers that have work, and its own scheduler holds the tweens bound to
/// no object. Work runs in the order it was started across all objects, as one list of it would run: seeded
/// play depends on that order.
/// </summary>
internal sealed class Scheduler
{
    /// <summary>Holds the tweens bound to no object; they end only by finishing or being killed.</summary>
    internal static readonly Scheduler Unbound = new();

    private static readonly List<Scheduler> Live = [];
    private static readonly List<Routine> DueRoutines = [];
    private static readonly List<Tween> DueTweens = [];
    private static readonly Comparison<Routine> RoutineOrder = (a, b) => a.Order.CompareTo(b.Order);
    private static readonly Comparison<Tween> TweenOrder = (a, b) => a.Order.CompareTo(b.Order);
    private static long nextOrder;

    // Each in start order; finished work stays until the end of the frame's pass.
    private readonly List<Routine> routines = [];
    private readonly List<Tween> tweens = [];
    private bool live;

    internal static int LiveCount => Live.Count;

    internal static Scheduler Of(GameObject go) => go.Scheduler ??= new Scheduler();

    /// <summary>
    /// Step 6 of a frame: every routine whose wait is over, then every tween, each in start order across all
    /// objects. Work started during a pass waits for the next frame's.
    /// </summary>
    internal static void RunDue()
    {
        foreach (var s in Live)
        {
            DueRoutines.AddRange(s.routines);
        }

        DueRoutines.Sort(RoutineOrder);
        for (var i = 0; i < DueRoutines.Count; i++)
        {
            DueRoutines[i].ResumeIfDue();
        }

        DueRoutines.Clear();

        foreach (var s in Live)
        {
            DueTweens.AddRange(s.tweens);
        }

        DueTweens.Sort(TweenOrder);
        for (var i = 0; i < DueTweens.Count; i++)
        {
            DueTweens[i].Step();
        }

        DueTweens.Clear();
        DropFinished();
    }

    /// <summary>Drops all work; a tween dropped here stays out of every scheduler even if it is given a target.</summary>
    internal static void Clear()
    {
        foreach (var s in Live)
        {
            foreach (var t in s.tweens)
            {
                t.Owner = null;
            }

            s.routines.Clear();
            s.tweens.Clear();
            s.live = false;
        }

        Live.Clear();
        DueRoutines.Clear();
        DueTweens.Clear();
        nextOrder = 0;
    }

    internal void Add(Routine routine)
    {
        routine.Order = nextOrder++;
        routines.Add(routine);
        GoLive();
    }

    internal void Add(Tween tween)
    {
        tween.Order = nextOrder++;
        tween.Owner = this;
        tweens.Add(tween);
        GoLive();
    }

    /// <summary>Hands <paramref name="tween"/> to <paramref name="to"/>, keeping its place in the start order.</summary>
    internal void Move(Tween tween, Scheduler to)
    {
        // Almost always the tween just made, so the last one here and the newest there.
        var i = tweens.LastIndexOf(tween);
        if (i >= 0)
        {
            tweens.RemoveAt(i);
        }

        var at = to.tweens.Count;
        while (at > 0 && to.tweens[at - 1].Order > tween.Order)
        {
            at--;
        }

        to.tweens.Insert(at, tween);
        tween.Owner = to;
        to.GoLive();
    }

    /// <summary>Stops the routines (or only the delayed calls) that <paramref name="host"/> hosts.</summary>
    internal void StopRoutines(Component host, bool invokesOnly)
    {
        foreach (var r in routines)
        {
            if (r.Host == host && (!invokesOnly || r.IsInvoke))
            {
                r.Stop();
            }
        }
    }

    internal bool IsInvoking(Component host)
    {
        foreach (var r in routines)
        {
            if (r.Host == host && r.IsInvoke && r.IsRunning)
            {
                return true;
            }
        }

        return false;
    }

    internal void KillTweens(GameObject target, bool complete)
    {
        // Completions may start or retarget tweens; walk the ones there were.
        foreach (var t in tweens.ToArray())
        {
            if (t.Target == target)
            {
                t.Kill(complete);
            }
        }
    }

    private static void DropFinished()
    {
        var kept = 0;
        for (var i = 0; i < Live.Count; i++)
        {
            var s = Live[i];
            s.routines.RemoveAll(static r => !r.IsRunning);
            s.tweens.RemoveAll(static t => !t.IsActive);
            if (s.routines.Count > 0 || s.tweens.Count > 0)
            {
                Live[kept++] = s;
            }
            else
            {
                s.live = false;
            }
        }

        Live.RemoveRange(kept, Live.Count - kept);
    }

    private void GoLive()
    {
        if (!live)
        {
            live = true;
            Live.Add(this);
        }
    }
}
