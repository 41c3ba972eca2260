using System.Numerics;
using Tazzle.Gameplay.Board;

namespace Tazzle.Gameplay.Items;

/// <summary>
/// How a dropped gift moves: it glides down from its drop point to a resting height below the HUD,
/// then bobs gently. Drop points higher up rest higher, so gifts dropped together do not stack. Where the HUD
/// reaches lower (a larger HUD on a wide window), the gift rests lower too, with its top below the HUD.
/// </summary>
public sealed class GiftDrift : Component
{
    public const float FallSpeed = 4f;
    public const float BobHeight = 0.08f;
    public const float BobSeconds = 1.6f;

    /// <summary>The lowest drop height and the span of drop heights above it.</summary>
    public float DropBottom = 5f;
    public float DropRange = 5f;

    /// <summary>Resting heights for the lowest and the highest drop point.</summary>
    public float RestBottom = 2.2f;
    public float RestTop = 3.2f;

    /// <summary>Half the gift's drawn height: its top, not its centre, must stay below the HUD.</summary>
    public float HalfHeight = 0.4f;

    private float restY;
    private float bobClock;

    protected override void Start()
    {
        var share = DropRange > 0f ? Math.Clamp((Transform.Position.Y - DropBottom) / DropRange, 0f, 1f) : 0f;
        restY = float.Lerp(RestBottom, RestTop, share);
    }

    protected override void Update()
    {
        var rest = Math.Min(restY, Ceiling() - HalfHeight - BobHeight);
        var p = Transform.Position;
        if (p.Y > rest + BobHeight)
        {
            Transform.Position = new Vector3(p.X, MathF.Max(rest, p.Y - FallSpeed * Time.DeltaTime), p.Z);
            return;
        }

        bobClock += Time.DeltaTime;
        Transform.Position = new Vector3(p.X, rest + SineBob.Offset(bobClock, BobHeight, BobSeconds), p.Z);
    }

    private static float Ceiling() => Camera.Main?.GetComponent<FieldCamera>()?.Ceiling ?? float.PositiveInfinity;
}
