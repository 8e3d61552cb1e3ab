/*
 * Checks the start-up of the ads and of remote configuration: consent, initialisation, the
 * five-second retries, the ad unit ids and the first loads. AdStartupTests drives either the
 * loading scene or a bare scene with the mediator, then compares log lines, call counters and
 * times. AdRun, which the other ad tests use too, resets the static SDK state, builds a headless
 * world and moves it in fixed frames. Its Mediator or Started method has to run before the
 * mediator can be used, and Dispose clears static state for the next run. ThreadLog notes which
 * thread wrote each line.
 */
using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform;
using Snowline.Platform.Ads;
using Snowline.Platform.Analytics;
using Snowline.Platform.RemoteConfig;

namespace Snowline.Game.Tests;

public class AdStartupTests
{
    // The start-up lines of a default run, in the order they come.
    static readonly string[] Timeline =
    [
        "scene: Loading",
        "Fetching data...",
        "Remote data loaded and ready for use. Last fetch time *.",
        "Total values: 12",
        "Google Mobile Ads gathering consent.",
        "Remote data loaded and ready for use. Last fetch time *.",
        "Total values: 12",
        "Google Mobile Ads consent updated: NotRequired",
        "Google Mobile Ads Initializing.",
        "Google Mobile Ads initialization complete.",
        "ReelAds OnInitializationComplete",
        "Loading the rewarded ad.",
        "Loading the app open ad.",
        "ReelAds OnReelAdsAdLoaded",
        "ReelAds OnReelAdsAdLoaded",
        "Rewarded ad loaded with response : ",
        "App open ad loaded with response : ",
        "Showing app open ad.",
        "Loading the interstitial ad1.",
        "Big Banner Ad Req",
        "Interstitial ad1 loaded with response : ",
        "Big Banner Ad Loaded",
        "scene: MainMenu",
        "Banner Ad 1 Req",
        "Banner Ad 2 Req",
    ];

    [Fact]
    public void Default_start_from_the_loading_scene_follows_the_timeline_and_reaches_the_menu_ten_seconds_after_the_verdict()
    {
        // Defaults passed explicitly keep the SDK's own latency; leaving the argument out would
        // set it to zero and could change the order and times measured here.
        using var run = new AdRun(SdkSettings.Defaults, firstScene: "Loading");
        float? verdict = null, menu = null;
        while (run.Now < 14f)
        {
            run.Step();
            // The ??= keeps the first frame in which each event is seen; the conditional gives
            // null until then, and later frames cannot overwrite the time.
            verdict ??= run.Logged("Google Mobile Ads initialization complete.") ? run.Now : null;
            menu ??= run.Scene == "MainMenu" ? run.Now : null;
        }
        var lines = run.Log.Texts.Where(t => !t.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Timeline.Length, lines.Count);
        for (int i = 0; i < Timeline.Length; i++)
        {
            // An entry ending in "*." is a pattern for a varying time: the slice drops those two
            // characters and only the text before them has to match.
            if (Timeline[i].EndsWith("*.", StringComparison.Ordinal))
                Assert.StartsWith(Timeline[i][..^2], lines[i]);
            else
                Assert.Equal(Timeline[i], lines[i]);
        }
        Assert.Empty(run.Log.Errors);
        Assert.True(GameConstants.isRemoteConfigSet);
        // The wait is ten seconds, with room for one frame of 0.02 s below and two above, as both
        // events are seen only at frame ends.
        Assert.InRange(menu!.Value - verdict!.Value, 9.98f, 10.04f);
        Assert.IsType<AppOpenAd>(FullScreenAd.Showing); // shown at 7 s, and the menu came at 10 s all the same
    }

    [Fact]
    public void When_initialisation_keeps_failing_the_menu_comes_all_the_same_and_the_retries_go_on_behind_it()
    {
        using var run = new AdRun(SdkSettings.Defaults with { InitFailure = true }, firstScene: "Loading");
        Assert.True(run.RunUntil(() => run.Scene == "MainMenu", 40));
        Assert.InRange(run.Now, 24.9f, 25.2f); // 15 s without a verdict, then the usual 10 s
        Assert.True(run.Logged("The ads are not ready; the loading screen goes on without the app-open ad."));
        int attempts = MobileAds.InitializeCalls;
        run.RunFor(12);
        Assert.True(MobileAds.InitializeCalls >= attempts + 2);
        Assert.All(run.Log.Errors, e => Assert.Equal("Google Mobile Ads initialization failed.", e));
    }

    [Fact]
    public void Offline_the_menu_still_loads_and_the_retry_comes_after_five_seconds_of_real_time_even_at_time_scale_zero()
    {
        using var run = new AdRun(online: false, firstScene: "Loading");
        run.Step();
        Assert.False(run.Logged("Fetching data..."));
        Assert.False(GameConstants.isRemoteConfigSet);
        Assert.True(run.World.FindObjectOfType<Loading>()!.IsWaiting); // told in the same frame
        Assert.Equal(0, ConsentInformation.Updates);
        Assert.Null(MobileAds.RequestConfiguration);

        Time.TimeScale = 0f;
        // One frame has passed already, so these two waits end at about 4.92 s and 5.12 s, on
        // either side of the five-second retry.
        run.RunFor(4.9);
        Assert.False(run.Logged("Google Mobile Ads Initializing."));
        run.RunFor(0.2);
        Assert.True(run.Logged("Google Mobile Ads Initializing."));
        Assert.Equal(1, MobileAds.InitializeCalls);
        Assert.Equal(1, ReelAds.InitializeCalls);
        Assert.Equal(0, ConsentInformation.Updates); // the retry goes straight to the SDKs

        // The loading screen's own wait runs on game time: it stood still during the pause.
        Time.TimeScale = 1f;
        Assert.True(run.RunUntil(() => run.Scene == "MainMenu", 11));
        // The loading wait used next to no time before the pause, so the menu comes at about 5.12
        // s plus its ten seconds, 15.12 s.
        Assert.InRange(run.Now, 15.05f, 15.2f);
        Assert.True(run.Logged("ReelAds OnInitializationFailed"));
    }

    [Fact]
    public void Offline_the_main_thread_option_and_the_test_ids_are_in_force_before_the_retry()
    {
        using var run = new AdRun(online: false);
        var ads = run.Mediator(a => a.Admob_Rewarded_Android = a.Admob_App_Open_ID1 = "ca-app-pub-1/2");
        // A sink sees only lines written after it is added, so the recorder has to exist before
        // init. Declared after run, it is also disposed first.
        var threads = new ThreadLog(run.World);
        using var _ = threads;
        ads.init();
        Assert.True(MobileAds.RaiseAdEventsOnMainThread);
        Assert.Equal(Sdk.Settings.TestAdUnitIds.Rewarded, ads.Admob_Rewarded_Android);
        Assert.Equal(Sdk.Settings.TestAdUnitIds.AppOpen, ads.Admob_App_Open_ID1);

        run.Platform.Reachability = NetworkReachability.ReachableViaLocalArea; // the network comes back
        Assert.True(run.RunUntil(() => ads.isRewardedAdLoaded, 7));
        Assert.True(threads.OnMain("Google Mobile Ads initialization complete."));
        Assert.True(run.World.FindObjectOfType<Loading>()!.IsInvoking(nameof(Loading.ShowOpenAd)));
        Assert.Equal(Sdk.Settings.TestAdUnitIds.AppOpen, ads.appOpenAd!.AdUnitId);
    }

    [Fact]
    public void An_initialisation_callback_that_arrives_off_the_main_thread_is_brought_back_to_it()
    {
        using var run = new AdRun();
        var ads = run.Mediator();
        var threads = new ThreadLog(run.World);
        using var _ = threads;
        MobileAds.RaiseAdEventsOnMainThread = false; // as if nothing had set the option before a retry
        // init would set the option to true again, so initialisation is called directly.
        ads.InitializeGoogleMobileAds();
        // The flag is a nullable bool with three states: null before a start or after a failure,
        // false while initialising, true once done. Comparing with true keeps null from counting.
        Assert.True(run.RunUntil(() => AdCalls._isInitialized == true, 2));
        Assert.True(threads.OnMain("Google Mobile Ads initialization complete."));
        Assert.True(run.World.FindObjectOfType<Loading>()!.IsInvoking(nameof(Loading.ChangeScene)));
    }

    [Fact]
    public void A_consent_error_is_logged_the_loading_screen_goes_on_and_the_retry_initialises_after_five_seconds()
    {
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 0, ConsentError = true });
        var ads = run.Mediator();
        ads.init();
        Assert.True(run.RunUntil(() => run.Log.Errors.Any(), 1));
        Assert.Equal(["Failed to gather consent with error: Internal error: the consent information could not be updated."], run.Log.Errors);
        Assert.True(run.Logged("Gathering consent 4"));
        Assert.True(run.World.FindObjectOfType<Loading>()!.IsWaiting);
        // The flag stands for a retry that is waiting: raised when the failure schedules it,
        // lowered again once the retry has run, as the last check shows.
        Assert.True(ads.initializedCalled);
        Assert.False(run.Logged("Google Mobile Ads Initializing."));
        var popup = run.World.FindIncludingInactive("ConsentErrorPopup")!;
        run.Step();
        Assert.True(popup.ActiveSelf);
        Assert.Equal("Internal error: the consent information could not be updated.", popup.GetComponentInChildren<Label>()!.Text);

        run.RunFor(5.1);
        Assert.Equal(1, run.Count("Google Mobile Ads Initializing."));
        Assert.False(ads.initializedCalled);
    }

    [Fact]
    public void A_consent_error_with_consent_already_settled_initialises_at_once_and_the_retry_then_does_nothing()
    {
        using var run = new AdRun();
        var ads = run.Mediator();
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        run.Step(2);
        Assert.True(ConsentInformation.CanRequestAds());
        Sdk.Configure(Sdk.Settings with { ConsentError = true });
        ads.init();
        Assert.Equal(1, run.Count("Google Mobile Ads Initializing.")); // step 4 of InitializeAds
        // Six seconds go past the retry that the consent error scheduled; it finds initialisation
        // done and starts nothing.
        run.RunFor(6);
        Assert.Equal(1, run.Count("Google Mobile Ads Initializing."));
        Assert.Equal(1, MobileAds.InitializeCalls);
    }

    [Fact]
    public void Two_causes_of_retry_within_five_seconds_start_one_waiting_retry()
    {
        using var run = new AdRun();
        var ads = run.Mediator();
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        run.Step(2);
        Sdk.Configure(Sdk.Settings with { ConsentError = true, InitFailure = true });
        ads.init(); // consent settled: initialisation at once, and the consent error follows
        // Two errors must be in the log, one from consent and one from initialisation, so that
        // both causes have been met before the count is taken.
        Assert.True(run.RunUntil(() => run.Logged("Google Mobile Ads initialization failed.") && run.Log.Errors.Count >= 2, 1));
        Assert.True(ads.initializedCalled);
        run.Step(2);
        int before = MobileAds.InitializeCalls;
        // The waiting retry was scheduled some frames ago, so it falls within these 5 s. It fails
        // too and schedules the next one, which 4.8 s more does not reach.
        run.RunFor(5);
        Assert.Equal(before + 1, MobileAds.InitializeCalls); // one retry for both causes, not two
        run.RunFor(4.8);
        Assert.Equal(before + 1, MobileAds.InitializeCalls); // the next waits 5 s from the retry's own failure
    }

    [Fact]
    public void A_failed_initialisation_retries_every_five_seconds_until_it_completes_and_asks_the_video_network_each_time()
    {
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 0, InitFailure = true, ReelInitFailure = true });
        var ads = run.Mediator();
        ads.InitializeGoogleMobileAds();
        // Attempts fall at about 0, 5 and 10 s, which makes three within 10.5 s; the next is due
        // near 15 s, inside the five seconds run after the settings change.
        run.RunFor(10.5);
        Assert.Equal(3, MobileAds.InitializeCalls);
        Assert.Equal(3, ReelAds.InitializeCalls);
        Assert.Null(AdCalls._isInitialized);
        Sdk.Configure(Sdk.Settings with { InitFailure = false, ReelInitFailure = false });
        run.RunFor(5);
        Assert.True(AdCalls._isInitialized);
        Assert.True(ReelAds.IsInitialized);
        run.RunFor(20);
        Assert.Equal(4, MobileAds.InitializeCalls); // no more retries once it has completed
    }

    [Fact]
    public void Initialising_again_while_in_progress_or_done_does_nothing()
    {
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 1 });
        var ads = run.Mediator();
        ads.InitializeGoogleMobileAds();
        ads.InitializeGoogleMobileAds();
        Assert.False(AdCalls._isInitialized);
        run.RunFor(1.5);
        ads.InitializeGoogleMobileAds();
        Assert.True(AdCalls._isInitialized);
        Assert.Equal(1, MobileAds.InitializeCalls);
        Assert.Equal(1, ReelAds.InitializeCalls);
        Assert.Equal(1, run.Count("Google Mobile Ads Initializing."));
    }

    [Fact]
    public void A_second_mediator_destroys_itself_and_the_first_keeps_its_ads()
    {
        using var run = new AdRun();
        var first = run.Started();
        run.RunFor(7.5);
        Assert.NotNull(first.interstitial1);
        // Loading the scene runs its builder again, which makes a second mediator; the first one
        // outlives the scene change with its loaded ads.
        run.World.Scenes.LoadNow("MediatorOnly"); // the loading scene built again
        run.Step(2);
        Assert.Same(first, AdCalls.instance);
        Assert.Single(run.World.AllComponents<AdCalls>());
        Assert.NotNull(first.interstitial1);
        Assert.True(first.isBigBannerLoaded);
    }

    [Fact]
    public void Test_ids_are_written_first_and_the_remote_ids_replace_them_a_missing_key_leaving_an_empty_id()
    {
        var remote = new Dictionary<string, string>(RemoteServer.ReadServerFile());
        remote.Remove("bannerID2");
        remote["interstitialID"] = "ca-app-pub-7/7";
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 0, RemoteValues = remote });
        var ads = run.Mediator(a => a.Admob_Interstitial_Android = "ca-app-pub-1/1");
        FetchAndActivate(run);
        GameConstants.isRemoteConfigSet = true;
        ads.init();
        // The test ids are in place when init returns; the remote ones arrive during the next
        // frames, so the order of these checks matters.
        Assert.Equal(Sdk.Settings.TestAdUnitIds.Interstitial, ads.Admob_Interstitial_Android);
        Assert.Equal(Sdk.Settings.TestAdUnitIds.Banner, ads.Admob_Banner_Android2);
        run.Step(2);
        Assert.Equal("ca-app-pub-7/7", ads.Admob_Interstitial_Android);
        Assert.Equal("", ads.Admob_Banner_Android2);
        Assert.Equal(remote["bannerID"], ads.Admob_Banner_Android1);
        Assert.True(run.Logged("Total values: 11"));
    }

    [Fact]
    public void Without_isRemoteConfig_the_ids_stay_and_nothing_is_activated_again()
    {
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 0, RemoteValues = new Dictionary<string, string> { ["interstitialID"] = "ca-app-pub-7/7" } });
        // TestAds is turned off too, since the test ids would otherwise overwrite the authored id
        // whatever remote configuration did.
        var ads = run.Mediator(a => { a.isRemoteConfig = false; a.TestAds = false; a.Admob_Interstitial_Android = "ca-app-pub-1/1"; });
        FetchAndActivate(run);
        int activations = RemoteConfigClient.DefaultInstance.Activations;
        GameConstants.isRemoteConfigSet = true;
        ads.init();
        run.Step(3);
        Assert.Equal("ca-app-pub-1/1", ads.Admob_Interstitial_Android);
        Assert.Equal(activations, RemoteConfigClient.DefaultInstance.Activations);
    }

    [Fact]
    public void With_remote_configuration_not_active_every_format_loads_at_start_and_no_switch_is_read()
    {
        // Every key starting with IS_ is set to false and the ids stay as they are; a format that
        // read its switch would then not load and be missed below.
        var off = RemoteServer.ReadServerFile().ToDictionary(p => p.Key, p => p.Key.StartsWith("IS_", StringComparison.Ordinal) ? "false" : p.Value);
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 0, RemoteValues = off });
        FetchAndActivate(run); // the switches are there, all off, but remote configuration is not active
        var ads = run.Started();
        Assert.True(run.Logged("Loading the rewarded ad."));
        Assert.True(run.Logged("Loading the app open ad."));
        run.RunFor(7.1);
        Assert.True(run.Logged("Loading the interstitial ad1."));
        Assert.True(run.Logged("Big Banner Ad Req"));
        Assert.True(ads.isRewardedAdLoaded && ads.isBigBannerLoaded && ads.interstitial1 != null && ads.appOpenAd != null);
    }

    [Fact]
    public void With_the_rewarded_and_app_open_switches_off_nothing_loads_at_first_and_the_remaining_ads_still_follow_at_seven_seconds()
    {
        // Two switches off and one unreadable cover both ways of being off. IS_INT_ON keeps the
        // server file's value, so the interstitial is the format that marks the seven-second step.
        var values = new Dictionary<string, string>(RemoteServer.ReadServerFile()) { ["IS_REW_ON"] = "false", ["IS_OPEN_ON"] = "false", ["IS_MREC_ON"] = "maybe" };
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 0, RemoteValues = values });
        FetchAndActivate(run);
        GameConstants.isRemoteConfigSet = true;
        var ads = run.Started();
        Assert.False(run.Logged("Loading the rewarded ad."));
        Assert.False(run.Logged("Loading the app open ad."));
        run.RunFor(6.9);
        Assert.False(run.Logged("Loading the interstitial ad1."));
        run.RunFor(0.2);
        Assert.True(run.Logged("Loading the interstitial ad1."));
        // A switch that is not a boolean counts as off, and is named without its value.
        Assert.False(run.Logged("Big Banner Ad Req"));
        Assert.Contains("The remote value of IS_MREC_ON cannot be read as a boolean.", run.Log.Errors);
        Assert.DoesNotContain(run.Log.Texts, t => t.Contains("maybe"));
    }

    [Fact]
    public void Nothing_the_log_carries_holds_an_ad_unit_id_a_setting_or_a_remote_value()
    {
        using var run = new AdRun(SdkSettings.Defaults, firstScene: "Loading");
        run.RunFor(14);
        VarnAdHandler.showPauseInterstitial();
        VarnAdHandler.showMREC();
        AdCalls.instance!.ShowRewardedAd(() => { }, () => { });
        AdCalls.instance.showReelInterstitial();
        run.RunFor(2);
        Assert.DoesNotContain(run.Log.Texts, t => t.Contains("ca-app-pub", StringComparison.Ordinal));
        // The game id may appear in one form only, the exact "Showing Reel Ad" line; any other
        // line that contains it fails.
        Assert.All(run.Log.Texts.Where(t => t.Contains(Sdk.Settings.ReelGameId, StringComparison.Ordinal)),
            t => Assert.Equal("Showing Reel Ad: " + Sdk.Settings.ReelGameId, t));
        Assert.DoesNotContain(run.Log.Texts, t => t.Contains("latency", StringComparison.OrdinalIgnoreCase) || t.Contains("IS_BAN_ON"));
    }

    [Fact]
    public void The_ad_inspector_and_the_privacy_options_form_report_how_they_went()
    {
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 0, AutoCloseSeconds = 1 });
        var ads = run.Mediator(loadingScreen: false);
        ads.OpenAdInspector();
        run.Step();
        // Skip(1) drops the scene line written when the mediator's scene was loaded. An error
        // appears in both Texts and Errors, which the next check relies on.
        Assert.Equal(["Opening ad Inspector.", "Ad Inspector failed to open with error: Code: 0, Message: The SDK is not initialised."], run.Log.Texts.Skip(1));
        Assert.Equal(run.Log.Texts[^1], Assert.Single(run.Log.Errors));

        ads.init();
        run.RunFor(0.2);
        ads.OpenPrivacyOptions(); // consent is not required here
        run.Step();
        Assert.Equal("Showing privacy options form.", run.Log.Texts[^2]);
        Assert.Equal("Failed to show consent privacy form with error: Privacy options are not required here.", run.Log.Errors[^1]);

        ads.OpenAdInspector();
        run.Step();
        Assert.Equal("Ad Inspector opened successfully.", run.Log.Texts[^1]);
    }

    /// <summary>
    /// Frames are stepped while the client's tasks finish, for one second at most each.
    /// GameConstants.isRemoteConfigSet is left alone, so a caller chooses whether the mediator
    /// treats the values as active. An AdRun must exist first, as its constructor resets the SDK.
    /// </summary>
    internal static void FetchAndActivate(AdRun run)
    {
        var client = RemoteConfigClient.DefaultInstance;
        var fetch = client.FetchAsync(TimeSpan.Zero);
        Assert.True(run.RunUntil(() => fetch.IsCompleted, 1));
        var activate = client.ActivateAsync();
        Assert.True(run.RunUntil(() => activate.IsCompleted, 1));
    }
}

/// <summary>Records, for each log line, whether it was written on the main thread.</summary>
sealed class ThreadLog : ILogSink, IDisposable
{
    readonly World world;
    readonly List<(bool Main, string Text)> lines = new();

    public ThreadLog(World world)
    {
        this.world = world;
        Log.AddSink(this);
    }

    public void Write(LogLine line)
    {
        // Write runs on the thread that logs, so the question has to be asked here; later it would
        // describe the reader's thread.
        lock (lines) lines.Add((world.MainThread.IsMainThread, line.Text));
    }

    public bool OnMain(string text)
    {
        // All is true for an empty sequence, so Any is needed to make a line that never came count
        // as false. A text logged several times must be on the main thread each time.
        lock (lines) return lines.Any(l => l.Text == text) && lines.Where(l => l.Text == text).All(l => l.Main);
    }

    /// <summary>
    /// Without this the static Log would keep calling a recorder that belongs to a finished test.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>
/// A fresh run for one monetisation test: the SDK stand-ins reset and configured (no latency
/// unless asked, callbacks on a joined thread so they are off the main thread yet finished when
/// the frame goes on), a headless world with the game booted, and the log captured.
/// </summary>
sealed class AdRun : IDisposable
{
    public const double Frame = 0.02;
    public World World { get; }
    public HeadlessPlatform Platform { get; } = new();
    public LogCapture Log { get; }

    public AdRun(SdkSettings? settings = null, bool online = true, string? firstScene = null)
    {
        Sdk.Reset();
        // The with expression binds tighter than ??, so zero latency applies only when no settings
        // are given; settings passed in are used as they are, their latency included.
        Sdk.Configure(settings ?? SdkSettings.Defaults with { LatencySeconds = 0 });
        Sdk.BackgroundExecutor = Sdk.JoinedThreadExecutor;
        Platform.Reachability = online ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;
        World = new World(new WorldOptions { Platform = Platform, Prefs = new PrefsStore(null) });
        // Capture starts before the game boots and loads a scene, so the first scene line is in
        // it. Engine.Log is spelled out because the Log property hides the class here.
        Log = Engine.Log.Capture();
        GameBoot.Configure(World, new BootOptions());
        if (!World.Scenes.Contains("GamePlay")) World.Scenes.Add("GamePlay", _ => { });
        if (firstScene != null) World.Scenes.LoadNow(firstScene);
    }

    /// <summary>A scene with the mediator (and a loading screen, unless asked); remote configuration is left to the test.</summary>
    public AdCalls Mediator(Action<AdCalls>? author = null, bool loadingScreen = true)
    {
        // The builder runs on each load of the scene, the author action included. That action sets
        // fields after the mediator is built but before the frame stepped below, so it comes ahead
        // of anything done in that frame.
        World.Scenes.Add("MediatorOnly", w =>
        {
            if (loadingScreen) new GameObject(w, "Loading").AddComponent<Loading>();
            var ads = StartupServices.BuildMediator(w);
            author?.Invoke(ads);
        });
        World.Scenes.LoadNow("MediatorOnly");
        Step();
        return AdCalls.instance!;
    }

    /// <summary>
    /// Starts the mediator (with no loading screen, so no app-open request or scene change follows)
    /// and runs until the mobile ads SDK has initialised and the first loads are made.
    /// </summary>
    public AdCalls Started(Action<AdCalls>? author = null)
    {
        var ads = Mediator(author, loadingScreen: false);
        ads.init();
        // The check is inside the helper, so tests in which initialisation is meant to fail have
        // to use Mediator instead.
        Assert.True(RunUntil(() => AdCalls._isInitialized == true, 5));
        Step(3); // the post-initialisation step runs in the next frame, the loads answer in the one after
        return ads;
    }

    /// <summary>
    /// Unscaled, so it keeps advancing while a test holds the time scale at zero.
    /// </summary>
    public float Now => World.Clock.UnscaledTime;
    public string Scene => World.Scenes.ActiveScene;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Rounding guards against a quotient that lands just under a whole number of frames, where a
    /// cast alone would lose one: 7.1 s gives 355 frames and 0.2 s gives 10.
    /// </summary>
    public void RunFor(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>Steps until the condition holds, for at most <paramref name="limit"/> seconds; false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, double limit = 30)
    {
        for (int i = 0; i < (int)Math.Round(limit / Frame); i++)
        {
            // Tested before stepping, so a condition that already holds costs no frame; the check
            // after the loop covers the last step. A limit of 1 s allows 50 frames.
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Matches a whole line, not a part of one.
    /// </summary>
    public bool Logged(string text) => Log.Texts.Contains(text);
    public int Count(string text) => Log.Texts.Count(t => t == text);

    public void Dispose()
    {
        // The time scale, the mediator's run state and the SDK are static and would otherwise
        // reach the next test; the rewarded countdown test, for one, ends with the scale at zero.
        Time.TimeScale = 1f;
        Log.Dispose();
        AdCalls.ResetRun();
        Sdk.Reset();
        PlatformPaths.DataDirectory = null;
    }
}
