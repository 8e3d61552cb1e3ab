using System.Collections;
using Snowline.Engine;
using Snowline.Platform.Ads;
using Snowline.Platform.RemoteConfig;

namespace Snowline.Game;

/// <summary>
/// The ad mediator: one object for the whole run that owns every ad of the two networks. It
/// starts them once (consent, initialisation, a real-time retry, staggered first loads), reads
/// the remote switches and ids, and acts on each placement at once or not at all. With no
/// mediator in the scene, <see cref="instance"/> is null and callers do nothing.
/// </summary>
public sealed partial class AdCalls : Component, IReelAdsInitializationListener, IReelAdsLoadListener, IReelAdsShowListener
{
    public enum AdSizes { Banner = 0, SmartBanner = 1 }

    public bool initializedCalled;
    public InterstitialAd? interstitial1;
    public BannerView? bannerView1;
    public BannerView? bannerView2;
    public BannerView? BigBannerView;
    public RewardedAd? rewardedAd;
    public AppOpenAd? appOpenAd;
    public string ReelIdAndroid = "";
    public string myRewPlacementId = "Rewarded_Android";
    public string myIntPlacementId = "Interstitial_Android";
    public string Admob_Banner_Android1 = "";
    public string Admob_Banner_Android2 = "";
    public string Admob_Interstitial_Android = "";
    public string Admob_Big_Banner_Android = "";
    public string Admob_Rewarded_Android = "";
    public string Admob_App_Open_ID1 = "";
    public AdSizes _bannerType = AdSizes.Banner;
    public AdPosition _bannerPosition1 = AdPosition.Bottom;
    public AdPosition _bannerPosition2 = AdPosition.Bottom;
    public bool TestAds;
    public bool TwoBanners;
    public bool isRemoteConfig;
    public ConsentController _consentController = null!;
    public bool isRewardedAdLoaded;
    public bool isBigBannerLoaded;
    public Action? successAction;
    public Action? failAction;

    public static AdCalls? instance;
    public static readonly List<string> TestDeviceIds = ["SIMULATOR", ""];
    public static bool? _isInitialized;

    /// <summary>Forgets the mediator of an earlier run (a new process; tests and boot call it).</summary>
    public static void ResetRun()
    {
        instance = null;
        _isInitialized = null;
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad();
        if (instance != null)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.Scenes.ActiveSceneChanged += HideBigBannerOnSceneChange;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        World.Scenes.ActiveSceneChanged -= HideBigBannerOnSceneChange;
    }

    // The medium rectangle belongs to the screen that asked for it (a pause, a wait for a scene);
    // left up into the next screen it would sit over that screen's buttons.
    void HideBigBannerOnSceneChange(string previous, string next) => hideBigBanner();

    static bool RemoteActive => GameConstants.isRemoteConfigSet;

    static RemoteConfigClient Remote => RemoteConfigClient.DefaultInstance;

    // A switch that does not read as a boolean throws; placements catch it themselves.
    static bool Switch(string key) => Remote.GetValue(key).BooleanValue;

    // Start-up steps and banners treat an unreadable switch as off and go on with their other steps.
    static bool SwitchOrOff(string key)
    {
        try
        {
            return Switch(key);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    Loading? FindLoading() => World.FindObjectOfType<Loading>();

    // SDK callbacks are raised on the main thread once the option is set; anything that still
    // arrives elsewhere is brought there before it touches the mediator or the loading screen.
    void OnMain(Action work)
    {
        if (World.MainThread.IsMainThread) work();
        else MainThreadExecutor.ExecuteInUpdate(work);
    }

    // ------------------------------------------------------------ start-up

    /// <summary>Starts the ads once per run, after remote configuration has reached its verdict.</summary>
    public void init()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            // The retry initialises the SDK later without InitializeAds, so what it relies on
            // (callbacks on the main thread, the test ids) must be in force before it waits.
            MobileAds.RaiseAdEventsOnMainThread = true;
            if (TestAds) WriteTestIds();
            StartCoroutine(InitializeWithTimeDelay());
            FindLoading()?.StartWithoutOpenAd();
            return;
        }
        if (isRemoteConfig && RemoteActive)
            Remote.ActivateAsync().ContinueWithOnMainThread(_ => UpdateIdsFromRemote());
        if (TestAds) WriteTestIds();
        InitializeAds();
    }

    void WriteTestIds()
    {
        var ids = Sdk.Settings.TestAdUnitIds;
        Admob_Interstitial_Android = ids.Interstitial;
        Admob_Banner_Android1 = ids.Banner;
        Admob_Banner_Android2 = ids.Banner;
        Admob_Big_Banner_Android = ids.Mrec;
        Admob_Rewarded_Android = ids.Rewarded;
        Admob_App_Open_ID1 = ids.AppOpen;
    }

    void UpdateIdsFromRemote()
    {
        Log.Info($"Remote data loaded and ready for use. Last fetch time {Remote.Info.FetchTime}.");
        Log.Info("Total values: " + Remote.AllValues.Count);
        Admob_Interstitial_Android = Remote.GetValue("interstitialID").StringValue;
        Admob_Banner_Android1 = Remote.GetValue("bannerID").StringValue;
        Admob_Banner_Android2 = Remote.GetValue("bannerID2").StringValue;
        Admob_Rewarded_Android = Remote.GetValue("rewardedID").StringValue;
        Admob_Big_Banner_Android = Remote.GetValue("mrecID").StringValue;
        Admob_App_Open_ID1 = Remote.GetValue("appOpenID").StringValue;
    }

    public void InitializeAds()
    {
        MobileAds.SetiOSAppPauseOnBackground(true);
        MobileAds.RaiseAdEventsOnMainThread = true;
        MobileAds.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = TestDeviceIds });
        if (_consentController.CanRequestAds) InitializeGoogleMobileAds();
        InitializeGoogleMobileAdsConsent();
    }

    public void InitializeGoogleMobileAdsConsent()
    {
        Log.Info("Google Mobile Ads gathering consent.");
        _consentController.GatherConsent(error => OnMain(() => ConsentGathered(error)));
    }

    void ConsentGathered(string? error)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Log.Error("Failed to gather consent with error: " + error);
            StartCoroutine(InitializeWithTimeDelay());
            FindLoading()?.StartWithoutOpenAd();
        }
        else
        {
            Log.Info("Google Mobile Ads consent updated: " + ConsentInformation.ConsentStatus);
        }
        if (_consentController.CanRequestAds) InitializeGoogleMobileAds();
    }

    public void InitializeGoogleMobileAds()
    {
        if (_isInitialized != null) return;
        _isInitialized = false;
        Log.Info("Google Mobile Ads Initializing.");
        MobileAds.Initialize(status => OnMain(() => MobileAdsInitialized(status)));
        ReelAds.Initialize(ReelIdAndroid, TestAds, this);
    }

    void MobileAdsInitialized(InitializationStatus? status)
    {
        if (status != null)
        {
            Log.Info("Google Mobile Ads initialization complete.");
            MainThreadExecutor.ExecuteInUpdate(PostInitialization);
            FindLoading()?.StartOpenAd();
            _isInitialized = true;
        }
        else
        {
            Log.Error("Google Mobile Ads initialization failed.");
            _isInitialized = null;
            StartCoroutine(InitializeWithTimeDelay());
        }
    }

    void PostInitialization()
    {
        if (IsDestroyed) return;
        if (RemoteActive)
        {
            if (SwitchOrOff("IS_REW_ON")) CreateAndLoadRewardedAd();
            if (SwitchOrOff("IS_OPEN_ON")) LoadAppOpenAd();
        }
        else
        {
            CreateAndLoadRewardedAd();
            LoadAppOpenAd();
        }
        Invoke(nameof(InitializeRemainingAds), 7f);
    }

    public void InitializeRemainingAds()
    {
        if (RemoteActive)
        {
            if (SwitchOrOff("IS_INT_ON")) RequestInterstitial1();
            if (SwitchOrOff("IS_MREC_ON")) RequestBigBanner();
        }
        else
        {
            RequestInterstitial1();
            RequestBigBanner();
        }
    }

    /// <summary>The retry: one at a time, after 5 s of real time, straight to the SDKs' initialisation.</summary>
    public IEnumerator InitializeWithTimeDelay()
    {
        if (!initializedCalled)
        {
            initializedCalled = true;
            yield return new WaitForSecondsRealtime(5f);
            initializedCalled = false;
            InitializeGoogleMobileAds();
        }
        else
        {
            yield return new WaitForSecondsRealtime(0f);
        }
    }

    public void OpenAdInspector()
    {
        Log.Info("Opening ad Inspector.");
        MobileAds.OpenAdInspector(error => OnMain(() =>
        {
            if (error != null) Log.Error("Ad Inspector failed to open with error: " + error);
            else Log.Info("Ad Inspector opened successfully.");
        }));
    }

    public void OpenPrivacyOptions()
    {
        _consentController.ShowPrivacyOptionsForm(error => OnMain(() =>
        {
            if (error != null) Log.Error("Failed to show consent privacy form with error: " + error);
            else Log.Info("Privacy form opened successfully.");
        }));
    }

    // ------------------------------------------------------------ video ad network listeners

    public void OnInitializationComplete() => OnMain(() =>
    {
        loadReelInterstitial();
        loadReelRewarded();
        Log.Info("ReelAds OnInitializationComplete");
    });

    public void OnInitializationFailed(ReelAdsInitializationError error, string message) => Log.Info("ReelAds OnInitializationFailed");

    public void OnReelAdsAdLoaded(string placementId) => Log.Info("ReelAds OnReelAdsAdLoaded");

    public void OnReelAdsFailedToLoad(string placementId, ReelAdsLoadError error, string message) => Log.Info("ReelAds OnReelAdsFailedToLoad");

    public void OnReelAdsShowFailure(string placementId, ReelAdsShowError error, string message) => Log.Info("ReelAds OnReelAdsShowFailure");

    public void OnReelAdsShowStart(string placementId) => Log.Info("ReelAds OnReelAdsShowStart");

    public void OnReelAdsShowClick(string placementId) => Log.Info("ReelAds OnReelAdsShowClick");

    public void OnReelAdsShowComplete(string placementId, ReelAdsShowCompletionState state) => OnMain(() =>
    {
        // Skipped or not, a finished rewarded placement pays.
        if (placementId == myIntPlacementId)
        {
            loadReelInterstitial();
            Log.Info("Reel Int completed");
        }
        else if (placementId == myRewPlacementId)
        {
            successAction?.Invoke();
            loadReelRewarded();
            Log.Info("Reel Rew completed");
        }
        Log.Info("ReelAds OnReelAdsShowComplete");
    });
}
