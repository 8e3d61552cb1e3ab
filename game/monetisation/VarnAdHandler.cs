namespace Snowline.Game;

/// <summary>
/// The one door from menus and the session to advertising. (Forwarding stub: the placements reach
/// the mediator once monetisation lands.)
/// </summary>
public static class VarnAdHandler
{
    public static void initializeSDK(bool consent) { }
    public static void RunOnStart() { }
    public static void Quit() { }
    public static void showPlayButtonInterstitial() => AdCalls.instance?.showInterstitial();
    public static void showExitInterstitial() => AdCalls.instance?.showInterstitial();
    public static void showSuccessInterstitial() => AdCalls.instance?.showInterstitial();
    public static void showFailureInterstitial() => AdCalls.instance?.showInterstitial();
    public static void showPauseInterstitial() => AdCalls.instance?.showInterstitial();
    public static void ShowOpenAd() => AdCalls.instance?.ShowAppOpenAd();
    public static void showMREC() => AdCalls.instance?.showBigBanner();
    public static void hideMREC() => AdCalls.instance?.hideBigBanner();
    public static void hideBanner() => AdCalls.instance?.RemoveBanner();
    public static void showBanner() { }
}
