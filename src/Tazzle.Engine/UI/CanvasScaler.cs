using System.Numerics;

namespace Tazzle.Engine;

public enum ScreenMatchMode
{
    /// <summary>Blends the width and height ratios (in log space) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller ratio: the whole reference layout stays on screen.</summary>
    Expand,

    /// <summary>The larger ratio: the reference layout fills the screen, cropping one axis.</summary>
    Shrink,
}

/// <summary>Scales its canvas so a layout made for <see cref="ReferenceResolution"/> fits the canvas's screen area.</summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(540, 960);

    private Vector2 referenceResolution = DefaultReferenceResolution;
    private float matchWidthOrHeight;
    private ScreenMatchMode screenMatchMode;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = value;
            Canvas.LayoutChanged();
        }
    }

    /// <summary>0 follows the width, 1 the height; values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Canvas.LayoutChanged();
        }
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => screenMatchMode;
        set
        {
            screenMatchMode = value;
            Canvas.LayoutChanged();
        }
    }

    /// <summary>
    /// Draws the canvas's texts at least at <see cref="ReadableText"/>'s size for the screen, however small the scale
    /// makes them: a text's size grows to reach it, so it may need more room in its rect than at the reference resolution.
    /// </summary>
    public bool KeepTextReadable { get; set; }

    /// <summary>Screen pixels per reference unit for the canvas's area; 1 when the reference resolution or the area is unusable.</summary>
    public float ScaleFactor
    {
        get
        {
            var area = GetComponent<Canvas>()?.AreaOnScreen ?? new Rect(0, 0, Screen.Width, Screen.Height);
            if (!(referenceResolution.X > 0 && referenceResolution.Y > 0 && area.Width > 0 && area.Height > 0))
            {
                return 1f;
            }

            var w = area.Width / referenceResolution.X;
            var h = area.Height / referenceResolution.Y;
            return screenMatchMode switch
            {
                ScreenMatchMode.Expand => Math.Min(w, h),
                ScreenMatchMode.Shrink => Math.Max(w, h),
                _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), matchWidthOrHeight)),
            };
        }
    }

    protected internal override void Awake() => Canvas.LayoutChanged();

    protected internal override void OnDestroy() => Canvas.LayoutChanged();
}
