/*
 * ReelAds.Initialize calls one of these per accepted attempt; a call made during or after a
 * successful initialisation gets neither.
 */
namespace Snowline.Platform.Ads;

public interface IReelAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(ReelAdsInitializationError error, string message);
}
