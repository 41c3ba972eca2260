using System.Runtime.CompilerServices;

namespace Tazzle.Engine;

/// <summary>Two colliders, at least one a trigger, that overlap. <see cref="A"/> is the older collider.</summary>
internal sealed class TriggerPair
{
    public Collider2D A { get; private set; } = null!;

    public Collider2D B { get; private set; } = null!;

    public bool Alive { get; set; }

    public int SeenAt { get; set; }

    /// <summary>Each side hears Exit only if it heard Enter.</summary>
    public bool HeardA { get; set; }

    public bool HeardB { get; set; }

    /// <summary>Began in the last pass: the next delivery sends Enter in this pair's place instead of Stay.</summary>
    public bool Entering { get; set; }

    /// <summary>Ended by the last pass: the next delivery sends Exit in this pair's place.</summary>
    public bool Exiting { get; set; }

    /// <summary>The rigidbodies the sides had when the overlap ended; their objects hear the Exit.</summary>
    public Rigidbody2D? ExitBodyA { get; set; }

    public Rigidbody2D? ExitBodyB { get; set; }

    /// <summary>
    /// The value of <see cref="World.Changes"/> when <see cref="StayToA"/> and <see cref="StayToB"/> were taken;
    /// while it holds, a Stay reaches exactly them.
    /// </summary>
    public int PlannedAt { get; set; }

    /// <summary>False while no plan was taken or a side has more than one listener.</summary>
    public bool Planned { get; set; }

    public Component? StayToA { get; set; }

    public Component? StayToB { get; set; }

    /// <summary>Lets go of both sides as the pair goes back to the pool: a pooled pair must not keep a destroyed ball alive.</summary>
    public void Forget()
    {
        A = null!;
        B = null!;
        ExitBodyA = null;
        ExitBodyB = null;
        StayToA = null;
        StayToB = null;
    }

    public void Begin(Collider2D a, Collider2D b, int step)
    {
        A = a;
        B = b;
        Alive = true;
        SeenAt = step;
        HeardA = false;
        HeardB = false;
        Entering = true;
        Exiting = false;
        ExitBodyA = null;
        ExitBodyB = null;
        Planned = false;
        PlannedAt = -1;
        StayToA = null;
        StayToB = null;
    }
}

/// <summary>
/// One collider's overlaps in the order they began, with the other side of each beside it in a flat array,
/// so the pass finds a known pair without touching the pairs and a contact walk copies one span.
/// </summary>
internal sealed class TriggerPairs
{
    // A collider with no overlap holds no arrays; they go back to the pool, so balls coming and going reuse the
    // same few instead of leaving theirs to the oldest generation.
    private static readonly Stack<(TriggerPair[] Pairs, Collider2D[] Others, int[] Hints)> Spare = new();
    private TriggerPair[] pairs = [];
    private Collider2D[] others = [];

    // The place each look-up of the last pass found, in the order they came: a board that moved a little asks for
    // the same pairs in the same order, and a right guess spares a search whose end the processor cannot foresee.
    private int[] hints = [];
    private int hintStep = -1;
    private int asked;

    public int Count { get; private set; }

    public TriggerPair this[int index] => pairs[index];

    public ReadOnlySpan<Collider2D> Others => others.AsSpan(0, Count);

    /// <summary>The pair with <paramref name="other"/>, asked by the overlap pass of <paramref name="step"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TriggerPair? With(Collider2D other, int step)
    {
        if (hintStep != step)
        {
            hintStep = step;
            asked = 0;
        }

        var k = asked++;
        var hinted = hints;
        if ((uint)k < (uint)hinted.Length)
        {
            var h = hinted[k];
            if ((uint)h < (uint)Count && others[h] == other)
            {
                return pairs[h];
            }
        }

        var known = others.AsSpan(0, Count);
        for (var i = 0; i < known.Length; i++)
        {
            if (known[i] == other)
            {
                if ((uint)k < (uint)hinted.Length)
                {
                    hinted[k] = i;
                }

                return pairs[i];
            }
        }

        return null;
    }

    /// <summary>Forgets the spare arrays.</summary>
    public static void ClearSpare() => Spare.Clear();

    public void Add(TriggerPair pair, Collider2D other)
    {
        if (pairs.Length == 0)
        {
            (pairs, others, hints) = Spare.Count > 0 ? Spare.Pop() : (new TriggerPair[4], new Collider2D[4], new int[4]);
        }
        else if (Count == pairs.Length)
        {
            Array.Resize(ref pairs, Count * 2);
            Array.Resize(ref others, Count * 2);
            Array.Resize(ref hints, Count * 2);
        }

        pairs[Count] = pair;
        others[Count++] = other;
    }

    public void Remove(TriggerPair pair)
    {
        var i = 0;
        while (i < Count && pairs[i] != pair)
        {
            i++;
        }

        if (i == Count)
        {
            return;
        }

        Count--;
        Array.Copy(pairs, i + 1, pairs, i, Count - i);
        Array.Copy(others, i + 1, others, i, Count - i);
        pairs[Count] = null!;
        others[Count] = null!;
        if (Count == 0)
        {
            Spare.Push((pairs, others, hints));
            pairs = [];
            others = [];
            hints = [];
        }
    }
}
