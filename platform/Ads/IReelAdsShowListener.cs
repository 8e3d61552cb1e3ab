/*
 * A show reports either a failure alone, or a start, then any clicks, then completion once the
 * video closes.
 */
namespace Snowline.Platform.Ads;

public interface IReelAdsShowListener
{
    void OnReelAdsShowFailure(string placementId, ReelAdsShowError error, string message);
    void OnReelAdsShowStart(string placementId);
    void OnReelAdsShowClick(string placementId);
    void OnReelAdsShowComplete(string placementId, ReelAdsShowCompletionState state);
}
