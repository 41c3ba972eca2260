namespace Tazzle.Engine;

/// <summary>
/// Draws the renderers of its object and of the objects under it as one unit: one after another, at the group's place
/// among the other renderers (its sorting order, then the order groups and renderers were enabled in), and by their own
/// sorting order inside it. A renderer belongs to the nearest group above it, its own object's included, so a part can
/// leave its object's group with a group of its own.
/// </summary>
public sealed class SortingGroup : Component
{
    /// <summary>The group's place among the other renderers and groups: lower first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Order in which groups and renderers were enabled, the tie-break among equal sorting orders.</summary>
    public long Sequence { get; private set; }

    protected internal override void OnEnable() => Sequence = RenderLists.NextSequence();
}
