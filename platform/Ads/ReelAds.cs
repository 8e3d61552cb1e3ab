/*
 * Runs a video ad through three steps that must come in order: Initialize, Load, Show. Load puts a
 * placement id in a shared set, and Show takes it out again, so each load pays for one show. The
 * video on screen is held in view, which blocks a second show and tells the close handler whether
 * its video is still the current one. Outcomes go to the listener passed with each call, not to
 * events.
 */
using Snowline.Engine;

namespace Snowline.Platform.Ads;

/// <summary>
/// The video ad network: initialisation with a game id, then placements loaded and shown by id.
/// Placements whose id names a reward play a countdown and report Completed only when it ran out.
/// It calls its listeners on the main thread.
/// </summary>
public static class ReelAds
{
    /// <summary>
    /// Guards loaded, metaData and initializing. Listeners are called outside it, so they can call
    /// back into this class without holding the lock.
    /// </summary>
    static readonly object gate = new();
    static readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    static readonly List<MetaData> metaData = new();
    /// <summary>
    /// Volatile because Load, Show and IsInitialized read it without taking the gate.
    /// </summary>
    static volatile bool initialized;
    static bool initializing;
    static int initializeCalls;
    static FullScreenView? view;

    public static bool IsInitialized => initialized;
    public static bool TestMode { get; private set; }
    public static string? GameId { get; private set; }
    public static int InitializeCalls => Volatile.Read(ref initializeCalls);
    public static bool IsShowing => view is { IsDestroyed: false };

    /// <summary>Every metadata record handed over so far, in order.</summary>
    public static IReadOnlyList<MetaData> MetaDataRecords { get { lock (gate) return metaData.ToArray(); } }

    public static bool IsLoaded(string placementId) { lock (gate) return loaded.Contains(placementId); }

    public static void SetMetaData(MetaData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (gate) metaData.Add(record);
    }

    public static void Initialize(string gameId, bool testMode, IReelAdsInitializationListener listener)
    {
        Interlocked.Increment(ref initializeCalls);
        lock (gate)
        {
            // A repeated call is counted but otherwise ignored: its listener hears nothing, and
            // the first game id and test mode stay.
            if (initialized || initializing) return;
            initializing = true;
        }
        GameId = gameId;
        TestMode = testMode;
        SdkRuntime.Later(() =>
        {
            // Cleared before the outcome is reported, so a failed attempt can be retried, even
            // from inside the failure callback.
            lock (gate) initializing = false;
            if (string.IsNullOrWhiteSpace(gameId))
                listener.OnInitializationFailed(ReelAdsInitializationError.InvalidArgument, "The game id is empty.");
            else if (SdkRuntime.World.App.InternetReachability == NetworkReachability.NotReachable)
                listener.OnInitializationFailed(ReelAdsInitializationError.NoConnection, "No network connection.");
            else if (Sdk.Settings.ReelInitFailure)
                listener.OnInitializationFailed(ReelAdsInitializationError.InternalError, "Initialisation failed.");
            else
            {
                initialized = true;
                listener.OnInitializationComplete();
            }
        });
    }

    public static void Load(string placementId, IReelAdsLoadListener listener)
    {
        SdkRuntime.Later(() =>
        {
            var s = Sdk.Settings;
            // The first matching check decides the error: a blank placement id before
            // initialisation reports InitializeFailed, not InvalidArgument.
            if (!initialized)
                listener.OnReelAdsFailedToLoad(placementId, ReelAdsLoadError.InitializeFailed, "The network is not initialised.");
            else if (string.IsNullOrWhiteSpace(placementId))
                listener.OnReelAdsFailedToLoad(placementId, ReelAdsLoadError.InvalidArgument, "The placement id is empty.");
            else if (SdkRuntime.World.App.InternetReachability == NetworkReachability.NotReachable || s.LoadFailure)
                listener.OnReelAdsFailedToLoad(placementId, ReelAdsLoadError.InternalError, "The ad server did not answer.");
            else if (!s.Fill)
                listener.OnReelAdsFailedToLoad(placementId, ReelAdsLoadError.NoFill, "No fill.");
            else
            {
                // Added before the listener hears of it, so the listener can show the placement at
                // once. Loading the same id twice still allows only one show.
                lock (gate) loaded.Add(placementId);
                listener.OnReelAdsAdLoaded(placementId);
            }
        });
    }

    public static void Show(string placementId, IReelAdsShowListener listener)
    {
        SdkRuntime.OnMain(() =>
        {
            bool ready;
            // Order matters in the checks below: an unloaded placement requested while another
            // video plays reports AlreadyShowing, not NotReady.
            lock (gate) ready = loaded.Contains(placementId);
            (ReelAdsShowError, string)? failure =
                !initialized ? (ReelAdsShowError.NotInitialized, "The network is not initialised.")
                : IsShowing || FullScreenAd.Showing != null ? (ReelAdsShowError.AlreadyShowing, "An ad is already showing.")
                : !ready ? (ReelAdsShowError.NotReady, "The placement is not ready.")
                : Sdk.Settings.ShowFailure ? (ReelAdsShowError.VideoPlayerError, "The video could not be played.")
                : null;
            // A refused show returns before the placement is used up, so one that was loaded can
            // be tried again without a new load.
            if (failure is var (error, message))
            {
                listener.OnReelAdsShowFailure(placementId, error, message);
                return;
            }
            lock (gate) loaded.Remove(placementId);
            // Matches the whole word anywhere in the id, in any case: "level_rewarded" gets a
            // countdown, "Reward_1" does not.
            bool rewarded = placementId.Contains("Rewarded", StringComparison.OrdinalIgnoreCase);
            // A negative setting counts as 0; null means no countdown.
            double? countdown = rewarded ? Math.Max(0, Sdk.Settings.RewardCountdownSeconds) : null;
            FullScreenView? mine = null;
            void Close()
            {
                // The close button and the auto-close timer both end up here, and only the first
                // to arrive for this video gets through, so completion is reported once.
                if (view != mine || mine == null) return;
                // Cleared before the listener is told, so it can start the next video from its
                // completion callback.
                view = null;
                // A rewarded video with a 5 s countdown closed after 3 s is Skipped; without a
                // countdown, closing is enough for Completed.
                bool complete = !rewarded || mine.RewardPaid;
                mine.Remove();
                listener.OnReelAdsShowComplete(placementId, complete ? ReelAdsShowCompletionState.Completed : ReelAdsShowCompletionState.Skipped);
            }
            mine = AdViews.FullScreen(rewarded ? "Rewarded video" : "Video interstitial", placementId, countdown, Close,
                click: () => listener.OnReelAdsShowClick(placementId), holdsTime: true);
            // Fills the label before the first frame update, rounding up as the view does: 4.2
            // shows "Reward in 5 s".
            if (countdown is { } c) mine.Countdown.Text = $"Reward in {Math.Ceiling(c):0} s";
            view = mine;
            if (Sdk.Settings.AutoCloseSeconds is { } after) SdkRuntime.After(after, Close);
            // Comes after view is set, so a listener that reads IsShowing or calls CloseShowing
            // here finds this video.
            listener.OnReelAdsShowStart(placementId);
        });
    }

    /// <summary>Closes the video on screen as its close button does.</summary>
    public static void CloseShowing()
    {
        // Goes through the button so the completion report still happens; with no video on screen
        // it does nothing.
        if (view is { } v) v.CloseButton.Click();
    }

    internal static void Reset()
    {
        lock (gate)
        {
            loaded.Clear();
            metaData.Clear();
            initializing = false;
        }
        initialized = false;
        initializeCalls = 0;
        TestMode = false;
        GameId = null;
        // Only the reference is dropped, with no completion report; a later close from that video
        // no longer matches view and returns early.
        view = null;
    }
}
