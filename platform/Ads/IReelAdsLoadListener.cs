/*
 * ReelAds.Load answers through one of these two, passing back the placement id.
 */
namespace Snowline.Platform.Ads;

public interface IReelAdsLoadListener
{
    void OnReelAdsAdLoaded(string placementId);
    void OnReelAdsFailedToLoad(string placementId, ReelAdsLoadError error, string message);
}
