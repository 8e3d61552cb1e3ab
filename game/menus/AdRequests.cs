using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The menus' door to advertising: each request goes on at once to the ad placement facade, or
/// to the mediator for the one direct call (the banner), and is announced by name so that the
/// menus' ad timing can be followed without an ad network.
/// </summary>
public static class AdRequests
{
    /// <summary>Raised with the operation's name ("ShowBanner", "showMREC", "initializeSDK(true)" …) as it is made.</summary>
    public static event Action<string>? Made;

    public static void ShowBanner()
    {
        Made?.Invoke(nameof(ShowBanner));
        AdCalls.instance?.ShowBanner();
    }

    public static void showMREC()
    {
        Made?.Invoke(nameof(showMREC));
        VarnAdHandler.showMREC();
    }

    public static void hideMREC()
    {
        Made?.Invoke(nameof(hideMREC));
        VarnAdHandler.hideMREC();
    }

    public static void showPlayButtonInterstitial()
    {
        Made?.Invoke(nameof(showPlayButtonInterstitial));
        VarnAdHandler.showPlayButtonInterstitial();
    }

    public static void ShowOpenAd()
    {
        Made?.Invoke(nameof(ShowOpenAd));
        VarnAdHandler.ShowOpenAd();
    }

    public static void initializeSDK(bool consent)
    {
        Made?.Invoke(consent ? "initializeSDK(true)" : "initializeSDK(false)");
        VarnAdHandler.initializeSDK(consent);
    }

    public static void showBanner()
    {
        Made?.Invoke(nameof(showBanner));
        VarnAdHandler.showBanner();
    }
}
