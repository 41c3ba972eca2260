using System.Numerics;
using Tazzle.Content.Art;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// Keeps a ball's number readable whatever record it shows: the text shrinks with more digits, is dark on
/// light balls and light on dark ones, and stays upright while the ball rolls. Records change in play
/// (doubling, a rainbow blast). A ball flying into a merge fades its number out on the way.
/// </summary>
public sealed class BallLabel : Component
{
    /// <summary>Text height for one or two digits, in the ball's local units.</summary>
    public const float LargestSize = 2.3f;

    /// <summary>Width the number may take across the ball, in the ball's local units.</summary>
    public const float TextWidth = 3.9f;

    /// <summary>Width of one digit of the bold world font, relative to its size.</summary>
    private const float DigitWidth = 0.68f;

    private static readonly Color LightText = Color.White;

    public BallBehaviour? Ball;
    public TextMesh? Text;

    private SO_Ball? shown;
    private float opacity = 1f;
    private int uprightAt = -1;

    public static float SizeFor(int value)
    {
        var digits = value.ToString(GameConstants.NumberSpacingCulture).Length;
        return MathF.Min(LargestSize, TextWidth / (DigitWidth * digits));
    }

    /// <summary>Whichever of the dark and the light text colour stands out more against <paramref name="ball"/>.</summary>
    public static Color ColorOn(Color ball) => Contrast(ball, Palette.Balls.DarkText) >= Contrast(ball, LightText) ? Palette.Balls.DarkText : LightText;

    /// <summary>Contrast ratio of two colours by their relative luminance in linear light: 1 (none) to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = RelativeLuminance(a);
        var lb = RelativeLuminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float RelativeLuminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>Fades the number out over <paramref name="seconds"/>.</summary>
    public void FadeOut(float seconds) => Tween.Float(1f, 0f, seconds, a =>
    {
        opacity = a;
        if (Text != null)
        {
            Text.Color = Text.Color.WithAlpha(a);
        }
    }).SetTarget(GameObject);

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (Ball != null && Ball.BallData != shown)
        {
            Apply();
        }

        // Only a move of the label or its ball can turn it; upright, its own angle undoes its parents'.
        var t = Transform;
        if (t.Version != uprightAt)
        {
            var local = t.LocalEulerAngles;
            var parents = t.Parent?.EulerAngles.Z ?? 0f;
            if (local.Z + parents != 0f)
            {
                t.LocalEulerAngles = new Vector3(local.X, local.Y, 0f - parents);
            }

            uprightAt = t.Version;
        }
    }

    private void Apply()
    {
        if (Ball == null || Text == null)
        {
            return;
        }

        shown = Ball.BallData;
        Text.CharacterSize = SizeFor(shown.BallValue);
        Text.Color = ColorOn(shown.EffectColor).WithAlpha(opacity);
    }
}
