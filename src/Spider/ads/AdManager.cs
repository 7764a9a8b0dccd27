using Spider.Platform;

namespace Spider.Ads;

/// <summary>Interstitial and app-open advertisements with their pacing.</summary>
public sealed class AdManager : Component
{
    public static AdManager? Instance;

    public void ShowInterstitialAd() { }
    public void ShowAppOpenAd() { }
}
