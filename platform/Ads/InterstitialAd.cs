/*
 * Loads through the shared FullScreenAd path and shows without a reward callback, so its overlay
 * gets no countdown.
 */
namespace Snowline.Platform.Ads;

public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(string adUnitId) : base(adUnitId, "Interstitial") { }

    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback)
        => LoadInto(adUnitId, request, () => new InterstitialAd(adUnitId), callback);

    public void Show() => ShowOverlay(null);
}
