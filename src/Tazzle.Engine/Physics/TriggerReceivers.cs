namespace Tazzle.Engine;

/// <summary>
/// The components of one object that override a trigger message, so delivery skips the rest. Checked
/// against the object's component list on every use and rebuilt when that list changed.
/// </summary>
internal sealed class TriggerReceivers
{
    private static readonly Dictionary<Type, bool> HandlesTriggers = [];
    private static readonly Type[] TriggerSignature = [typeof(Collider2D)];
    private readonly List<Component> receivers = [];
    private Component[] snapshot = [];
    private GameObject? owner;

    public List<Component> Of(GameObject go)
    {
        if (go != owner || !Matches(go.Components))
        {
            Rebuild(go);
        }

        return receivers;
    }

    private static bool Handles(Type type)
    {
        if (!HandlesTriggers.TryGetValue(type, out var handles))
        {
            handles = World.IsOverridden(type, nameof(Component.OnTriggerEnter2D), TriggerSignature)
                || World.IsOverridden(type, nameof(Component.OnTriggerStay2D), TriggerSignature)
                || World.IsOverridden(type, nameof(Component.OnTriggerExit2D), TriggerSignature);
            HandlesTriggers[type] = handles;
        }

        return handles;
    }

    private bool Matches(List<Component> components)
    {
        if (components.Count != snapshot.Length)
        {
            return false;
        }

        for (var i = 0; i < snapshot.Length; i++)
        {
            if (components[i] != snapshot[i])
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild(GameObject go)
    {
        owner = go;
        snapshot = go.Components.ToArray();
        receivers.Clear();
        foreach (var c in snapshot)
        {
            if (Handles(c.GetType()))
            {
                receivers.Add(c);
            }
        }
    }
}
