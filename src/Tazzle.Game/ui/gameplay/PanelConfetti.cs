using System.Numerics;

namespace Tazzle.UI.Gameplay;

/// <summary>
/// A burst of confetti each time its object becomes active: the pieces fly up from <see cref="Origin"/>,
/// fall and fade out. Unscaled time, and a generator of its own so the board's random draws stay untouched.
/// </summary>
public sealed class PanelConfetti : Component
{
    public const float Lifetime = 1.6f;
    public const float Gravity = -1100f;
    public const float MinSpeed = 380f;
    public const float MaxSpeed = 820f;

    /// <summary>Pieces leave within this many degrees either side of straight up.</summary>
    public const float SpreadDegrees = 70f;

    private const int Seed = 11;
    private const float FadeFrom = 0.6f;

    public List<Image> Pieces = [];

    public List<Color> Colors = [];

    public Vector2 Origin;

    private readonly System.Random random = new(Seed);
    private Vector2[] velocities = [];
    private float age;

    protected override void OnEnable()
    {
        if (velocities.Length != Pieces.Count)
        {
            velocities = new Vector2[Pieces.Count];
        }

        age = 0f;
        for (var i = 0; i < Pieces.Count; i++)
        {
            var angle = (90f + ((float)random.NextDouble() * 2f - 1f) * SpreadDegrees) * MathF.PI / 180f;
            var speed = MinSpeed + (float)random.NextDouble() * (MaxSpeed - MinSpeed);
            velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            var piece = Pieces[i];
            piece.RectTransform.AnchoredPosition = Origin;
            piece.Color = Colors.Count > 0 ? Colors[random.Next(Colors.Count)] : Color.White;
        }
    }

    protected override void Update()
    {
        if (age >= Lifetime)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        age += dt;
        var alpha = age < Lifetime * FadeFrom ? 1f : MathF.Max(0f, 1f - (age - Lifetime * FadeFrom) / (Lifetime * (1f - FadeFrom)));
        for (var i = 0; i < Pieces.Count; i++)
        {
            velocities[i].Y += Gravity * dt;
            var piece = Pieces[i];
            piece.RectTransform.AnchoredPosition += velocities[i] * dt;
            piece.Color = piece.Color.WithAlpha(alpha);
        }
    }
}
