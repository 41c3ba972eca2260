namespace Tazzle.Gameplay.Items;

/// <summary>Draw weights of the gift items, in percent.</summary>
public sealed class SO_GiftData
{
    public float X2Probablity { get; init; } = 5f;

    public float MiniBombProbablity { get; init; } = 25f;

    public float MajorBombProbablity { get; init; } = 20f;

    public float HammerProbablity { get; init; } = 25f;

    public float BlasterProbablity { get; init; } = 25f;
}
