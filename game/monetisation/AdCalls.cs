using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The ad mediator: one object for the whole run. (Stub: no ads until monetisation lands; with no
/// mediator in the scene, <see cref="instance"/> is null and callers do nothing.)
/// </summary>
public sealed class AdCalls : Component
{
    public static AdCalls? instance;

    public void ShowBanner() { }
    public void RemoveBanner() { }
    public void showBigBanner() { }
    public void hideBigBanner() { }
    public void showInterstitial() { }
    public void showReelInterstitial() { }
    public void ShowRewardedAd(Action Success, Action Fail) { }
    public void ShowAppOpenAd() { }
}
