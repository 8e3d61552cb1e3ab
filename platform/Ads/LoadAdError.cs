/*
 * MobileAds.LoadProblem builds these with codes 0 to 3, and returns null when the load succeeds.
 */
namespace Snowline.Platform.Ads;

public sealed class LoadAdError(int code, string message) : AdError(code, message);
