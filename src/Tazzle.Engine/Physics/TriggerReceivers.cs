namespace Tazzle.Engine;

/// <summary>
/// The components that hear one collider's trigger messages, per message: those of its own object that
/// override it, then those of its rigidbody's object when that is another object. Kept in flat arrays and
/// rebuilt when either object's component list changed since the last use, so a collider that nobody
/// listens to costs one check.
/// </summary>
internal sealed class TriggerReceivers
{
    private const int Events = 3;
    [KeptAcrossResets("which trigger messages a component type overrides, looked up once per type: a fact of the code, alike in every run")]
    private static readonly Dictionary<Type, Heard> Overrides = [];
    private readonly Component[][] own = NewLists();
    private readonly Component[][] body = NewLists();
    private readonly int[] ownCount = new int[Events];
    private readonly int[] bodyCount = new int[Events];
    private GameObject? ownObject;
    private GameObject? bodyObject;
    private int ownVersion;
    private int bodyVersion;

    /// <summary>
    /// Sends <paramref name="e"/> to the receivers on <paramref name="go"/>, then on <paramref name="bodyGo"/>
    /// (null when the rigidbody sits on <paramref name="go"/> or there is none). Disabled components hear
    /// trigger messages too, as in the component model this engine follows; inactive objects do not.
    /// </summary>
    public void Send(TriggerEvent e, GameObject go, GameObject? bodyGo, Collider2D other)
    {
        Refresh(go, bodyGo);

        var i = (int)e;
        if (ownCount[i] > 0)
        {
            SendTo(e, go, own[i], ownCount[i], other);
        }

        if (bodyGo != null && bodyCount[i] > 0)
        {
            SendTo(e, bodyGo, body[i], bodyCount[i], other);
        }
    }

    /// <summary>
    /// The one component that <paramref name="e"/> would reach now, or null when none would; false when more
    /// than one would.
    /// </summary>
    public bool Sole(TriggerEvent e, GameObject go, GameObject? bodyGo, out Component? sole)
    {
        Refresh(go, bodyGo);

        var i = (int)e;
        sole = null;
        var found = 0;
        if (go.ActiveInHierarchy)
        {
            found += Hearing(e, own[i], ownCount[i], ref sole);
        }

        if (bodyGo is { ActiveInHierarchy: true })
        {
            found += Hearing(e, body[i], bodyCount[i], ref sole);
        }

        return found <= 1;
    }

    private static int Hearing(TriggerEvent e, Component[] receivers, int count, ref Component? last)
    {
        var found = 0;
        for (var i = 0; i < count; i++)
        {
            var c = receivers[i];
            if (!c.DestroyRequested && c.Awoken && (e != TriggerEvent.Stay || c.WantsTriggerStay))
            {
                last = c;
                found++;
            }
        }

        return found;
    }

    private static Component[][] NewLists() => [[], [], []];

    private static void SendTo(TriggerEvent e, GameObject go, Component[] receivers, int count, Collider2D other)
    {
        for (var i = 0; i < count; i++)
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
                        if (c.WantsTriggerStay)
                        {
                            c.OnTriggerStay2D(other);
                        }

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

    private static Heard Handles(Type type)
    {
        if (!Overrides.TryGetValue(type, out var handles))
        {
            handles = new Heard(World.IsOverridden(type, nameof(Component.OnTriggerEnter2D), [typeof(Collider2D)]),
                World.IsOverridden(type, nameof(Component.OnTriggerStay2D), [typeof(Collider2D)]),
                World.IsOverridden(type, nameof(Component.OnTriggerExit2D), [typeof(Collider2D)]));
            Overrides[type] = handles;
        }

        return handles;
    }

    private static void Fill(GameObject? go, Component[][] lists, int[] counts)
    {
        Array.Clear(counts);
        foreach (var list in lists)
        {
            Array.Clear(list);
        }

        if (go == null)
        {
            return;
        }

        foreach (var c in go.Components)
        {
            var (onEnter, onStay, onExit) = Handles(c.GetType());
            Add(lists, counts, TriggerEvent.Enter, onEnter, c);
            Add(lists, counts, TriggerEvent.Stay, onStay, c);
            Add(lists, counts, TriggerEvent.Exit, onExit, c);
        }
    }

    private static void Add(Component[][] lists, int[] counts, TriggerEvent e, bool handles, Component c)
    {
        if (!handles)
        {
            return;
        }

        var i = (int)e;
        if (counts[i] == lists[i].Length)
        {
            Array.Resize(ref lists[i], Math.Max(2, counts[i] * 2));
        }

        lists[i][counts[i]++] = c;
    }

    private void Refresh(GameObject go, GameObject? bodyGo)
    {
        if (go != ownObject || go.ComponentsVersion != ownVersion || bodyGo != bodyObject
            || (bodyGo != null && bodyGo.ComponentsVersion != bodyVersion))
        {
            Rebuild(go, bodyGo);
        }
    }

    private void Rebuild(GameObject go, GameObject? bodyGo)
    {
        ownObject = go;
        ownVersion = go.ComponentsVersion;
        bodyObject = bodyGo;
        bodyVersion = bodyGo?.ComponentsVersion ?? 0;
        Fill(go, own, ownCount);
        Fill(bodyGo, body, bodyCount);
    }

    /// <summary>Which trigger messages a component type overrides; a class, so the table is one the runtime has compiled ahead.</summary>
    private sealed record Heard(bool Enter, bool Stay, bool Exit);
}
