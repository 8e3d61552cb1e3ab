namespace Snowline.Platform.Ads;

/// <summary>
/// What the interstitial, rewarded and app-open ads share: a loaded ad shows once, as an overlay
/// that takes every press until the player closes it (or the auto-close setting does), and
/// raises its closed event then. Only one full-screen ad shows at a time.
/// </summary>
public abstract class FullScreenAd
{
    static volatile FullScreenAd? showing;
    bool shown;
    bool destroyed;
    FullScreenView? view;
    readonly string format;

    private protected FullScreenAd(string adUnitId, string format)
    {
        AdUnitId = adUnitId;
        this.format = format;
    }

    public string AdUnitId { get; }

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public static FullScreenAd? Showing => showing;

    public bool IsDestroyed => destroyed;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Whether <c>Show</c> would put the ad on screen now.</summary>
    public bool CanShowAd() => !shown && !destroyed && showing == null;

    /// <summary>Releases the ad. One on screen stays there until it is closed, but raises no more events.</summary>
    public void Destroy() => destroyed = true;

    private protected void ShowOverlay(Action<Reward>? onReward)
    {
        SdkRuntime.OnMain(() =>
        {
            AdError? error = destroyed ? new AdError(4, "The ad has been destroyed.")
                : shown ? new AdError(5, "The ad has already been shown.")
                : showing != null ? new AdError(6, "Another full-screen ad is showing.")
                : Sdk.Settings.ShowFailure ? new AdError(0, "Internal error: the ad could not be presented.")
                : null;
            if (error != null)
            {
                MobileAds.Raise(() => OnAdFullScreenContentFailed?.Invoke(error));
                return;
            }
            shown = true;
            showing = this;
            double? reward = onReward != null ? Math.Max(0, Sdk.Settings.RewardCountdownSeconds) : null;
            view = AdViews.FullScreen(format, AdUnitId, reward, Close, holdsTime: this is not AppOpenAd);
            if (onReward != null)
            {
                view.Countdown.Text = $"Reward in {Math.Ceiling(reward!.Value):0} s";
                view.Rewarded = () => { if (!destroyed) MobileAds.Raise(() => onReward(new Reward("coins", 1))); };
            }
            var mine = view;
            if (Sdk.Settings.AutoCloseSeconds is { } after)
                SdkRuntime.After(after, () => { if (view == mine) Close(); });
            MobileAds.Raise(() => OnAdFullScreenContentOpened?.Invoke());
        });
    }

    /// <summary>Closes the ad as the player's close button does (main thread).</summary>
    public void Close()
    {
        if (view == null) return;
        view.Remove();
        view = null;
        if (showing == this) showing = null;
        if (!destroyed) MobileAds.Raise(() => OnAdFullScreenContentClosed?.Invoke());
    }

    private protected static void LoadInto<T>(string adUnitId, AdRequest request, Func<T> make, Action<T?, LoadAdError?> callback)
        where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        SdkRuntime.Later(() =>
        {
            var problem = MobileAds.LoadProblem(adUnitId);
            T? ad = problem == null ? make() : null;
            MobileAds.Raise(() => callback(ad, problem));
        });
    }

    internal static void ResetAll() => showing = null;
}
