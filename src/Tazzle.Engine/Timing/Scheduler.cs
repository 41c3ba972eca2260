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
    /// <summary>Holds the tweens bound to no object; they end only by finishing or being killed. Each run has its own.</summary>
    internal static Scheduler Unbound { get; private set; } = new();

    private static readonly List<Scheduler> Live = [];
    private static Due<Routine> dueRoutines = new();
    private static Due<Tween> dueTweens = new();
    private static long nextOrder;

    // Each in start order; finished work stays until the next pass gathers. Made with the first of its kind:
    // most objects only ever have routines (a ball's delayed calls) or only tweens.
    private List<Routine>? routines;
    private List<Tween>? tweens;
    private bool live;

    internal static int LiveCount => Live.Count;

    internal static Scheduler Of(GameObject go) => go.Scheduler ??= new Scheduler();

    /// <summary>
    /// Step 6 of a frame: every routine whose wait is over, then every tween, each in start order across all
    /// objects. Work started during a pass waits for the next frame's.
    /// </summary>
    internal static void RunDue()
    {
        for (var i = 0; i < Live.Count; i++)
        {
            Live[i].GatherRoutines();
        }

        dueRoutines.PutInOrder();
        for (var i = 0; i < dueRoutines.Count; i++)
        {
            var r = dueRoutines[i];
            r.Place = dueRoutines.PlaceOf(i);
            r.ResumeIfDue();
        }

        dueRoutines.EndPass();

        var kept = 0;
        for (var i = 0; i < Live.Count; i++)
        {
            var s = Live[i];
            s.GatherTweens();
            if (s.routines is { Count: > 0 } || s.tweens is { Count: > 0 })
            {
                Live[kept++] = s;
            }
            else
            {
                s.live = false;
            }
        }

        Live.RemoveRange(kept, Live.Count - kept);
        dueTweens.PutInOrder();
        for (var i = 0; i < dueTweens.Count; i++)
        {
            var t = dueTweens[i];
            t.Place = dueTweens.PlaceOf(i);
            t.Step();
        }

        dueTweens.EndPass();
    }

    /// <summary>Drops all work; a tween dropped here stays out of every scheduler even if it is given a target.</summary>
    internal static void Clear()
    {
        foreach (var s in Live)
        {
            if (s.tweens != null)
            {
                foreach (var t in s.tweens)
                {
                    t.Owner = null;
                }

                s.tweens.Clear();
            }

            s.routines?.Clear();
            s.live = false;
        }

        Live.Clear();
        Unbound = new();
        dueRoutines = new();
        dueTweens = new();
        nextOrder = 0;
    }

    internal void Add(Routine routine)
    {
        routine.Order = nextOrder++;
        (routines ??= []).Add(routine);
        GoLive();
    }

    internal void Add(Tween tween)
    {
        tween.Order = nextOrder++;
        tween.Owner = this;
        (tweens ??= []).Add(tween);
        GoLive();
    }

    /// <summary>Hands <paramref name="tween"/> to <paramref name="to"/>, keeping its place in the start order.</summary>
    internal void Move(Tween tween, Scheduler to)
    {
        // Almost always the tween just made, so the last one here and the newest there.
        var i = tweens?.LastIndexOf(tween) ?? -1;
        if (i >= 0)
        {
            tweens!.RemoveAt(i);
        }

        var there = to.tweens ??= [];
        var at = there.Count;
        while (at > 0 && there[at - 1].Order > tween.Order)
        {
            at--;
        }

        there.Insert(at, tween);
        tween.Owner = to;
        to.GoLive();
    }

    /// <summary>Stops the routines (or only the delayed calls) that <paramref name="host"/> hosts.</summary>
    internal void StopRoutines(Component host, bool invokesOnly)
    {
        if (routines == null)
        {
            return;
        }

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
        if (routines == null)
        {
            return false;
        }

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
        if (tweens == null)
        {
            return;
        }

        // Completions may start or retarget tweens; walk the ones there were.
        foreach (var t in tweens.ToArray())
        {
            if (t.Target == target)
            {
                t.Kill(complete);
            }
        }
    }

    /// <summary>Drops the stopped routines and gathers those that may be due.</summary>
    private void GatherRoutines()
    {
        if (routines == null)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning)
            {
                continue;
            }

            routines[kept++] = r;
            if (r.MayBeDue)
            {
                dueRoutines.Add(r, r.Order, r.Place);
            }
        }

        routines.RemoveRange(kept, routines.Count - kept);
    }

    /// <summary>Drops the ended tweens and gathers the others, which all step.</summary>
    private void GatherTweens()
    {
        if (tweens == null)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive)
            {
                continue;
            }

            tweens[kept++] = t;
            dueTweens.Add(t, t.Order, t.Place);
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private void GoLive()
    {
        if (!live)
        {
            live = true;
            Live.Add(this);
        }
    }

    /// <summary>
    /// The work of one kind gathered for a pass, object by object, then put in start order. Work that was in the
    /// last pass goes back to its place there and the rest is merged in, so a frame like the last sorts nothing.
    /// </summary>
    private sealed class Due<T> where T : class
    {
        private static readonly Comparison<Entry> ByOrder = (a, b) => a.Order.CompareTo(b.Order);
        private Entry[] last = new Entry[64];
        private int lastCount;
        private Entry[] fresh = new Entry[16];
        private int freshCount;
        private bool freshInOrder = true;
        private Entry[] items = new Entry[64];

        // Numbers the passes, so a place from an older one is not taken for the last one's.
        private long pass = 1;

        public int Count { get; private set; }

        public T this[int i] => items[i].Item!;

        /// <summary>The place of the work at <paramref name="i"/> in this pass, handed back by <see cref="Add"/> in the next.</summary>
        public long PlaceOf(int i) => (pass << 32) | (uint)i;

        /// <summary>Gathers <paramref name="item"/>, whose <paramref name="place"/> is what <see cref="PlaceOf"/> gave it in the last pass it ran in (negative: none).</summary>
        public void Add(T item, long order, long place)
        {
            var i = (int)(place & uint.MaxValue);
            if (place >> 32 == pass - 1 && i < lastCount)
            {
                last[i] = new Entry(item, order);
                return;
            }

            if (freshCount == fresh.Length)
            {
                Array.Resize(ref fresh, freshCount * 2);
            }

            freshInOrder &= freshCount == 0 || fresh[freshCount - 1].Order < order;
            fresh[freshCount++] = new Entry(item, order);
        }

        public void PutInOrder()
        {
            if (!freshInOrder)
            {
                fresh.AsSpan(0, freshCount).Sort(ByOrder);
            }

            if (items.Length < lastCount + freshCount)
            {
                items = new Entry[Math.Max(items.Length * 2, lastCount + freshCount)];
            }

            var n = 0;
            var f = 0;
            for (var i = 0; i < lastCount; i++)
            {
                var e = last[i];
                if (e.Item == null)
                {
                    continue;
                }

                last[i] = default;
                while (f < freshCount && fresh[f].Order < e.Order)
                {
                    items[n++] = fresh[f++];
                }

                items[n++] = e;
            }

            while (f < freshCount)
            {
                items[n++] = fresh[f++];
            }

            Array.Clear(fresh, 0, freshCount);
            freshCount = 0;
            freshInOrder = true;
            Count = n;
        }

        /// <summary>Ends the pass; what ran in it keeps its place for the next.</summary>
        public void EndPass()
        {
            Array.Clear(items, 0, Count);
            if (last.Length < Count)
            {
                last = new Entry[items.Length];
            }

            lastCount = Count;
            Count = 0;
            pass++;
        }

        private readonly record struct Entry(T? Item, long Order);
    }
}
