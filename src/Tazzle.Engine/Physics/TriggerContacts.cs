namespace Tazzle.Engine;

/// <summary>Two colliders, at least one a trigger, that overlap. <see cref="A"/> is the older collider.</summary>
internal sealed class TriggerPair
{
    public Collider2D A { get; private set; } = null!;

    public Collider2D B { get; private set; } = null!;

    public bool Alive { get; set; }

    /// <summary>Told apart from an earlier use of the same pooled pair.</summary>
    public int Generation { get; private set; }

    public int SeenAt { get; set; }

    /// <summary>Each side hears Exit only if it heard Enter.</summary>
    public bool HeardA { get; set; }

    public bool HeardB { get; set; }

    public Collider2D Other(Collider2D c) => c == A ? B : A;

    public void Begin(Collider2D a, Collider2D b, int step)
    {
        A = a;
        B = b;
        Alive = true;
        Generation++;
        SeenAt = step;
        HeardA = false;
        HeardB = false;
    }
}

internal enum TriggerEvent : byte
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// Turns the overlaps <see cref="TriggerOverlaps"/> reports into Enter/Stay/Exit messages. Pairs keep the order in
/// which they began (pairs of one step by collider age), so messages go out in a stable order.
/// Overlaps ended by a disable or destroy between steps queue their Exit for delivery after the next step.
/// </summary>
internal static class TriggerContacts
{
    private static readonly List<TriggerPair> Overlaps = [];
    private static readonly List<TriggerPair> Began = [];
    private static readonly Stack<TriggerPair> Pool = new();
    private static readonly List<Message> Messages = [];
    private static readonly Comparison<TriggerPair> ByAge = CompareAge;

    /// <summary>
    /// Queues this step's messages once its overlaps were reported; with <paramref name="found"/> false no
    /// pass ran and every overlap carries on.
    /// </summary>
    public static void Collect(int step, bool found)
    {
        var kept = 0;
        for (var i = 0; i < Overlaps.Count; i++)
        {
            var p = Overlaps[i];
            if (found && p.Alive && p.SeenAt != step)
            {
                EndPair(p);
            }

            if (!p.Alive)
            {
                Pool.Push(p);
                continue;
            }

            Messages.Add(new Message(TriggerEvent.Stay, p.A, p.B, p.A.MessageBody, p.B.MessageBody, p, p.Generation, true, true));
            Overlaps[kept++] = p;
        }

        Overlaps.RemoveRange(kept, Overlaps.Count - kept);
        if (Began.Count > 1)
        {
            Began.Sort(ByAge);
        }

        foreach (var p in Began)
        {
            Overlaps.Add(p);
            Messages.Add(new Message(TriggerEvent.Enter, p.A, p.B, p.A.MessageBody, p.B.MessageBody, p, p.Generation, true, true));
        }

        Began.Clear();
    }

    /// <summary>Ends every overlap of <paramref name="c"/>; both sides hear Exit with the next delivery.</summary>
    public static void End(Collider2D c)
    {
        while (c.Pairs.Count > 0)
        {
            EndPair(c.Pairs[0]);
        }
    }

    /// <summary>
    /// Sends the queued messages. Handlers may destroy, deactivate or create objects: an overlap ended
    /// by a handler gets no more Stay, its Exit joins the end of this delivery; a side already destroyed
    /// when its Enter comes up hears neither Enter nor Exit.
    /// </summary>
    public static void Deliver()
    {
        for (var i = 0; i < Messages.Count; i++)
        {
            var m = Messages[i];
            if (m.Pair == null)
            {
                if (m.ToA)
                {
                    Send(m.Event, m.A, m.B, m.BodyA);
                }

                if (m.ToB)
                {
                    Send(m.Event, m.B, m.A, m.BodyB);
                }

                continue;
            }

            if (!Current(m))
            {
                continue;
            }

            if (m.Event == TriggerEvent.Enter)
            {
                m.Pair.HeardA = true;
            }

            Send(m.Event, m.A, m.B, m.BodyA);
            if (!Current(m))
            {
                continue;
            }

            if (m.Event == TriggerEvent.Enter)
            {
                m.Pair.HeardB = true;
            }

            Send(m.Event, m.B, m.A, m.BodyB);
        }

        Messages.Clear();
    }

    public static void Clear()
    {
        Overlaps.Clear();
        Began.Clear();
        Pool.Clear();
        Messages.Clear();
    }

    /// <summary>Colliders <paramref name="a"/> and <paramref name="b"/> overlap in this step.</summary>
    public static void Touch(Collider2D a, Collider2D b, int step)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        // A wall can touch many triggers; the shorter of the two lists is searched.
        var (pairs, other) = a.Pairs.Count <= b.Pairs.Count ? (a.Pairs, b) : (b.Pairs, a);
        for (var i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.A == other || p.B == other)
            {
                p.SeenAt = step;
                return;
            }
        }

        var pair = Pool.Count > 0 ? Pool.Pop() : new TriggerPair();
        pair.Begin(a, b, step);
        a.Pairs.Add(pair);
        b.Pairs.Add(pair);
        Began.Add(pair);
    }

    private static void EndPair(TriggerPair p)
    {
        p.Alive = false;
        p.A.Pairs.Remove(p);
        p.B.Pairs.Remove(p);
        if (p.HeardA || p.HeardB)
        {
            Messages.Add(new Message(TriggerEvent.Exit, p.A, p.B, p.A.MessageBody, p.B.MessageBody, null, 0, p.HeardA, p.HeardB));
        }
    }

    /// <summary>Enter and Stay go out only while the overlap lasts and both sides exist.</summary>
    private static bool Current(in Message m) =>
        m.Pair!.Alive && m.Pair.Generation == m.Generation && m.A.Exists() && m.B.Exists();

    /// <summary>
    /// To the components of the collider's object, then of its rigidbody's object. As in the component
    /// model this engine follows, disabled components hear trigger messages too; inactive objects do not.
    /// </summary>
    private static void Send(TriggerEvent e, Collider2D self, Collider2D other, Rigidbody2D? body)
    {
        var own = self.GameObject;
        SendTo(e, own, self.OwnReceivers, other);
        if (body != null && body.GameObject != own)
        {
            SendTo(e, body.GameObject, self.BodyReceivers, other);
        }
    }

    private static void SendTo(TriggerEvent e, GameObject go, TriggerReceivers cache, Collider2D other)
    {
        var receivers = cache.Of(go, e);
        for (var i = 0; i < receivers.Count; i++)
        {
            if (!go.ActiveInHierarchy)
            {
                return;
            }

            var c = receivers[i];
            if (c.DestroyRequested || !c.Awoken)
            {
                continue;
            }

            try
            {
                switch (e)
                {
                    case TriggerEvent.Enter:
                        c.OnTriggerEnter2D(other);
                        break;
                    case TriggerEvent.Stay:
                        c.OnTriggerStay2D(other);
                        break;
                    default:
                        c.OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name}.OnTrigger{e}2D on {go.Name} failed: {ex}");
            }
        }
    }

    private static int CompareAge(TriggerPair x, TriggerPair y)
    {
        var byA = x.A.Id.CompareTo(y.A.Id);
        return byA != 0 ? byA : x.B.Id.CompareTo(y.B.Id);
    }

    /// <summary>Enter and Stay carry their pair; Exit carries which sides to tell.</summary>
    private readonly record struct Message(
        TriggerEvent Event, Collider2D A, Collider2D B, Rigidbody2D? BodyA, Rigidbody2D? BodyB, TriggerPair? Pair, int Generation, bool ToA, bool ToB);
}
