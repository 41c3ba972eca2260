namespace Tazzle.Engine;

/// <summary>
/// Draws a sprite at the object's world position, rotation and lossy scale, around the sprite's pivot;
/// at scale 1 the sprite is its pixel size divided by its pixels-per-unit.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    private protected override void Register() => RenderLists.Sprites.Add(this);

    private protected override void Unregister() => RenderLists.Sprites.Remove(this);
}
