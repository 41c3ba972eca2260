using Tazzle.Gameplay.Board;

namespace Tazzle.Content;

/// <summary>
/// Keeps a ball's number readable whatever record it shows: the text shrinks with more digits, and is
/// dark on light balls and light on dark ones. Records change in play (doubling, a rainbow blast).
/// </summary>
public sealed class BallLabel : Component
{
    /// <summary>Text height for one or two digits, in the ball's local units.</summary>
    public const float LargestSize = 2.3f;

    /// <summary>Width the number may take across the ball, in the ball's local units.</summary>
    public const float TextWidth = 3.9f;

    /// <summary>Width of one digit of the bold world font, relative to its size.</summary>
    private const float DigitWidth = 0.68f;

    private const float LightBallLuminance = 0.5f;
    private static readonly Color DarkText = Color.FromHex("#1B1B2F");
    private static readonly Color LightText = Color.White;

    public BallBehaviour? Ball;
    public TextMesh? Text;

    private SO_Ball? shown;

    public static float SizeFor(int value)
    {
        var digits = value.ToString(GameConstants.NumberSpacingCulture).Length;
        return MathF.Min(LargestSize, TextWidth / (DigitWidth * digits));
    }

    public static Color ColorOn(Color ball) => ball.Luminance > LightBallLuminance ? DarkText : LightText;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (Ball != null && Ball.BallData != shown)
        {
            Apply();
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
        Text.Color = ColorOn(shown.EffectColor);
    }
}
