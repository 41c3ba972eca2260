namespace Tazzle.Gameplay.Board;

/// <summary>Touching balls of one value in the current frame; rebuilt every frame by the chain manager.</summary>
public sealed class BallChain
{
    /// <summary>"Chain_" and the ball-list index of the ball whose processing created the chain; "" for the placeholder of a failed merge.</summary>
    public string Id = "";

    public readonly List<BallBehaviour> ChainLinks = [];

    public Color HighlightColor;

    /// <summary>False for rainbow chains, which are never highlighted.</summary>
    public bool CanHighlight = true;

    /// <summary>Whether the chain is in the manager's current <see cref="BallChainManager.Chains"/>.</summary>
    internal bool Listed;

    /// <summary>Palette entry of the ring this frame's highlight gave the chain; −1 before it has one.</summary>
    internal int RingIndex = -1;

    private Color madeWith;

    /// <summary>Adds the ball unless the chain already lists it.</summary>
    public void AddLink(BallBehaviour behaviour)
    {
        if (!Holds(behaviour))
        {
            ChainLinks.Add(behaviour);
        }
    }

    /// <summary>Adds a ball known to be in no chain yet (the first pass, before any rainbow joins chains).</summary>
    internal void AddNewLink(BallBehaviour behaviour) => ChainLinks.Add(behaviour);

    internal bool Holds(BallBehaviour behaviour)
    {
        var links = ChainLinks;
        for (var i = 0; i < links.Count; i++)
        {
            if (ReferenceEquals(links[i], behaviour))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Back to the colour the chain was made with and no ring, as a rebuild leaves it.</summary>
    internal void Restart()
    {
        HighlightColor = madeWith;
        RingIndex = -1;
    }

    internal void Reset(string id, Color color)
    {
        Id = id;
        HighlightColor = color;
        madeWith = color;
        CanHighlight = true;
        Listed = false;
        RingIndex = -1;
        ChainLinks.Clear();
    }
}
