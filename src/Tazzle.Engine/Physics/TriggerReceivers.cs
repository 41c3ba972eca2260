namespace Tazzle.Engine;

/// <summary>
/// The components of one object that override each trigger message, so delivery skips the rest. Rebuilt
/// when the object's component list changed since the last use.
/// </summary>
internal sealed class TriggerReceivers
{
    private static readonly Dictionary<Type, (bool Enter, bool Stay, bool Exit)> Overrides = [];
    private static readonly Type[] TriggerSignature = [typeof(Collider2D)];
    private readonly List<Component> enter = [];
    private readonly List<Component> stay = [];
    private readonly List<Component> exit = [];
    private GameObject? owner;
    private int version;

    public List<Component> Of(GameObject go, TriggerEvent e)
    {
        if (go != owner || go.ComponentsVersion != version)
        {
            Rebuild(go);
        }

        return e switch
        {
            TriggerEvent.Enter => enter,
            TriggerEvent.Stay => stay,
            _ => exit,
        };
    }

    private static (bool Enter, bool Stay, bool Exit) Handles(Type type)
    {
        if (!Overrides.TryGetValue(type, out var handles))
        {
            handles = (World.IsOverridden(type, nameof(Component.OnTriggerEnter2D), TriggerSignature),
                World.IsOverridden(type, nameof(Component.OnTriggerStay2D), TriggerSignature),
                World.IsOverridden(type, nameof(Component.OnTriggerExit2D), TriggerSignature));
            Overrides[type] = handles;
        }

        return handles;
    }

    private void Rebuild(GameObject go)
    {
        owner = go;
        version = go.ComponentsVersion;
        enter.Clear();
        stay.Clear();
        exit.Clear();
        foreach (var c in go.Components)
        {
            var (onEnter, onStay, onExit) = Handles(c.GetType());
            if (onEnter)
            {
                enter.Add(c);
            }

            if (onStay)
            {
                stay.Add(c);
            }

            if (onExit)
            {
                exit.Add(c);
            }
        }
    }
}
