namespace Tazzle.Engine;

/// <summary>Something the host draws in the world; listed in <see cref="RenderLists"/> while enabled.</summary>
public abstract class Renderer : Component
{
    internal int ListIndex = -1;

    /// <summary>Draw order: lower first; ties go to the one enabled first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Order in which renderers were enabled, the last tie-break of the draw order.</summary>
    public long Sequence { get; internal set; }

    protected internal override void OnEnable() => Register();

    protected internal override void OnDisable() => Unregister();

    private protected abstract void Register();

    private protected abstract void Unregister();
}
