/*
 * The ad's format; NewAdEvent writes its name, not number.
 */
namespace Snowline.Platform.Analytics;

public enum AdType { Undefined = 0, Video = 1, RewardedVideo = 2, Playable = 3, Interstitial = 4, OfferWall = 5, Banner = 6 }
