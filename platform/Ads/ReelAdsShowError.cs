/*
 * ReelAds.Show tests NotInitialized first, then AlreadyShowing, NotReady and VideoPlayerError.
 */
namespace Snowline.Platform.Ads;

public enum ReelAdsShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError }
