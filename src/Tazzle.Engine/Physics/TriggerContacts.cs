namespace Tazzle.Engine;

internal enum TriggerEvent : byte
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// Turns the overlaps <see cref="TriggerOverlaps"/> reports into Enter/Stay/Exit messages. Pairs keep the order in
/// which they began (pairs of one step by collider age), so messages go out in a stable order: a delivery walks
/// the pairs once, each sending Enter, Stay or Exit in its place. Overlaps ended by a disable or destroy between
/// steps queue their Exit for delivery before the next step's pairs, those ended by a handler after them.
/// </summary>
internal static class TriggerContacts
{
    private static readonly List<TriggerPair> Overlaps = [];
    private static readonly List<TriggerPair> Began = [];
    private static readonly Stack<TriggerPair> Pool = new();
    private static readonly List<Exit> Exits = [];
    private static readonly Comparison<TriggerPair> ByAge = CompareAge;

    // While true every pair in the list is alive and carries on: a step without a pass has nothing to collect.
    private static bool steady = true;

    // A resting board's Stays laid out flat (receiver, other side, and the pair's place × 2 + side), ready while
    // no pair began or ended and nothing changed since World.Changes was plannedAt.
    private static Component[] planned = [];
    private static Collider2D[] plannedOthers = [];
    private static int[] plannedPairs = [];
    private static int plannedCount;
    private static int plannedAt;
    private static bool planReady;

    // Whether this step's collection went over the pairs: a plan made now would not outlive the next one.
    private static bool walked;

    // The places of the pairs this step's delivery must visit, as the collection that went over the pairs left them
    // while World.Changes was visitsAt; every other pair is a planned Stay that reaches no one.
    private static int[] visits = [];
    private static int visitCount;
    private static int visitsAt;
    private static bool visitsReady;

    /// <summary>
    /// Readies this step's delivery once its overlaps were reported; with <paramref name="found"/> false no
    /// pass ran and every overlap carries on.
    /// </summary>
    public static void Collect(int step, bool found)
    {
        walked = !steady || found;
        visitsReady = false;
        if (!walked)
        {
            return;
        }

        planReady = false;
        if (visits.Length < Overlaps.Count + Began.Count)
        {
            visits = new int[Math.Max(Overlaps.Count + Began.Count, visits.Length * 2)];
        }

        var changes = World.Changes;
        visitCount = 0;
        var kept = 0;
        var exiting = false;
        for (var i = 0; i < Overlaps.Count; i++)
        {
            var p = Overlaps[i];
            if (p.Entering)
            {
                p.Entering = false;
            }

            if (p.Exiting)
            {
                // Its Exit went out with the last delivery.
                p.Exiting = false;
                p.Forget();
                Pool.Push(p);
                continue;
            }

            if (found && p.Alive && p.SeenAt != step)
            {
                EndPair(p, inPlace: true);
                exiting |= p.Exiting;
            }

            if (!p.Alive && !p.Exiting)
            {
                p.Forget();
                Pool.Push(p);
                continue;
            }

            // Stored only once something before it left: each store pays the collector's write barrier.
            if (kept != i)
            {
                Overlaps[kept] = p;
            }

            if (p.Exiting || !p.Planned || p.PlannedAt != changes || p.StayToA != null || p.StayToB != null)
            {
                visits[visitCount++] = kept;
            }

            kept++;
        }

        Overlaps.RemoveRange(kept, Overlaps.Count - kept);
        if (Began.Count > 1)
        {
            Began.Sort(ByAge);
        }

        for (var i = 0; i < Began.Count; i++)
        {
            visits[visitCount++] = kept + i;
        }

        Overlaps.AddRange(Began);
        visitsAt = changes;
        visitsReady = true;
        steady = Began.Count == 0 && !exiting;
        Began.Clear();
    }

    /// <summary>Ends every overlap of <paramref name="c"/>; both sides hear Exit with the next delivery.</summary>
    public static void End(Collider2D c)
    {
        while (c.Pairs.Count > 0)
        {
            var p = c.Pairs[0];
            p.A.OverlapsCut = true;
            p.B.OverlapsCut = true;
            EndPair(p, inPlace: false);
        }
    }

    /// <summary>
    /// Sends this step's messages. Handlers may destroy, deactivate or create objects: an overlap ended
    /// by a handler gets no more Stay, its Exit joins the end of this delivery; a side already destroyed
    /// when its Enter comes up hears neither Enter nor Exit.
    /// </summary>
    public static void Deliver()
    {
        var queued = Exits.Count;
        if (queued == 0 && planReady && plannedAt == World.Changes)
        {
            DeliverPlanned();
        }
        else
        {
            for (var i = 0; i < queued; i++)
            {
                Send(Exits[i]);
            }

            var changes = World.Changes;
            if (visitsReady && visitsAt == changes)
            {
                VisitListed();
            }
            else
            {
                Walk(0);
            }

            if (!walked && queued == 0 && steady && World.Changes == changes)
            {
                MakePlan();
            }
        }

        for (var i = queued; i < Exits.Count; i++)
        {
            Send(Exits[i]);
        }

        Exits.Clear();
        visitsReady = false;
    }

    public static void Clear()
    {
        planReady = false;
        walked = false;
        visits = [];
        visitCount = 0;
        visitsAt = 0;
        visitsReady = false;
        planned = [];
        plannedOthers = [];
        plannedPairs = [];
        plannedCount = 0;
        plannedAt = 0;
        Overlaps.Clear();
        Began.Clear();
        Pool.Clear();
        TriggerPairs.ClearSpare();
        Exits.Clear();
        steady = true;
    }

    /// <summary>Trigger <paramref name="a"/> and collider <paramref name="b"/>, not yet paired, began to overlap in this step.</summary>
    public static void Begin(Collider2D a, Collider2D b, int step)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        var pair = Pool.Count > 0 ? Pool.Pop() : new TriggerPair();
        pair.Begin(a, b, step);
        a.Pairs.Add(pair, b);
        b.Pairs.Add(pair, a);
        Began.Add(pair);
    }

    /// <summary>
    /// An overlap the pass no longer finds says Exit in its place (<paramref name="inPlace"/>); one ended by a
    /// disable or destroy queues its Exit.
    /// </summary>
    private static void EndPair(TriggerPair p, bool inPlace)
    {
        p.Alive = false;
        steady = false;
        planReady = false;
        p.A.Pairs.Remove(p);
        p.B.Pairs.Remove(p);
        if (!p.HeardA && !p.HeardB)
        {
            return;
        }

        if (inPlace)
        {
            p.Exiting = true;
            p.ExitBodyA = p.A.MessageBody;
            p.ExitBodyB = p.B.MessageBody;
        }
        else
        {
            Exits.Add(new Exit(p.A, p.B, p.A.MessageBody, p.B.MessageBody, p.HeardA, p.HeardB));
        }
    }

    /// <summary>Sends the messages of the pairs from <paramref name="from"/> on, each in its place. Handlers never add or drop pairs here; the list changes only in Collect.</summary>
    private static void Walk(int from)
    {
        for (var i = from; i < Overlaps.Count; i++)
        {
            Visit(Overlaps[i]);
        }
    }

    /// <summary>
    /// Visits only the pairs the collection listed; once a handler changes anything, the pairs after its own go the
    /// long way, as a quiet pair may be heard again.
    /// </summary>
    private static void VisitListed()
    {
        var at = visitsAt;
        for (var k = 0; k < visitCount; k++)
        {
            var i = visits[k];
            Visit(Overlaps[i]);
            if (World.Changes != at)
            {
                Walk(i + 1);
                return;
            }
        }
    }

    /// <summary>Sends one pair's message in its place.</summary>
    private static void Visit(TriggerPair p)
    {
        if (p.Exiting)
        {
            Send(new Exit(p.A, p.B, p.ExitBodyA, p.ExitBodyB, p.HeardA, p.HeardB));
            return;
        }

        if (!p.Entering && p.Alive && (p.PlannedAt == World.Changes || Plan(p)) && p.Planned)
        {
            Stay(p);
            return;
        }

        if (!Current(p))
        {
            return;
        }

        var e = p.Entering ? TriggerEvent.Enter : TriggerEvent.Stay;
        if (p.Entering)
        {
            p.HeardA = true;
        }

        Send(e, p.A, p.B, p.A.MessageBody);
        if (!Current(p))
        {
            return;
        }

        if (p.Entering)
        {
            p.HeardB = true;
        }

        Send(e, p.B, p.A, p.B.MessageBody);
    }

    /// <summary>
    /// After a delivery of nothing but planned Stays during which nothing changed, lays those Stays out in one
    /// flat list, so the steps after it send them without visiting the pairs while nothing changes.
    /// </summary>
    private static void MakePlan()
    {
        var changes = World.Changes;
        var count = 0;
        for (var i = 0; i < Overlaps.Count; i++)
        {
            var p = Overlaps[i];
            if (!p.Planned || p.PlannedAt != changes)
            {
                return;
            }

            count += (p.StayToA != null ? 1 : 0) + (p.StayToB != null ? 1 : 0);
        }

        if (planned.Length < count)
        {
            planned = new Component[count];
            plannedOthers = new Collider2D[count];
            plannedPairs = new int[count];
        }

        plannedCount = 0;
        for (var i = 0; i < Overlaps.Count; i++)
        {
            var p = Overlaps[i];
            if (p.StayToA is { } a)
            {
                AddPlanned(a, p.B, i * 2);
            }

            if (p.StayToB is { } b)
            {
                AddPlanned(b, p.A, i * 2 + 1);
            }
        }

        Array.Clear(planned, plannedCount, planned.Length - plannedCount);
        Array.Clear(plannedOthers, plannedCount, plannedOthers.Length - plannedCount);
        plannedAt = changes;
        planReady = true;
    }

    private static void AddPlanned(Component receiver, Collider2D other, int place)
    {
        planned[plannedCount] = receiver;
        plannedOthers[plannedCount] = other;
        plannedPairs[plannedCount++] = place;
    }

    /// <summary>The laid-out Stays; a handler that changes anything sends the rest the long way, from where it was.</summary>
    private static void DeliverPlanned()
    {
        var at = plannedAt;
        var k = 0;
        while (k < plannedCount)
        {
            // One guard around the loop keeps the calls cheap; a handler that throws is logged and the rest go on.
            try
            {
                for (; k < plannedCount && planReady && World.Changes == at; k++)
                {
                    planned[k].OnTriggerStay2D(plannedOthers[k]);
                }
            }
            catch (Exception ex)
            {
                StayFailed(planned[k], ex);
                k++;
            }

            if (k > 0 && (!planReady || World.Changes != at))
            {
                Resume(k - 1);
                return;
            }
        }
    }

    /// <summary>Carries on the long way after the laid-out Stay <paramref name="k"/>, whose handler changed something.</summary>
    private static void Resume(int k)
    {
        var i = plannedPairs[k] >> 1;
        var p = Overlaps[i];
        if ((plannedPairs[k] & 1) == 0 && Current(p))
        {
            Send(TriggerEvent.Stay, p.B, p.A, p.B.MessageBody);
        }

        Walk(i + 1);
    }

    /// <summary>
    /// Notes who a Stay of <paramref name="p"/> reaches while nothing changes, so steps after this one send it
    /// without asking objects and receiver lists again. False when the overlap is no longer current.
    /// </summary>
    private static bool Plan(TriggerPair p)
    {
        if (!Current(p))
        {
            return false;
        }

        p.PlannedAt = World.Changes;
        p.Planned = Sole(p.A, out var toA) & Sole(p.B, out var toB);
        p.StayToA = toA;
        p.StayToB = toB;
        return true;
    }

    private static bool Sole(Collider2D self, out Component? sole)
    {
        var own = self.GameObject;
        var bodyGo = self.MessageBody?.GameObject;
        return self.Receivers.Sole(TriggerEvent.Stay, own, bodyGo == own ? null : bodyGo, out sole);
    }

    /// <summary>A planned Stay; a handler that changes anything sends the rest the long way.</summary>
    private static void Stay(TriggerPair p)
    {
        // The guards sit here rather than in a helper: two calls fewer for every pair of a moving board.
        var planned = p.PlannedAt;
        if (p.StayToA is { } a)
        {
            try
            {
                a.OnTriggerStay2D(p.B);
            }
            catch (Exception ex)
            {
                StayFailed(a, ex);
            }
        }

        if (World.Changes != planned)
        {
            if (Current(p))
            {
                Send(TriggerEvent.Stay, p.B, p.A, p.B.MessageBody);
            }

            return;
        }

        if (p.StayToB is { } b && p.Alive)
        {
            try
            {
                b.OnTriggerStay2D(p.A);
            }
            catch (Exception ex)
            {
                StayFailed(b, ex);
            }
        }
    }

    private static void StayFailed(Component c, Exception ex) =>
        Log.Error($"{c.GetType().Name}.OnTriggerStay2D on {c.GameObject.Name} failed: {ex}");

    /// <summary>Enter and Stay go out only while the overlap lasts and both sides exist.</summary>
    private static bool Current(TriggerPair p) => p.Alive && p.A.Exists() && p.B.Exists();

    private static void Send(in Exit x)
    {
        if (x.ToA)
        {
            Send(TriggerEvent.Exit, x.A, x.B, x.BodyA);
        }

        if (x.ToB)
        {
            Send(TriggerEvent.Exit, x.B, x.A, x.BodyB);
        }
    }

    /// <summary>To the components of the collider's object, then of its rigidbody's object.</summary>
    private static void Send(TriggerEvent e, Collider2D self, Collider2D other, Rigidbody2D? body)
    {
        var own = self.GameObject;
        var bodyGo = body?.GameObject;
        self.Receivers.Send(e, own, bodyGo == own ? null : bodyGo, other);
    }

    private static int CompareAge(TriggerPair x, TriggerPair y)
    {
        var byA = x.A.Id.CompareTo(y.A.Id);
        return byA != 0 ? byA : x.B.Id.CompareTo(y.B.Id);
    }

    /// <summary>An ended overlap and which sides to tell.</summary>
    private readonly record struct Exit(Collider2D A, Collider2D B, Rigidbody2D? BodyA, Rigidbody2D? BodyB, bool ToA, bool ToB);
}
