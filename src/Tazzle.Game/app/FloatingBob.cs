using System.Numerics;

namespace Tazzle.App;

/// <summary>Lets a UI element float gently up and down about where it was placed, on unscaled time.</summary>
public sealed class FloatingBob : Component
{
    public float Amplitude = 6f;
    public float Period = 2.4f;
    public float Phase;

    private RectTransform? rect;
    private Vector2 home;

    protected override void Start()
    {
        rect = Transform as RectTransform;
        home = rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (rect == null)
        {
            return;
        }

        rect.AnchoredPosition = home + new Vector2(0f, SineBob.Offset(Time.UnscaledNow, Amplitude, Period, Phase));
    }
}
