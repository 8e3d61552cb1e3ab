using Snowline.Engine;
using Snowline.Platform.Ads;

namespace Snowline.Game;

/// <summary>
/// The one door from menus and the session to advertising. Placements go on to the mediator at
/// once (or nowhere, when there is none); the privacy decision and the quit event are handled here.
/// </summary>
public static class VarnAdHandler
{
    /// <summary>Once per run: the privacy decision to the video ad network, and the game-analytics SDK started.</summary>
    public static void initializeSDK(bool consent)
    {
        if (GameConstants.firstTimeCheck) return;
        GameConstants.firstTimeCheck = true;
        var gdpr = new MetaData("gdpr");
        gdpr.Set("consent", consent);
        ReelAds.SetMetaData(gdpr);
        Analytics.initialize(true);
    }

    /// <summary>Runs once, after the first scene has loaded (the engine's run-on-load hook).</summary>
    public static void RunOnStart() => World.Current.App.Quitting += Quit;

    public static void Quit() => Analytics.LogEvent("GameExitted", SceneManager.ActiveSceneName, 1);

    public static void showPlayButtonInterstitial() => AdCalls.instance?.showInterstitial();
    public static void showExitInterstitial() => AdCalls.instance?.showInterstitial();
    public static void showSuccessInterstitial() => AdCalls.instance?.showInterstitial();
    public static void showFailureInterstitial() => AdCalls.instance?.showInterstitial();
    public static void showPauseInterstitial() => AdCalls.instance?.showInterstitial();
    public static void ShowOpenAd() => AdCalls.instance?.ShowAppOpenAd();
    public static void showMREC() => AdCalls.instance?.showBigBanner();
    public static void hideMREC() => AdCalls.instance?.hideBigBanner();
    public static void hideBanner() => AdCalls.instance?.RemoveBanner();

    /// <summary>Does nothing: the main menu asks the mediator for the banners itself, once per run.</summary>
    public static void showBanner() { }
}
