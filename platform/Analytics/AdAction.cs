/*
 * What happened to an ad; NewAdEvent writes the member's name.
 */
namespace Snowline.Platform.Analytics;

public enum AdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5, Loaded = 6 }
