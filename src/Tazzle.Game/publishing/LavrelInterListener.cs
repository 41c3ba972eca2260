using Tazzle.PublishingSdk;

namespace Tazzle.Publishing;

/// <summary>Keeps the game silent while an interstitial is on screen.</summary>
public sealed class LavrelInterListener(LavrelAds ads) : IInterstitialAdListener
{
    public LavrelAds ads { get; } = ads;

    public void OnInterstitialShown(string placement, AdInfo info) => ads.SetSound(false);

    public void OnInterstitialDismissed(string placement, AdInfo info) => ads.SetSound(true);

    public void OnInterstitialClicked(string placement, AdInfo info)
    {
    }
}
