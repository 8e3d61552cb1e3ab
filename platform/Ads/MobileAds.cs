using Snowline.Engine;

namespace Snowline.Platform.Ads;

/// <summary>
/// The mobile ads SDK: initialisation, the global options and the ad inspector. Its callbacks
/// and events come on an SDK thread unless <see cref="RaiseAdEventsOnMainThread"/> is set.
/// </summary>
public static class MobileAds
{
    static volatile bool raiseOnMain;
    static volatile bool initialized;
    static int initializeCalls;

    /// <summary>When set, every callback and event of this SDK and its consent module arrives on the main thread.</summary>
    public static bool RaiseAdEventsOnMainThread
    {
        get => raiseOnMain;
        set => raiseOnMain = value;
    }

    public static bool IosAppPauseOnBackground { get; private set; }
    public static RequestConfiguration? RequestConfiguration { get; private set; }
    public static bool IsInitialized => initialized;
    public static int InitializeCalls => Volatile.Read(ref initializeCalls);

    /// <summary>Pauses the app while a full-screen ad shows; only iOS acts on it.</summary>
    public static void SetiOSAppPauseOnBackground(bool pause) => IosAppPauseOnBackground = pause;

    public static void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    /// <summary>Initialises the SDK; the callback gets the adapters' status, or null when initialisation failed.</summary>
    public static void Initialize(Action<InitializationStatus?> callback)
    {
        Interlocked.Increment(ref initializeCalls);
        SdkRuntime.Later(() =>
        {
            InitializationStatus? status = null;
            if (!Sdk.Settings.InitFailure)
            {
                initialized = true;
                status = new InitializationStatus(new Dictionary<string, string> { ["MobileAds"] = "Ready" });
            }
            Raise(() => callback(status));
        });
    }

    /// <summary>Opens the ad inspector (a full-screen page); the callback gets an error, or null.</summary>
    public static void OpenAdInspector(Action<AdError?> callback)
    {
        SdkRuntime.OnMain(() =>
        {
            if (!initialized)
            {
                Raise(() => callback(new AdError(0, "The SDK is not initialised.")));
                return;
            }
            if (FullScreenAd.Showing != null)
            {
                Raise(() => callback(new AdError(1, "An ad is already showing.")));
                return;
            }
            FullScreenView? view = null;
            view = AdViews.FullScreen("Ad inspector", "every ad unit answers with test ads", null, () => view!.Remove());
            Raise(() => callback(null));
        });
    }

    internal static void Raise(Action callback) => SdkRuntime.Raise(callback, raiseOnMain);

    /// <summary>Why a load would fail now, or null when it gets an ad.</summary>
    internal static LoadAdError? LoadProblem(string adUnitId)
    {
        var s = Sdk.Settings;
        if (!IsWellFormed(adUnitId)) return new LoadAdError(1, "Invalid ad unit id.");
        if (SdkRuntime.World.App.InternetReachability == NetworkReachability.NotReachable)
            return new LoadAdError(2, "Network error: no connection.");
        if (s.LoadFailure) return new LoadAdError(0, "Internal error: the ad server did not answer.");
        if (!s.Fill) return new LoadAdError(3, "No fill.");
        return null;
    }

    // Ids look like "ca-app-pub-<publisher digits>/<unit digits>".
    static bool IsWellFormed(string id)
    {
        const string prefix = "ca-app-pub-";
        if (!id.StartsWith(prefix, StringComparison.Ordinal)) return false;
        int slash = id.IndexOf('/');
        if (slash <= prefix.Length || slash == id.Length - 1) return false;
        return id.AsSpan(prefix.Length, slash - prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0
            && id.AsSpan(slash + 1).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    internal static void Reset()
    {
        raiseOnMain = false;
        initialized = false;
        initializeCalls = 0;
        IosAppPauseOnBackground = false;
        RequestConfiguration = null;
        BannerView.ResetAll();
        FullScreenAd.ResetAll();
    }
}
