/*
 * Requests, shows and replaces ads from two networks, keeping each primary ad object in a field
 * that is null until its load succeeds. A full-screen ad runs in a cycle: a load callback stores
 * the ad and hooks its close event, and closing it starts the next load. SDK callbacks go through
 * OnMain before they touch those fields. The show methods test the field and CanShowAd, and
 * interstitials and rewarded ads can turn to ReelAds, which receives this object as its listener.
 * Show calls therefore depend on an earlier request having finished.
 */
using Snowline.Engine;
using Snowline.Platform.Ads;

namespace Snowline.Game;

// The ad formats: banners, the medium rectangle, the interstitial chain, the rewarded ad with its
// video-network fallback, and the app-open ad. Every full-screen ad reloads itself once shown.
public sealed partial class AdCalls
{
    // ------------------------------------------------------------ banners

    public void ShowBanner()
    {
        // With remote configuration active each banner has its own switch, so the second can
        // appear without the first. Otherwise the first is unconditional and TwoBanners decides
        // the second.
        if (RemoteActive)
        {
            if (SwitchOrOff("IS_BAN_ON")) RequestBanner1();
            if (SwitchOrOff("USE_TWO_BANNER")) RequestBanner2();
        }
        else
        {
            RequestBanner1();
            if (TwoBanners) RequestBanner2();
        }
    }

    /// <summary>
    /// Any type other than SmartBanner gets the standard banner size.
    /// </summary>
    AdSize BannerSize => _bannerType == AdSizes.SmartBanner ? AdSize.SmartBanner : AdSize.Banner;

    public void RequestBanner1()
    {
        Log.Info("Banner Ad 1 Req");
        bannerView1 = new BannerView(Admob_Banner_Android1, BannerSize, _bannerPosition1);
        bannerView1.LoadAd(new AdRequest());
    }

    public void RequestBanner2()
    {
        Log.Info("Banner Ad 2 Req");
        bannerView2 = new BannerView(Admob_Banner_Android2, BannerSize, _bannerPosition2);
        bannerView2.LoadAd(new AdRequest());
    }

    public void RemoveBanner()
    {
        // Either view is null if its banner was never requested. The medium rectangle is left
        // alone, and an exception is logged rather than passed to the caller.
        try
        {
            bannerView1?.Destroy();
            bannerView2?.Destroy();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    // ------------------------------------------------------------ medium rectangle

    public void RequestBigBanner()
    {
        Log.Info("Big Banner Ad Req");
        BigBannerView = new BannerView(Admob_Big_Banner_Android, AdSize.MediumRectangle, AdPosition.BottomLeft);
        // Subscribed before LoadAd so that the loaded event cannot be missed.
        BigBannerView.OnBannerAdLoaded += () => OnMain(BigBannerAdLoaded);
        BigBannerView.LoadAd(new AdRequest());
    }

    public void BigBannerAdLoaded()
    {
        Log.Info("Big Banner Ad Loaded");
        // A banner view appears by itself once loaded, so it is hidden at once and stays out of
        // sight until showBigBanner asks for it.
        BigBannerView?.Hide();
        isBigBannerLoaded = true;
    }

    public void showBigBanner()
    {
        // A call before the load has finished does nothing and is not remembered; the caller has
        // to ask again later.
        if (isBigBannerLoaded) BigBannerView?.Show();
    }

    public void hideBigBanner()
    {
        if (isBigBannerLoaded) BigBannerView?.Hide();
    }

    // ------------------------------------------------------------ primary interstitial and its fallback

    public void RequestInterstitial1()
    {
        string adUnitId = Admob_Interstitial_Android;
        // The old ad is released and the field cleared before the load starts, so until the new ad
        // arrives showInterstitial finds null and takes the fallback path.
        if (interstitial1 != null)
        {
            interstitial1.Destroy();
            interstitial1 = null;
        }
        Log.Info("Loading the interstitial ad1.");
        InterstitialAd.Load(adUnitId, new AdRequest(), (ad, error) => OnMain(() =>
        {
            // A failed load leaves the field null and does not retry here. The next
            // showInterstitial call that gets past its switch requests again.
            if (ad == null || error != null)
            {
                Log.Error("interstitial ad1 failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Interstitial ad1 loaded with response : ");
            interstitial1 = ad;
            // The handler belongs to this one ad object, so each newly loaded ad needs its own. It
            // keeps the cycle going: close, destroy, load, hook again.
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                Log.Info("Interstitial ad1 full screen content closed.");
                RequestInterstitial1();
            });
        }));
    }

    /// <summary>
    /// Every interstitial placement: the primary interstitial when it can show, else the video
    /// network's (shown, or loaded for next time) and a new primary request. With remote
    /// configuration active, "IS_INT_ON" off means no interstitial at all.
    /// </summary>
    public void showInterstitial()
    {
        try
        {
            if (RemoteActive && !Switch("IS_INT_ON")) return;
            if (interstitial1 != null && interstitial1.CanShowAd())
            {
                interstitial1.Show();
                // Leaving here matters: running on to RequestInterstitial1 would destroy the ad
                // that has just been put on screen.
                return;
            }
            if (ReelAds.IsInitialized)
            {
                ReelAds.Show(myIntPlacementId, this);
            }
            else
            {
                Log.Info("No Interstital was Loaded");
                loadReelInterstitial();
            }
            // Reached only when the primary ad was missing or could not show, so the request
            // replaces nothing usable.
            RequestInterstitial1();
            Log.Info("Admob not Loaded");
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public void loadReelInterstitial() => ReelAds.Load(myIntPlacementId, this);

    public void loadReelRewarded() => ReelAds.Load(myRewPlacementId, this);

    /// <summary>
    /// Goes straight to the video network, without trying the primary interstitial or reading
    /// "IS_INT_ON". It does nothing until that network is initialized.
    /// </summary>
    public void showReelInterstitial()
    {
        try
        {
            if (!ReelAds.IsInitialized) return;
            Log.Info("Showing Reel Ad: " + ReelIdAndroid);
            ReelAds.Show(myIntPlacementId, this);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    // ------------------------------------------------------------ rewarded

    public void CreateAndLoadRewardedAd()
    {
        // Clears the ad but not isRewardedAdLoaded, which changes only when the load reports back:
        // true on success, false on failure.
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Log.Info("Loading the rewarded ad.");
        RewardedAd.Load(Admob_Rewarded_Android, new AdRequest(), (ad, error) => OnMain(() =>
        {
            if (ad != null && error == null)
            {
                Log.Info("Rewarded ad loaded with response : ");
                rewardedAd = ad;
                isRewardedAdLoaded = true;
                ad.OnAdFullScreenContentClosed += () => OnMain(() =>
                {
                    CreateAndLoadRewardedAd();
                    Log.Info("Rewarded ad full screen content closed.");
                });
            }
            else
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                // The lowered flag is what sends the next ShowRewardedAd to the video network.
                isRewardedAdLoaded = false;
            }
        }));
    }

    /// <summary>
    /// The skip-level reward. The actions of the latest request are the ones a reward pays into;
    /// <paramref name="Fail"/> runs only when neither network has a rewarded ad to offer.
    /// </summary>
    public void ShowRewardedAd(Action Success, Action Fail)
    {
        successAction = Success;
        failAction = Fail;
        try
        {
            // With the switch off the call ends here and runs neither action, though both have
            // already been stored.
            if (RemoteActive && !Switch("IS_REW_ON")) return;
            Log.Info("Adcall Show Rewarded Video Called");
            if (isRewardedAdLoaded)
            {
                // Between a close and the end of the reload the flag is still up, but there is no ad.
                var ad = rewardedAd ?? throw new InvalidOperationException("The rewarded ad is being reloaded.");
                if (ad.CanShowAd())
                {
                    // The SDK calls this when the reward is earned, which is separate from the ad
                    // closing. The action is read from the field at that moment, and the reward's
                    // own amount is ignored.
                    ad.Show(_ => OnMain(() =>
                    {
                        successAction?.Invoke();
                        Log.Info("Rewarded Ad Reward Given");
                    }));
                    Log.Info("Admob Can Show Rewarded true");
                }
            }
            else
            {
                Log.Info("Inside Reel Rewarded Show");
                if (ReelAds.IsInitialized)
                {
                    ReelAds.Show(myRewPlacementId, this);
                    Log.Info("Reel Rewarded Show");
                }
                else
                {
                    failAction?.Invoke();
                    // Starts a fresh primary load, so a later call can find the flag raised again.
                    CreateAndLoadRewardedAd();
                    Log.Info("Inside Reel Rewarded Failed");
                }
            }
        }
        catch (Exception e)
        {
            // The exception thrown above for an ad still reloading also ends here, so such a call
            // is only logged and runs neither action.
            Log.Error(e.Message);
            Log.Info("Inside Show Rewarded Exception");
        }
    }

    // ------------------------------------------------------------ app-open

    public void LoadAppOpenAd()
    {
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Log.Info("Loading the app open ad.");
        AppOpenAd.Load(Admob_App_Open_ID1, ScreenOrientation.LandscapeLeft, new AdRequest(), (ad, error) => OnMain(() =>
        {
            if (ad == null || error != null)
            {
                Log.Error("app open ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("App open ad loaded with response : ");
            appOpenAd = ad;
            // Hooks the new ad object, since handlers on the destroyed one do not carry over;
            // without this, closing the ad would not load the next.
            RegisterEventHandlers(ad);
        }));
    }

    public void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            Log.Info("App open ad full screen content closed.");
            LoadAppOpenAd();
        });
        ad.OnAdFullScreenContentFailed += error => OnMain(() =>
            Log.Error("App open ad failed to open full screen content with error : " + error));
    }

    /// <summary>Shows the loaded app-open ad when "IS_OPEN_ON" reads true, whether remote configuration is active or not.</summary>
    public void ShowAppOpenAd()
    {
        if (appOpenAd != null && appOpenAd.CanShowAd())
        {
            Log.Info("Showing app open ad.");
            // The switch is read only once an ad is ready. When it is off, the loaded ad stays in
            // the field for a later call.
            if (SwitchOrOff("IS_OPEN_ON")) appOpenAd.Show();
        }
        else
        {
            Log.Error("App open ad is not ready yet.");
            // Loads for a later call; this one shows nothing, even if the load succeeds quickly.
            LoadAppOpenAd();
        }
    }
}
