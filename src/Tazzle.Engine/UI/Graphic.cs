namespace Tazzle.Engine;

/// <summary>Something a canvas draws inside its rect: the base of <see cref="Image"/> and <see cref="Text"/>.</summary>
public abstract class Graphic : Component
{
    private bool raycastTarget = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on this graphic's rect lands on it (transparent colour or not).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            raycastTarget = value;
            UiQuery.Changed();
        }
    }

    /// <summary>Multiplied into the colour when drawn; a button's press and disabled feedback.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a RectTransform; create the object with GameObject.Create<RectTransform>.");

    /// <summary>Colour alpha times the alpha of every canvas group on this object and above.</summary>
    public float EffectiveAlpha => Color.A * CanvasGroup.AlphaAt(Transform);

    /// <summary>The colour to draw: colour times tint, with the effective alpha.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, EffectiveAlpha * Tint.A);
}
