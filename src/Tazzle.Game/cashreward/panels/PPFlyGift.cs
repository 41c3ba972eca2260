using System.Numerics;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// The flying cash gift: drifts from side to side with a bob while it is visible, and a tap on its button
/// opens the offer behind it. Moves on unscaled time, so a pause does not freeze it mid-air.
/// </summary>
public sealed class PPFlyGift : Component
{
    /// <summary>Half the width of the drift, in reference units.</summary>
    public float DriftHalfWidth = 170f;

    /// <summary>Seconds for one crossing from one side to the other.</summary>
    public float CrossingSeconds = 3.2f;

    public float BobHeight = 18f;

    public float BobSeconds = 1.1f;

    private Vector2 home;
    private bool homeTaken;
    private double shownAt;

    public void OnClick()
    {
        SoundPlayer.PlayClickSound();
        PPPanels.OnFlyGiftClick();
    }

    protected override void OnEnable()
    {
        if (Transform is not RectTransform rect)
        {
            return;
        }

        if (!homeTaken)
        {
            home = rect.AnchoredPosition;
            homeTaken = true;
        }

        shownAt = Time.UnscaledNow;
        Place(rect, 0f);
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnClick);
        }
    }

    protected override void Update()
    {
        if (Transform is RectTransform rect)
        {
            Place(rect, (float)(Time.UnscaledNow - shownAt));
        }
    }

    private void Place(RectTransform rect, float t)
    {
        // A smooth back-and-forth: cosine over a crossing, starting at the right edge.
        var x = DriftHalfWidth * MathF.Cos(MathF.PI * t / CrossingSeconds);
        rect.AnchoredPosition = home + new Vector2(x, SineBob.Offset(t, BobHeight, BobSeconds));

        // The gift swells and shrinks at half the bob's pace.
        var pulse = 1f + SineBob.Offset(t, 0.06f, 2f * BobSeconds);
        rect.LocalScale = new Vector3(pulse, pulse, 1f);
    }
}
