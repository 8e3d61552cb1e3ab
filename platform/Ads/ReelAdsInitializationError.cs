/*
 * ReelAds.Initialize checks for a blank game id before the network, so InvalidArgument wins over
 * NoConnection.
 */
namespace Snowline.Platform.Ads;

public enum ReelAdsInitializationError { Unknown, InternalError, InvalidArgument, NoConnection }
