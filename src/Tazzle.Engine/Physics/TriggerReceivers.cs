namespace Tazzle.Engine;

/// <summary>
/// The components that hear one collider's trigger messages: those of its own object that override one,
/// then those of its rigidbody's object when that is another object, each with the messages it hears. Kept
/// in one flat array per object (a ball's collider makes one of these, so it stays small) and rebuilt when
/// either object's component list changed since the last use, so a collider that nobody listens to costs
/// one check.
/// </summary>
internal sealed class TriggerReceivers
{
    [KeptAcrossResets("which trigger messages a component type overrides, looked up once per type: a fact of the code, alike in every run")]
    private static readonly Dictionary<Type, Heard> Overrides = [];
    private Hearer[] own = [];
    private Hearer[] body = [];
    private int ownCount;
    private int bodyCount;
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
        if (ownCount > 0)
        {
            SendTo(e, go, own, ownCount, other);
        }

        if (bodyGo != null && bodyCount > 0)
        {
            SendTo(e, bodyGo, body, bodyCount, other);
        }
    }

    /// <summary>
    /// The one component that <paramref name="e"/> would reach now, or null when none would; false when more
    /// than one would.
    /// </summary>
    public bool Sole(TriggerEvent e, GameObject go, GameObject? bodyGo, out Component? sole)
    {
        Refresh(go, bodyGo);
        sole = null;
        var found = 0;
        if (go.ActiveInHierarchy)
        {
            found += Hearing(e, own, ownCount, ref sole);
        }

        if (bodyGo is { ActiveInHierarchy: true })
        {
            found += Hearing(e, body, bodyCount, ref sole);
        }

        return found <= 1;
    }

    private static int Hearing(TriggerEvent e, Hearer[] receivers, int count, ref Component? last)
    {
        var found = 0;
        for (var i = 0; i < count; i++)
        {
            var (c, heard) = receivers[i];
            if (heard.Hears(e) && !c.DestroyRequested && c.Awoken && (e != TriggerEvent.Stay || c.WantsTriggerStay))
            {
                last = c;
                found++;
            }
        }

        return found;
    }

    private static void SendTo(TriggerEvent e, GameObject go, Hearer[] receivers, int count, Collider2D other)
    {
        for (var i = 0; i < count; i++)
        {
            var (c, heard) = receivers[i];
            if (!heard.Hears(e))
            {
                continue;
            }

            if (!go.ActiveInHierarchy)
            {
                return;
            }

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

    /// <summary>Lists the components of <paramref name="go"/> that hear any trigger message into <paramref name="list"/>, in their order, and returns how many.</summary>
    private static int Fill(GameObject? go, ref Hearer[] list)
    {
        var count = 0;
        if (go != null)
        {
            foreach (var c in go.Components)
            {
                if (Handles(c.GetType()).Any)
                {
                    count++;
                }
            }
        }

        if (count > list.Length)
        {
            list = new Hearer[count];
        }

        // Cleared past the end too, so a component that left is not kept alive here.
        Array.Clear(list);
        if (count == 0)
        {
            return 0;
        }

        var at = 0;
        foreach (var c in go!.Components)
        {
            var heard = Handles(c.GetType());
            if (heard.Any)
            {
                list[at++] = new Hearer(c, heard);
            }
        }

        return count;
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
        ownCount = Fill(go, ref own);
        bodyCount = Fill(bodyGo, ref body);
    }

    /// <summary>A component that hears trigger messages, with those it hears.</summary>
    private readonly record struct Hearer(Component Component, Heard Heard);

    /// <summary>Which trigger messages a component type overrides; a class, so the table is one the runtime has compiled ahead.</summary>
    private sealed record Heard(bool Enter, bool Stay, bool Exit)
    {
        public bool Any => Enter || Stay || Exit;

        public bool Hears(TriggerEvent e) => e switch
        {
            TriggerEvent.Enter => Enter,
            TriggerEvent.Stay => Stay,
            _ => Exit,
        };
    }
}
