namespace Tazzle.Engine;

/// <summary>Text drawn in the world (the numbers on balls), placed by <see cref="Anchor"/> at the object's position.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";

    /// <summary>Font size in world units at scale 1 (about the height of a line).</summary>
    public float CharacterSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    private protected override void Register() => RenderLists.TextMeshes.Add(this);

    private protected override void Unregister() => RenderLists.TextMeshes.Remove(this);
}
