/*
 * Checks what the mediator AdCalls does when the game asks it for banners, the medium rectangle,
 * interstitials, rewarded ads and the app-open ad. Each test builds an AdRun, gets a mediator from
 * Started or Mediator, makes the request directly or through the static VarnAdHandler, and steps
 * frames until the SDK has answered. Results are read from the mediator's fields, the screen
 * layout and the captured log. SDK settings, the showing ad and GameConstants are static, so the
 * run must exist before Remote or Sdk.Configure changes them: its constructor resets the SDK.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform.Ads;
using Snowline.Platform.RemoteConfig;

namespace Snowline.Game.Tests;

public class AdFormatTests
{
    /// <summary>
    /// Latency defaults to zero so that a load answers within a few frames. The reel flag is turned
    /// round on the way in: reel: false becomes ReelInitFailure = true, a video network that fails
    /// to initialise.
    /// </summary>
    static SdkSettings Settings(bool reel = true, bool fill = true, double latency = 0)
        => SdkSettings.Defaults with { LatencySeconds = latency, ReelInitFailure = !reel, Fill = fill };

    /// <summary>Makes remote configuration active with these values on top of the default server file.</summary>
    static void Remote(AdRun run, params (string Key, string? Value)[] values)
    {
        // A copy of the server file keeps the other switches at their usual values, so a test
        // names only the keys it is about; a null value removes a key instead of writing one.
        var all = new Dictionary<string, string>(RemoteServer.ReadServerFile());
        foreach (var (k, v) in values)
            if (v == null) all.Remove(k); else all[k] = v;
        Sdk.Configure(Sdk.Settings with { RemoteValues = all });
        AdStartupTests.FetchAndActivate(run);
        // Activation alone leaves ShowBanner on its authored field; this flag is what makes it
        // read the switches, as the inactive rows of the banner test show.
        GameConstants.isRemoteConfigSet = true;
    }

    // ------------------------------------------------------------ banners

    [Theory]
    [InlineData(true, "false", "true", false, false, true)]
    [InlineData(true, "true", "false", true, true, false)]
    [InlineData(true, "true", "true", false, true, true)]
    [InlineData(false, "false", "false", false, true, false)]
    [InlineData(false, "maybe", "maybe", true, true, true)]
    public void The_banner_requests_follow_the_switches_only_while_remote_configuration_is_active(
        bool remoteActive, string banOn, string twoBanners, bool authoredTwo, bool first, bool second)
    {
        // While active, IS_BAN_ON decides the first banner and USE_TWO_BANNER the second, each on
        // its own: "false" with "true" gives only the second. While inactive, the authored
        // TwoBanners decides: false still asks for the second banner alone, true asks for both.
        using var run = new AdRun();
        var ads = run.Mediator(a => a.TwoBanners = authoredTwo);
        if (remoteActive) Remote(run, ("IS_BAN_ON", banOn), ("USE_TWO_BANNER", twoBanners));
        else
        {
            Sdk.Configure(Sdk.Settings with { RemoteValues = new Dictionary<string, string> { ["IS_BAN_ON"] = banOn, ["USE_TWO_BANNER"] = twoBanners } });
            AdStartupTests.FetchAndActivate(run); // held by the client, but not active for the mediator
        }
        ads.ShowBanner();
        Assert.Equal(first, run.Logged("Banner Ad 1 Req"));
        Assert.Equal(second, run.Logged("Banner Ad 2 Req"));
        Assert.Equal(first, ads.bannerView1 != null);
        Assert.Equal(second, ads.bannerView2 != null);
        Assert.Empty(run.Log.Errors); // unreadable switches were never read
    }

    [Fact]
    public void An_unreadable_banner_switch_counts_as_off_and_the_second_banner_is_still_asked_for()
    {
        using var run = new AdRun();
        var ads = run.Mediator();
        Remote(run, ("IS_BAN_ON", "yes please"));
        ads.ShowBanner();
        Assert.Null(ads.bannerView1);
        Assert.NotNull(ads.bannerView2);
        Assert.Equal(["The remote value of IS_BAN_ON cannot be read as a boolean."], run.Log.Errors);
    }

    [Fact]
    public void Two_loaded_banners_show_by_themselves_stacked_at_the_bottom_centre_and_RemoveBanner_destroys_both()
    {
        using var run = new AdRun();
        var ads = run.Mediator(a => a.TwoBanners = true);
        ads.ShowBanner();
        run.Step(3);
        Assert.True(ads.bannerView1!.IsVisible && ads.bannerView2!.IsVisible);
        var r1 = RectOf(run, "Banner ad", 0);
        var r2 = RectOf(run, "Banner ad", 1);
        // Y grows downwards, so YMax is the lower edge: the first banner rests on the bottom of a
        // 1080-high screen, and the second one's lower edge meets the first one's top.
        Assert.Equal(1080f, r1.YMax, 1);
        Assert.Equal(r1.Y, r2.YMax, 1);
        Assert.Equal(960f, r1.Center.X, 1);
        Assert.True(r1.Width < 700 && r2.Y > 850); // clear of the pedals in the corners and the HUD at the top

        var held = ads.bannerView1;
        VarnAdHandler.showBanner(); // does nothing
        Assert.Same(held, ads.bannerView1);
        VarnAdHandler.hideBanner();
        Assert.True(ads.bannerView1.IsDestroyed && ads.bannerView2.IsDestroyed);
        Assert.Same(held, ads.bannerView1); // the fields keep their references
        run.Step();
        Assert.Empty(BannerView.Live);
    }

    /// <summary>
    /// The index counts objects of the same name in layout order, so 0 and 1 pick the first and
    /// second banner. The layout is invalidated first so that a change made since the last frame is
    /// measured; ElementAt throws when fewer matches are laid out.
    /// </summary>
    static Rect RectOf(AdRun run, string name, int index)
    {
        run.World.UI.Invalidate();
        return run.World.UI.Layout().Where(e => e.Object.Name == name).Select(e => e.ScreenRect).ElementAt(index);
    }

    // ------------------------------------------------------------ medium rectangle

    [Fact]
    public void The_medium_rectangle_is_harmless_before_it_loads_then_hidden_shown_at_the_bottom_left_and_hidden_again_by_a_later_load()
    {
        using var run = new AdRun();
        var ads = run.Started();
        VarnAdHandler.hideMREC();
        VarnAdHandler.showMREC();
        Assert.Null(ads.BigBannerView);

        // The medium rectangle is requested seven seconds after initialisation; the extra 0.1 s is
        // five frames for its load to answer.
        run.RunFor(7.1);
        Assert.True(ads.isBigBannerLoaded);
        Assert.False(ads.BigBannerView!.IsVisible);
        VarnAdHandler.showMREC();
        VarnAdHandler.showMREC();
        Assert.True(ads.BigBannerView.IsVisible);
        var rect = RectOf(run, "Medium rectangle ad", 0);
        Assert.Equal((0f, 1080f), (rect.X, rect.YMax));
        Assert.Equal((450f, 375f), (rect.Width, rect.Height));

        ads.BigBannerView.LoadAd(new AdRequest()); // a refresh reports loaded again
        run.Step(2);
        // The view is hidden on the second load as on the first, so a refresh takes the rectangle
        // off the screen until it is asked for again.
        Assert.False(ads.BigBannerView.IsVisible);
        Assert.Equal(2, run.Count("Big Banner Ad Loaded"));
    }

    // ------------------------------------------------------------ interstitials

    [Fact]
    public void A_showable_primary_interstitial_is_shown_and_nothing_else_happens_and_its_close_reloads_it()
    {
        using var run = new AdRun();
        var ads = run.Started();
        run.RunFor(7.1);
        var first = ads.interstitial1!;
        VarnAdHandler.showSuccessInterstitial();
        Assert.Same(first, FullScreenAd.Showing);
        Assert.False(run.Logged("Admob not Loaded"));
        Assert.Equal(1, run.Count("Loading the interstitial ad1."));

        first.Close();
        run.Step(2);
        Assert.True(run.Logged("Interstitial ad1 full screen content closed."));
        Assert.Equal(2, run.Count("Loading the interstitial ad1."));
        Assert.NotSame(first, ads.interstitial1);
        Assert.True(ads.interstitial1!.CanShowAd());
    }

    /// <summary>
    /// The fallback chain has two ends. With the video network ready its interstitial opens;
    /// without it the log says that none was loaded. In both cases the primary is requested a
    /// second time, before the final "Admob not Loaded" line is written.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_primary_that_cannot_show_falls_back_to_the_video_network_and_asks_for_a_new_primary(bool reelInitialised)
    {
        using var run = new AdRun(Settings(reel: reelInitialised));
        var ads = run.Started();
        run.RunFor(7.1);
        ads.interstitial1!.Destroy(); // held, but the can-show test fails
        VarnAdHandler.showPauseInterstitial();
        Assert.Equal(reelInitialised, ReelAds.IsShowing);
        Assert.Equal(!reelInitialised, run.Logged("No Interstital was Loaded"));
        Assert.Equal(2, run.Count("Loading the interstitial ad1."));
        Assert.Equal("Admob not Loaded", run.Log.Texts[^1]);
        if (!reelInitialised)
        {
            run.Step(2);
            Assert.Equal(1, run.Count("ReelAds OnReelAdsFailedToLoad"));
        }
    }

    [Fact]
    public void With_no_primary_interstitial_held_a_placement_still_takes_the_fallback_and_asks_again()
    {
        // With no fill the first load fails and leaves interstitial1 null, a different state from
        // the destroyed but held ad above. The placement treats both alike: the fallback and a
        // second request.
        using var run = new AdRun(Settings(fill: false));
        var ads = run.Started();
        run.RunFor(7.1);
        Assert.Null(ads.interstitial1);
        Assert.Contains("interstitial ad1 failed to load an ad with error : Code: 3, Message: No fill.", run.Log.Errors);
        VarnAdHandler.showFailureInterstitial();
        Assert.True(run.Logged("Admob not Loaded"));
        Assert.Equal(2, run.Count("Loading the interstitial ad1."));
    }

    [Theory]
    [InlineData("false", null)]
    [InlineData("sometimes", "The remote value of IS_INT_ON cannot be read as a boolean.")]
    public void With_remote_configuration_active_and_interstitials_switched_off_a_placement_does_nothing(string value, string? error)
    {
        using var run = new AdRun();
        var ads = run.Started();
        Remote(run, ("IS_INT_ON", value));
        // Only lines written after this point count, which leaves out start-up and activation. Two
        // placements are called, so an unreadable switch must add its error twice and a plain
        // "false" nothing.
        int lines = run.Log.Texts.Count;
        VarnAdHandler.showPlayButtonInterstitial();
        VarnAdHandler.showExitInterstitial();
        Assert.Null(FullScreenAd.Showing);
        Assert.False(ReelAds.IsShowing);
        var added = run.Log.Texts.Skip(lines).ToArray();
        Assert.Equal(error == null ? [] : new[] { error, error }, added);
    }

    [Fact]
    public void With_interstitials_switched_on_the_remote_path_follows_the_same_chain()
    {
        using var run = new AdRun();
        var ads = run.Started();
        Remote(run, ("IS_INT_ON", "true"));
        run.RunFor(7.1);
        ads.interstitial1!.Destroy();
        VarnAdHandler.showSuccessInterstitial();
        Assert.True(ReelAds.IsShowing);
        Assert.True(run.Logged("Admob not Loaded"));
    }

    [Fact]
    public void The_video_interstitial_on_the_way_to_the_menu_names_the_game_id_and_reloads_when_it_completes()
    {
        using var run = new AdRun();
        var ads = run.Started();
        ads.showReelInterstitial();
        Assert.True(run.Logged("Showing Reel Ad: " + ads.ReelIdAndroid));
        Assert.True(run.Logged("ReelAds OnReelAdsShowStart"));
        ReelAds.CloseShowing();
        Assert.Equal(["Reel Int completed", "ReelAds OnReelAdsShowComplete"], run.Log.Texts.TakeLast(2));
        run.Step(2);
        Assert.True(ReelAds.IsLoaded(ads.myIntPlacementId));
        ads.showReelInterstitial();
        ads.showReelInterstitial(); // one is already on screen
        Assert.True(run.Logged("ReelAds OnReelAdsShowFailure"));
    }

    [Fact]
    public void Without_the_video_network_the_direct_video_interstitial_does_nothing()
    {
        using var run = new AdRun(Settings(reel: false));
        var ads = run.Started();
        int lines = run.Log.Texts.Count;
        ads.showReelInterstitial();
        Assert.Equal(lines, run.Log.Texts.Count);
    }

    // ------------------------------------------------------------ rewarded

    [Fact]
    public void The_primary_rewarded_ad_pays_after_its_countdown_in_real_time_on_the_main_thread_and_reloads_on_close()
    {
        using var run = new AdRun();
        var ads = run.Started();
        Assert.True(ads.isRewardedAdLoaded);
        int paid = 0, failed = 0;
        bool onMain = false;
        // The thread is sampled inside the action because SDK callbacks arrive on another thread
        // in these runs; the mediator has to bring the reward back to the main thread before
        // paying it.
        ads.ShowRewardedAd(() => { paid++; onMain = run.World.MainThread.IsMainThread; }, () => failed++);
        Assert.Equal(["Adcall Show Rewarded Video Called", "Admob Can Show Rewarded true"], run.Log.Texts.TakeLast(2));
        Time.TimeScale = 0f; // the session pauses under the ad; the countdown goes on
        // The countdown lasts five seconds, so nothing is paid at 4.9 s and the reward is there at
        // 5.1 s.
        run.RunFor(4.9);
        Assert.Equal(0, paid);
        run.RunFor(0.2);
        Assert.Equal((1, 0), (paid, failed));
        Assert.True(onMain);
        Assert.True(run.Logged("Rewarded Ad Reward Given"));

        var shown = ads.rewardedAd!;
        shown.Close();
        run.Step(2);
        Assert.True(run.Logged("Rewarded ad full screen content closed."));
        Assert.NotSame(shown, ads.rewardedAd);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Closing_the_rewarded_ad_before_its_countdown_pays_nothing_and_calls_no_action()
    {
        using var run = new AdRun();
        var ads = run.Started();
        int calls = 0;
        ads.ShowRewardedAd(() => calls++, () => calls++);
        // Two seconds before the close and six after it pass the five-second mark, so a countdown
        // left running would show up as a call.
        run.RunFor(2);
        ads.rewardedAd!.Close();
        run.RunFor(6);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void With_no_rewarded_ad_anywhere_the_fail_action_runs_once_and_a_new_load_starts()
    {
        // Both sources are shut: no fill empties the primary and the failed network leaves no
        // fallback. The fail action runs inside the ShowRewardedAd call, so the counts are read
        // without stepping; the two load lines are start-up's and this request's.
        using var run = new AdRun(Settings(reel: false, fill: false));
        var ads = run.Started();
        Assert.False(ads.isRewardedAdLoaded);
        int paid = 0, failed = 0;
        ads.ShowRewardedAd(() => paid++, () => failed++);
        Assert.Equal((0, 1), (paid, failed));
        Assert.Equal(2, run.Count("Loading the rewarded ad."));
        Assert.Equal("Inside Reel Rewarded Failed", run.Log.Texts[^1]);
        Assert.True(run.Logged("Inside Reel Rewarded Show"));
    }

    [Fact]
    public void A_skipped_video_rewarded_placement_still_pays_and_reloads()
    {
        using var run = new AdRun(Settings(fill: false));
        var ads = run.Started();
        // The primary's load has already failed, so turning fill on here affects only loads asked
        // for from now on, starting with the video network's.
        Sdk.Configure(Sdk.Settings with { Fill = true }); // the video network fills, the primary had not
        ads.loadReelRewarded();
        run.Step(2);
        int paid = 0, failed = 0;
        ads.ShowRewardedAd(() => paid++, () => failed++);
        Assert.True(run.Logged("Reel Rewarded Show"));
        run.RunFor(1);
        ReelAds.CloseShowing(); // long before the countdown: skipped
        // Completion pays even when the video was skipped: closing after one second gives the
        // reward, and the fail action stays unused.
        Assert.Equal((1, 0), (paid, failed));
        Assert.True(run.Logged("Reel Rew completed"));
        run.Step(2);
        Assert.True(ReelAds.IsLoaded(ads.myRewPlacementId));
    }

    /// <summary>
    /// The mediator keeps one pair of actions, not one for each request. The second call overwrites
    /// the pair at 1 s, and the first ad's countdown ends at 5 s, inside the 5.5 s run, so the
    /// reward goes to whatever is stored then. Neither fail action runs.
    /// </summary>
    [Fact]
    public void A_second_request_replaces_the_actions_so_a_late_reward_of_the_first_pays_the_second()
    {
        using var run = new AdRun();
        var ads = run.Started();
        var paid = new List<string>();
        ads.ShowRewardedAd(() => paid.Add("first"), () => paid.Add("first failed"));
        run.RunFor(1);
        ads.ShowRewardedAd(() => paid.Add("second"), () => paid.Add("second failed")); // the ad is on screen: cannot show again
        run.RunFor(4.5);
        Assert.Equal(["second"], paid);
    }

    [Fact]
    public void While_a_closed_rewarded_ad_reloads_a_request_is_logged_as_an_exception_and_calls_no_action()
    {
        // The half-second latency opens a gap between close and reload; at zero latency the new ad
        // could be back before the request is made.
        using var run = new AdRun(Settings(latency: 0.5));
        var ads = run.Started();
        Assert.True(run.RunUntil(() => ads.rewardedAd != null, 2));
        ads.ShowRewardedAd(() => { }, () => { });
        ads.rewardedAd!.Close();
        run.Step(2); // closed: the reload has started, the flag is still up
        // A raised flag with a null ad is the state under test: the request gets past the loaded
        // check and ends in the exception path, which logs and calls neither action.
        Assert.True(ads.isRewardedAdLoaded);
        Assert.Null(ads.rewardedAd);
        int calls = 0;
        ads.ShowRewardedAd(() => calls++, () => calls++);
        Assert.Equal(["The rewarded ad is being reloaded."], run.Log.Errors);
        Assert.Null(FullScreenAd.Showing);
        Assert.Equal("Inside Show Rewarded Exception", run.Log.Texts[^1]);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void With_the_rewarded_switch_off_a_request_stores_its_actions_and_does_nothing_else()
    {
        using var run = new AdRun();
        var ads = run.Started();
        Remote(run, ("IS_REW_ON", "false"));
        int lines = run.Log.Texts.Count, calls = 0;
        Action success = () => calls++;
        ads.ShowRewardedAd(success, () => calls++);
        // The actions are stored even though the switch is off, so a disabled request still
        // replaces those of an earlier one.
        Assert.Same(success, ads.successAction);
        Assert.Equal(lines, run.Log.Texts.Count);
        Assert.Null(FullScreenAd.Showing);
        Assert.Equal(0, calls);
    }

    // ------------------------------------------------------------ app-open

    [Fact]
    public void A_loaded_app_open_ad_shows_only_when_its_switch_reads_true_even_without_active_remote_configuration()
    {
        using var run = new AdRun();
        var ads = run.Started();
        Assert.NotNull(ads.appOpenAd);
        VarnAdHandler.ShowOpenAd(); // the client holds no values: the switch reads false
        // This line is written although no ad opens, so it proves nothing by itself; the showing
        // ad has to be checked as well.
        Assert.Equal("Showing app open ad.", run.Log.Texts[^1]);
        Assert.Null(FullScreenAd.Showing);
        Assert.True(ads.appOpenAd!.CanShowAd());

        // The helper does not set isRemoteConfigSet, so the app-open switch is seen to come from
        // the client whatever that flag says.
        AdStartupTests.FetchAndActivate(run); // the default server file: every switch on
        VarnAdHandler.ShowOpenAd();
        Assert.Same(ads.appOpenAd, FullScreenAd.Showing);
        var shown = ads.appOpenAd;
        shown.Close();
        run.Step(2);
        Assert.True(run.Logged("App open ad full screen content closed."));
        Assert.NotSame(shown, ads.appOpenAd);
    }

    [Fact]
    public void Asking_for_the_app_open_ad_before_it_has_loaded_starts_a_second_load_and_the_last_to_finish_is_kept()
    {
        using var run = new AdRun(Settings(latency: 1));
        var ads = run.Mediator();
        ads.init();
        Assert.True(run.RunUntil(() => run.Logged("Loading the app open ad."), 4));
        // Half of the one-second load has passed when the second is started, so the two finish
        // about half a second apart and land in the same field.
        run.RunFor(0.5);
        ads.ShowAppOpenAd();
        Assert.Equal(["App open ad is not ready yet."], run.Log.Errors);
        Assert.Equal(2, run.Count("Loading the app open ad."));
        AppOpenAd? firstLoaded = null;
        // The ??= keeps the first ad seen while polling, so the next wait can notice the field
        // being replaced by the later load.
        Assert.True(run.RunUntil(() => (firstLoaded ??= ads.appOpenAd) != null, 2));
        Assert.True(run.RunUntil(() => ads.appOpenAd != firstLoaded, 1));
        Assert.Equal(2, run.Count("App open ad loaded with response : "));
    }

    [Fact]
    public void An_app_open_ad_that_fails_to_open_is_logged_and_stays()
    {
        using var run = new AdRun();
        var ads = run.Started();
        // Without activated values the switch reads false and the ad would not be tried, so the
        // presentation failure could not occur.
        AdStartupTests.FetchAndActivate(run);
        Sdk.Configure(Sdk.Settings with { ShowFailure = true });
        ads.ShowAppOpenAd();
        run.Step();
        Assert.Equal(["App open ad failed to open full screen content with error : Code: 0, Message: Internal error: the ad could not be presented."], run.Log.Errors);
        Assert.NotNull(ads.appOpenAd);
    }
}
