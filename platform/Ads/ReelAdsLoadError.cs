/*
 * ReelAds.Load gives InternalError both when offline and when the LoadFailure setting is on.
 */
namespace Snowline.Platform.Ads;

public enum ReelAdsLoadError { Unknown, InitializeFailed, InternalError, InvalidArgument, NoFill, Timeout }
