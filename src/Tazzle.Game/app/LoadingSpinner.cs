namespace Tazzle.App;

/// <summary>A ring of dots whose brightness runs round, on unscaled time, to show that start-up is under way.</summary>
public sealed class LoadingSpinner : Component
{
    public const float TurnSeconds = 1.1f;
    private const float TailAlpha = 0.18f;

    public List<Image> Dots = [];

    protected override void Update()
    {
        if (Dots.Count == 0)
        {
            return;
        }

        var head = (float)(Time.UnscaledNow / TurnSeconds % 1.0) * Dots.Count;
        for (var i = 0; i < Dots.Count; i++)
        {
            // How far dot i trails behind the head, as a share of the ring.
            var behind = ((head - i) % Dots.Count + Dots.Count) % Dots.Count / Dots.Count;
            Dots[i].Color = Dots[i].Color.WithAlpha(TailAlpha + (1f - TailAlpha) * (1f - behind));
        }
    }
}
