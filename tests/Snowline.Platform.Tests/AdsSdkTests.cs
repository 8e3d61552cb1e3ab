using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;
using Snowline.Platform.Ads;

namespace Snowline.Platform.Tests;

/// <summary>A headless world with the SDK stand-ins reset and configured for one test.</summary>
sealed class SdkWorld : IDisposable
{
    public World World { get; }
    public HeadlessPlatform Platform { get; } = new();
    public LogCapture Log { get; }

    /// <summary>
    /// Reset comes first so that nothing a previous test configured survives into this one. Without
    /// settings of its own a test gets zero latency, which is why most tests need just two frames
    /// to see an answer.
    /// </summary>
    public SdkWorld(SdkSettings? settings = null, bool online = true)
    {
        Sdk.Reset();
        Sdk.Configure(settings ?? SdkSettings.Defaults with { LatencySeconds = 0 });
        // Tests read what a callback wrote straight after Step, without waiting, so callbacks that
        // run off the main thread must be finished by the time Step returns.
        Sdk.BackgroundExecutor = Sdk.JoinedThreadExecutor;
        // Offline is simulated on the platform here, not through the Online setting, so a test can
        // change the connection later through Platform.Reachability.
        Platform.Reachability = online ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;
        World = new World(new WorldOptions { Platform = Platform });
        // The qualified name is needed because the Log property of this class hides the Log type.
        Log = Engine.Log.Capture();
    }

    /// <summary>
    /// Unscaled, so it keeps moving when a test sets Time.TimeScale to 0.
    /// </summary>
    public float Now => World.Clock.UnscaledTime;
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Step(0.02); }
    /// <summary>
    /// Turns seconds into whole frames of 0.02 s, so 0.98 s is 49 frames. Rounding matters: a bare
    /// cast would lose a frame whenever the division lands just under a whole number.
    /// </summary>
    public void RunFor(double seconds) => Step((int)Math.Round(seconds / 0.02));

    /// <summary>
    /// Checks before each frame and once more after the last, so a condition met by the final step
    /// still counts. A limit of 1 gives at most 50 frames, and a limit of 0 checks once without
    /// stepping.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double limit)
    {
        for (int i = 0; i < (int)Math.Round(limit / 0.02); i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Returns a unique path but does not create the folder; a caller that writes into it has to
    /// create it first.
    /// </summary>
    public static string TempDirectory() => Path.Combine(Path.GetTempPath(), "snowline-sdk-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Puts back the global state a test may have changed. The data folder is deleted with its
    /// contents before DataDirectory is cleared, because that property is what tells Dispose which
    /// folder to remove.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1f;
        Log.Dispose();
        if (PlatformPaths.DataDirectory is { } dir && Directory.Exists(dir)) Directory.Delete(dir, true);
        PlatformPaths.DataDirectory = null;
        Sdk.Reset();
    }
}

public class AdsSdkTests
{
    /// <summary>
    /// Has to be a constant because it is also used as an attribute argument in InlineData.
    /// </summary>
    const string InterstitialId = "ca-app-pub-3940256099942544/1033173712";

    // ------------------------------------------------------------ settings

    [Fact]
    public void The_built_in_settings_carry_the_published_test_ids_and_the_documented_defaults()
    {
        var s = SdkSettings.Defaults;
        Assert.Equal(InterstitialId, s.TestAdUnitIds.Interstitial);
        Assert.Equal("ca-app-pub-3940256099942544/6300978111", s.TestAdUnitIds.Banner);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", s.TestAdUnitIds.Rewarded);
        Assert.Equal("ca-app-pub-3940256099942544/9257395921", s.TestAdUnitIds.AppOpen);
        Assert.True(s.Online && s.Fill && !s.ConsentRequired && !s.BannerRefresh);
        Assert.Equal(RemoteFetchBehaviour.Success, s.RemoteFetch);
        Assert.Null(s.AutoCloseSeconds);
    }

    /// <summary>
    /// Three layers are merged. Latency is 2 in the file and 0.25 on the command line, so 0.25
    /// wins; fill is named in the file alone, so false stays; the interstitial id is named in
    /// neither, so the default remains even though the file sets its sibling, rewarded.
    /// </summary>
    [Fact]
    public void The_data_directory_file_changes_only_the_keys_it_names_and_the_command_line_goes_last()
    {
        string dir = SdkWorld.TempDirectory();
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, SdkSettings.FileName), """{ "fill": false, "latencySeconds": 2, "adUnitIds": { "rewarded": "ca-app-pub-9/9" } }""");
            // The last argument is not an SDK option and must pass without an exception, since the
            // host's command line is shared. An unknown name starting with --ads- is refused
            // instead, as A_malformed_option_is_refused shows.
            var options = SdkOptions.Parse(["--offline", "--ads-latency=0.25", "--remote=pending", "--remote-value=IS_INT_ON=false", "--level=3"]);
            var s = SdkSettings.Load(dir, options);
            Assert.False(s.Fill);
            Assert.Equal(0.25, s.LatencySeconds);
            // The single --offline switch has to show up in both Online and Reachability.
            Assert.False(s.Online);
            Assert.Equal(NetworkReachability.NotReachable, s.Reachability);
            Assert.Equal(RemoteFetchBehaviour.Pending, s.RemoteFetch);
            Assert.Equal("ca-app-pub-9/9", s.AdUnitIds.Rewarded);
            Assert.Equal(InterstitialId, s.AdUnitIds.Interstitial);
            Assert.Equal("false", s.RemoteValues!["IS_INT_ON"]);
            Assert.Equal("true", s.RemoteValues["IS_BAN_ON"]); // the rest of the server's values stay
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_host_call_sets_the_data_directory_reads_its_options_and_lets_headless_ads_close_themselves()
    {
        // Needed for its Dispose: ConfigureForHost points DataDirectory at the temporary folder,
        // and Dispose removes that folder and resets the SDK, so this test has no finally block.
        using var sdk = new SdkWorld();
        string dir = SdkWorld.TempDirectory();
        var headless = Sdk.ConfigureForHost(dir, ["--headless", "--consent-required"], headless: true);
        Assert.Equal(Path.GetFullPath(dir), PlatformPaths.DataDirectory);
        Assert.True(headless.ConsentRequired);
        Assert.Equal(Sdk.HeadlessAutoCloseSeconds, headless.AutoCloseSeconds);
        // The returned object is the one in force, not a copy of it.
        Assert.Same(headless, Sdk.Settings);
        // The same folder is configured again with other inputs: without headless there is no
        // auto-close, and an explicit --ads-autoclose=10 beats the headless default.
        Assert.Null(Sdk.ConfigureForHost(dir, [], headless: false).AutoCloseSeconds);
        Assert.Equal(10, Sdk.ConfigureForHost(dir, ["--ads-autoclose=10"], headless: true).AutoCloseSeconds);
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, valid JSON with a wrong type for a key, and
    /// valid JSON whose root is an array. Each must give the default and exactly one logged error.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "fill": "lots" }""")]
    [InlineData("[1, 2]")]
    public void A_damaged_settings_file_means_the_defaults_and_one_error_line_that_quotes_nothing(string content)
    {
        string dir = SdkWorld.TempDirectory();
        Directory.CreateDirectory(dir);
        using var log = Log.Capture();
        try
        {
            File.WriteAllText(Path.Combine(dir, SdkSettings.FileName), content);
            Assert.Equal(SdkSettings.Defaults.Fill, SdkSettings.Load(dir).Fill);
            var error = Assert.Single(log.Errors);
            // The error must reveal neither the folder path nor the offending value from the file.
            Assert.DoesNotContain(dir, error);
            Assert.DoesNotContain("lots", error);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each case puts one bad key beside a good "fill": false. Fill is true by default, so reading
    /// false proves the file was used and not dropped as a whole. A bad entry inside a group is
    /// reported by its dotted path, and the whole group then equals its default.
    /// </summary>
    [Theory]
    [InlineData("""{ "adUnitIds": null, "fill": false }""", "adUnitIds")]
    [InlineData("""{ "testAdUnitIds": null, "fill": false }""", "testAdUnitIds")]
    [InlineData("""{ "adUnitIds": { "banner": null }, "fill": false }""", "adUnitIds.banner")]
    [InlineData("""{ "testAdUnitIds": 7, "fill": false }""", "testAdUnitIds")]
    [InlineData("""{ "latencySeconds": -5, "fill": false }""", "latencySeconds")]
    [InlineData("""{ "latencySeconds": 1e308, "fill": false }""", "latencySeconds")]
    [InlineData("""{ "latencySeconds": null, "fill": false }""", "latencySeconds")]
    [InlineData("""{ "autoCloseSeconds": -1, "fill": false }""", "autoCloseSeconds")]
    [InlineData("""{ "rewardCountdownSeconds": -100, "fill": false }""", "rewardCountdownSeconds")]
    [InlineData("""{ "remoteFetch": "sometimes", "fill": false }""", "remoteFetch")]
    [InlineData("""{ "online": null, "fill": false }""", "online")]
    [InlineData("""{ "reelGameId": 5512270, "fill": false }""", "reelGameId")]
    [InlineData("""{ "remoteValues": { "IS_INT_ON": false }, "fill": false }""", "remoteValues")]
    public void A_value_that_does_not_read_takes_its_default_with_one_error_naming_its_key_and_the_rest_stays(string content, string key)
    {
        string dir = SdkWorld.TempDirectory();
        Directory.CreateDirectory(dir);
        using var log = Log.Capture();
        try
        {
            File.WriteAllText(Path.Combine(dir, SdkSettings.FileName), content);
            var s = SdkSettings.Load(dir);
            var d = SdkSettings.Defaults;
            Assert.False(s.Fill); // the value beside it reads
            Assert.Equal(d.AdUnitIds, s.AdUnitIds);
            Assert.Equal(d.TestAdUnitIds, s.TestAdUnitIds);
            Assert.Equal(d.LatencySeconds, s.LatencySeconds);
            Assert.Equal(d.AutoCloseSeconds, s.AutoCloseSeconds);
            Assert.Equal(d.RewardCountdownSeconds, s.RewardCountdownSeconds);
            Assert.Equal(d.RemoteFetch, s.RemoteFetch);
            Assert.Equal(d.ReelGameId, s.ReelGameId);
            Assert.Equal(d.RemoteValues, s.RemoteValues);
            var error = Assert.Single(log.Errors);
            // The quotes are part of the check, so a message about "adUnitIds.banner" cannot
            // satisfy a case that expects "adUnitIds".
            Assert.Contains($"\"{key}\"", error);
            Assert.DoesNotContain("sometimes", error);
            Assert.DoesNotContain("-5", error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_settings_file_that_is_a_folder_is_reported()
    {
        string dir = SdkWorld.TempDirectory();
        // A folder with the settings file's name makes the path exist but unreadable as a file.
        // Load must then return the defaults and log one error instead of throwing.
        Directory.CreateDirectory(Path.Combine(dir, SdkSettings.FileName));
        using var log = Log.Capture();
        try
        {
            Assert.Equal(SdkSettings.Defaults, SdkSettings.Load(dir));
            Assert.Single(log.Errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Feeds the same number through the file and through the command line and demands the same
    /// verdict. The accepted range is 0 to 3600 with both ends included, so 3600 passes and 3600.5
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("latencySeconds", "--ads-latency")]
    [InlineData("autoCloseSeconds", "--ads-autoclose")]
    public void The_file_and_the_command_line_share_one_range(string key, string option)
    {
        string dir = SdkWorld.TempDirectory();
        Directory.CreateDirectory(dir);
        try
        {
            foreach (double seconds in new[] { -0.5, 0, 2.5, 3600, 3600.5, 1e308 })
            {
                // The invariant culture keeps the decimal point a point on machines that use a
                // comma; otherwise 2.5 would break the JSON. 1e308 becomes 1E+308, which is still
                // a valid JSON number.
                string text = seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                File.WriteAllText(Path.Combine(dir, SdkSettings.FileName), $$"""{ "{{key}}": {{text}} }""");
                // A fresh capture per value, so an error logged for one number is not counted
                // against the next.
                using var log = Log.Capture();
                SdkSettings.Load(dir);
                bool fileTook = log.Errors.Count == 0;
                bool lineTook = true;
                try { SdkOptions.Parse([$"{option}={text}"]); }
                catch (ArgumentException) { lineTook = false; }
                Assert.True(fileTook == lineTook, $"{key} {text}: file {fileTook}, command line {lineTook}");
                Assert.Equal(seconds is >= 0 and <= 3600, fileTook);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Assert.Throws accepts exactly ArgumentException, so a derived type such as
    /// ArgumentOutOfRangeException would fail here, although the catch in the range test above
    /// would take it.
    /// </summary>
    [Theory]
    [InlineData("--ads-latency=-1")]
    [InlineData("--ads-latency=soon")]
    [InlineData("--remote=sometimes")]
    [InlineData("--remote-value=novalue")]
    [InlineData("--ads-everything")]
    public void A_malformed_option_is_refused(string argument)
        => Assert.Throws<ArgumentException>(() => SdkOptions.Parse([argument]));

    // ------------------------------------------------------------ threads and time

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Load_callbacks_come_off_the_main_thread_unless_the_option_is_set(bool mainThreadOption)
    {
        using var sdk = new SdkWorld();
        MobileAds.RaiseAdEventsOnMainThread = mainThreadOption;
        // Starts as null so that a callback that never came fails both cases instead of passing
        // for false.
        bool? onMain = null;
        InterstitialAd.Load(InterstitialId, new AdRequest(), (_, _) => onMain = sdk.World.MainThread.IsMainThread);
        sdk.Step(2);
        Assert.Equal(mainThreadOption, onMain);
    }

    [Fact]
    public void Latency_runs_on_real_time_so_a_paused_game_still_gets_its_answer()
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 1 });
        Time.TimeScale = 0f;
        InterstitialAd? loaded = null;
        MobileAds.RaiseAdEventsOnMainThread = true;
        InterstitialAd.Load(InterstitialId, new AdRequest(), (ad, _) => loaded = ad);
        // 49 frames make 0.98 s, just short of the 1 s latency; three more make 1.04 s. With the
        // time scale at 0, a latency counted in game time would never end.
        sdk.RunFor(0.98);
        Assert.Null(loaded);
        sdk.RunFor(0.06);
        Assert.NotNull(loaded);
    }

    [Theory]
    [InlineData(true, true, false, InterstitialId, null)]
    [InlineData(false, true, false, InterstitialId, "Network error: no connection.")]
    [InlineData(true, false, false, InterstitialId, "No fill.")]
    [InlineData(true, true, true, InterstitialId, "Internal error: the ad server did not answer.")]
    [InlineData(true, true, false, "", "Invalid ad unit id.")]
    [InlineData(true, true, false, "ca-app-pub-123", "Invalid ad unit id.")]
    public void Loads_answer_with_an_ad_or_an_error_that_never_names_the_id(bool online, bool fill, bool fail, string id, string? error)
    {
        // Every case answers through the callback, failures included. An id without a slash part
        // is refused, while short ones such as ca-app-pub-1/3 load in other tests.
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, Fill = fill, LoadFailure = fail }, online);
        MobileAds.RaiseAdEventsOnMainThread = true;
        (RewardedAd? Ad, LoadAdError? Error)? answer = null;
        RewardedAd.Load(id, new AdRequest(), (ad, e) => answer = (ad, e));
        sdk.Step(2);
        Assert.Equal(error, answer!.Value.Error?.Message);
        // Exactly one of the two is set: an ad without an error, or an error without an ad.
        Assert.Equal(error == null, answer.Value.Ad != null);
        if (id.Length > 0) Assert.DoesNotContain(id, answer.Value.Error?.ToString() ?? "");
    }

    // ------------------------------------------------------------ full-screen ads

    static T Loaded<T>(SdkWorld sdk, Action<Action<T?, LoadAdError?>> load) where T : FullScreenAd
    {
        // Stays set after this helper returns, so later callbacks in the calling test also arrive
        // on the main thread.
        MobileAds.RaiseAdEventsOnMainThread = true;
        T? result = null;
        load((ad, _) => result = ad);
        // A load that answers with an error leaves result null, so it fails here after 50 frames
        // instead of handing a null ad to the test.
        Assert.True(sdk.RunUntil(() => result != null, 1));
        return result!;
    }

    [Fact]
    public void A_full_screen_ad_takes_every_press_until_its_close_button_closes_it()
    {
        using var sdk = new SdkWorld();
        var canvas = new GameObject(sdk.World, "GameCanvas");
        // The game canvas has a raised sort order, so the test also shows that the ad lies above
        // it.
        canvas.AddComponent<Canvas>().SortOrder = 100;
        var play = new GameObject(sdk.World, "Play", canvas.Transform);
        play.AddComponent<RectTransform>().At(RectTransform.Anchors.Center, 0, 0, 300, 100);
        play.AddComponent<Image>();
        var playButton = play.AddComponent<Button>();
        var ad = Loaded<InterstitialAd>(sdk, cb => InterstitialAd.Load(InterstitialId, new AdRequest(), cb));
        int closed = 0;
        ad.OnAdFullScreenContentClosed += () => closed++;
        Assert.True(ad.CanShowAd());
        ad.Show();
        Assert.Same(ad, FullScreenAd.Showing);
        Assert.False(ad.CanShowAd());
        sdk.Step();

        // The middle of the 1920 by 1080 layout, which lies on the play button. The same point
        // must miss that button while the ad shows and find it again after the close.
        var centre = new Vector2(960, 540);
        Assert.NotSame(playButton, sdk.World.UI.SelectableAt(centre));
        Assert.NotNull(sdk.World.UI.HitTest(new Vector2(40, 1040))); // even the corners are covered
        var labels = sdk.World.UI.Layout().Select(e => e.Object.GetComponent<Label>()?.Text).ToList();
        Assert.Contains("Test Ad", labels);
        Assert.Contains(InterstitialId, labels);

        // Layout also lists objects without a Button, hence the null-tolerant lookup; Single fails
        // if there is no such button or more than one.
        var close = sdk.World.UI.Layout().Select(e => e.Object.GetComponent<Button>()).Single(b => b?.Name == "Close  X")!;
        close.Click();
        sdk.Step();
        Assert.Equal(1, closed);
        Assert.Null(FullScreenAd.Showing);
        Assert.Same(playButton, sdk.World.UI.SelectableAt(centre));
        ad.Show(); // a full-screen ad shows once
        Assert.Null(FullScreenAd.Showing);
    }

    [Fact]
    public void The_auto_close_setting_closes_a_full_screen_ad_after_its_seconds_and_a_second_ad_cannot_show_meanwhile()
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, AutoCloseSeconds = 3 });
        var first = Loaded<AppOpenAd>(sdk, cb => AppOpenAd.Load("ca-app-pub-1/2", ScreenOrientation.LandscapeLeft, new AdRequest(), cb));
        var second = Loaded<InterstitialAd>(sdk, cb => InterstitialAd.Load(InterstitialId, new AdRequest(), cb));
        AdError? failure = null;
        second.OnAdFullScreenContentFailed += e => failure = e;
        first.Show();
        second.Show();
        sdk.Step();
        Assert.Equal("Another full-screen ad is showing.", failure?.Message);
        Time.TimeScale = 0f;
        // One frame has already passed, so this reaches 2.92 s, short of the 3 s setting, and the
        // next 0.2 s reaches 3.12 s. The zero time scale shows that auto-close counts real time.
        sdk.RunFor(2.9);
        Assert.Same(first, FullScreenAd.Showing);
        sdk.RunFor(0.2);
        Assert.Null(FullScreenAd.Showing);
        // The refused show did not use the second ad up, so it can still be shown once the first
        // is gone.
        Assert.True(second.CanShowAd());
    }

    /// <summary>
    /// Shows the ad from inside a frame's Update, as game code would, rather than between frames.
    /// The done flag keeps it to one attempt.
    /// </summary>
    sealed class ShowAndClose : Component
    {
        public FullScreenAd Ad = null!;
        public bool CloseAtOnce;
        bool done;

        protected override void Update()
        {
            if (done) return;
            done = true;
            ((InterstitialAd)Ad).Show();
            // Closes in the same Update call as the show, so the ad is gone before the frame ends.
            if (CloseAtOnce) Ad.Close();
        }
    }

    [Theory]
    [InlineData(true, null)]  // shown and closed within one frame, before its view ever woke
    [InlineData(false, 0.0)]  // closed by an auto-close of 0 s
    [InlineData(false, 0.5)]
    public void An_interstitial_closed_however_soon_after_it_shows_lets_the_game_go_on(bool closeAtOnce, double? autoClose)
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, AutoCloseSeconds = autoClose });
        var ad = Loaded<InterstitialAd>(sdk, cb => InterstitialAd.Load(InterstitialId, new AdRequest(), cb));
        var shower = new GameObject(sdk.World, "Shower").AddComponent<ShowAndClose>();
        shower.Ad = ad;
        shower.CloseAtOnce = closeAtOnce;
        sdk.RunFor(1);
        Assert.Null(FullScreenAd.Showing);
        // A close that left the clock held or the input captured would freeze the game with no ad
        // on screen, so both must be released even when the ad closed at once.
        Assert.False(sdk.World.Clock.IsHeld);
        Assert.False(sdk.World.Input.Captured);
    }

    [Fact]
    public void A_rewarded_ad_pays_once_when_its_countdown_runs_out_and_nothing_when_closed_before()
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, RewardCountdownSeconds = 2 });
        var paid = Loaded<RewardedAd>(sdk, cb => RewardedAd.Load("ca-app-pub-1/3", new AdRequest(), cb));
        int rewards = 0;
        paid.Show(_ => rewards++);
        // 1.9 s is short of the 2 s countdown and pays nothing. The next second passes the end and
        // then keeps running for 0.9 s, which must not pay again.
        sdk.RunFor(1.9);
        Assert.Equal(0, rewards);
        sdk.RunFor(1);
        Assert.Equal(1, rewards);
        Assert.Contains("Reward earned", sdk.World.UI.Layout().Select(e => e.Object.GetComponent<Label>()?.Text));
        // Must close before the second ad shows, since a show is refused while another full-screen
        // ad is up.
        paid.Close();

        var early = Loaded<RewardedAd>(sdk, cb => RewardedAd.Load("ca-app-pub-1/3", new AdRequest(), cb));
        early.Show(_ => rewards++);
        sdk.RunFor(1);
        early.Close();
        // 1 s before the close plus 3 s after is well past the 2 s countdown, so a countdown still
        // running after Close would show up as a second reward.
        sdk.RunFor(3);
        Assert.Equal(1, rewards);
    }

    // ------------------------------------------------------------ banners

    [Theory]
    [InlineData(AdPosition.Top, 960, 0)]
    [InlineData(AdPosition.Bottom, 960, 1080)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 1920, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 1080)]
    [InlineData(AdPosition.BottomRight, 1920, 1080)]
    [InlineData(AdPosition.Center, 960, 540)]
    public void A_loaded_banner_shows_at_its_fixed_position_and_hides_shows_and_destroys_on_request(AdPosition position, float x, float y)
    {
        using var sdk = new SdkWorld();
        var view = new BannerView("ca-app-pub-1/4", AdSize.Banner, position);
        int loaded = 0;
        view.OnBannerAdLoaded += () => loaded++;
        MobileAds.RaiseAdEventsOnMainThread = true;
        view.LoadAd(new AdRequest());
        // The banner appears by itself once the load has answered, without a call to Show; until
        // then it stays hidden, even at zero latency.
        Assert.False(view.IsVisible);
        sdk.Step(2);
        Assert.Equal(1, loaded);
        Assert.True(view.IsVisible);
        sdk.World.UI.Invalidate();
        var rect = sdk.World.UI.Layout().Single(e => e.Object.Name == "Banner ad").ScreenRect;
        Assert.Equal((480f, 75f), (rect.Width, rect.Height));
        // The anchor point of the position lies on the banner's edge or centre.
        Assert.InRange(x, rect.X, rect.XMax);
        // y grows downwards, so Top is 0 and Bottom is 1080. InRange includes both ends, so a
        // banner that ends exactly at the screen edge passes.
        Assert.InRange(y, rect.Y, rect.YMax);

        view.Hide();
        Assert.False(view.IsVisible);
        view.Show();
        Assert.True(view.IsVisible);
        view.Destroy();
        // Show after Destroy must have no effect, and the view must also have left the Live list.
        view.Show();
        Assert.False(view.IsVisible);
        Assert.Empty(BannerView.Live);
    }

    [Fact]
    public void A_smart_banner_spans_the_width_and_a_failed_banner_load_shows_nothing()
    {
        using var sdk = new SdkWorld();
        MobileAds.RaiseAdEventsOnMainThread = true;
        var smart = new BannerView("ca-app-pub-1/4", AdSize.SmartBanner, AdPosition.Top);
        smart.LoadAd(new AdRequest());
        var broken = new BannerView("", AdSize.Banner, AdPosition.Bottom);
        LoadAdError? error = null;
        broken.OnBannerAdLoadFailed += e => error = e;
        broken.LoadAd(new AdRequest());
        sdk.Step(2);
        sdk.World.UI.Invalidate();
        // Single also proves that the failed banner added nothing to the layout, since both views
        // exist at this point.
        var rect = sdk.World.UI.Layout().Single(e => e.Object.Name == "Banner ad").ScreenRect;
        Assert.Equal((0f, 1920f), (rect.X, rect.Width));
        Assert.False(broken.IsVisible);
        Assert.Equal("Invalid ad unit id.", error?.Message);
    }

    // ------------------------------------------------------------ initialisation, inspector, video network

    [Fact]
    public void Initialisation_reports_a_status_or_none_and_the_inspector_opens_only_afterwards()
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, InitFailure = true });
        MobileAds.RaiseAdEventsOnMainThread = true;
        var answers = new List<object?>();
        MobileAds.OpenAdInspector(e => answers.Add(e?.Message));
        MobileAds.Initialize(s => answers.Add(s));
        sdk.Step(2);
        // Swaps the settings in the middle of the test; the with expression keeps the zero
        // latency. The next Initialize must succeed although the one before it failed.
        Sdk.Configure(Sdk.Settings with { InitFailure = false });
        MobileAds.Initialize(s => answers.Add(s != null));
        sdk.Step(2);
        MobileAds.OpenAdInspector(e => answers.Add(e?.Message ?? "opened"));
        sdk.Step();
        // In order: inspector refused, failed initialisation with a null status, successful one
        // with a status, inspector opened without an error. The failed attempt counts in
        // InitializeCalls too.
        Assert.Equal(["The SDK is not initialised.", null, true, "opened"], answers);
        Assert.Equal(2, MobileAds.InitializeCalls);
    }

    /// <summary>
    /// Writes each callback as one line of text, so a test can compare the whole sequence at once.
    /// The message texts are dropped; just the error codes, placements and states are kept.
    /// </summary>
    sealed class ReelListener : IReelAdsInitializationListener, IReelAdsLoadListener, IReelAdsShowListener
    {
        public readonly List<string> Calls = new();
        public void OnInitializationComplete() => Calls.Add("init");
        public void OnInitializationFailed(ReelAdsInitializationError error, string message) => Calls.Add("init failed " + error);
        public void OnReelAdsAdLoaded(string placementId) => Calls.Add("loaded " + placementId);
        public void OnReelAdsFailedToLoad(string placementId, ReelAdsLoadError error, string message) => Calls.Add("load failed " + error);
        public void OnReelAdsShowFailure(string placementId, ReelAdsShowError error, string message) => Calls.Add("show failed " + error);
        public void OnReelAdsShowStart(string placementId) => Calls.Add("start " + placementId);
        public void OnReelAdsShowClick(string placementId) => Calls.Add("click");
        public void OnReelAdsShowComplete(string placementId, ReelAdsShowCompletionState state) => Calls.Add($"complete {placementId} {state}");
    }

    [Fact]
    public void The_video_network_loads_and_shows_placements_and_reports_a_rewarded_one_skipped_or_completed()
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, RewardCountdownSeconds = 2 });
        var l = new ReelListener();
        // Load is called before Show, yet the expected list has the show failure first: Show
        // reports its refusal ahead of the answer to the load.
        ReelAds.Load("Rewarded_Android", l);
        ReelAds.Show("Rewarded_Android", l);
        ReelAds.Initialize("5512270", testMode: true, l);
        ReelAds.Initialize("5512270", testMode: true, l); // ignored while in progress
        sdk.Step(2);
        ReelAds.Show("Rewarded_Android", l);
        ReelAds.Load("Rewarded_Android", l);
        sdk.Step(2);
        ReelAds.Show("Rewarded_Android", l);
        sdk.RunFor(1);
        ReelAds.CloseShowing();
        // A shown placement is used up, so it is loaded again. The first show was closed 1 s into
        // a 2 s countdown and counts as Skipped; the second runs 2.1 s and counts as Completed.
        ReelAds.Load("Rewarded_Android", l);
        sdk.Step(2);
        ReelAds.Show("Rewarded_Android", l);
        sdk.RunFor(2.1);
        ReelAds.CloseShowing();
        Assert.Equal([
            "show failed NotInitialized", "load failed InitializeFailed", "init", "show failed NotReady", "loaded Rewarded_Android",
            "start Rewarded_Android", "complete Rewarded_Android Skipped", "loaded Rewarded_Android",
            "start Rewarded_Android", "complete Rewarded_Android Completed"], l.Calls.Where(c => c != "click"));
        Assert.True(ReelAds.TestMode);
    }

    [Fact]
    public void The_video_network_fails_to_initialise_offline_or_without_a_game_id()
    {
        using var sdk = new SdkWorld(online: false);
        var l = new ReelListener();
        ReelAds.Initialize("5512270", false, l);
        sdk.Step(2);
        // Restoring the connection makes the missing game id the sole reason for the second
        // failure. It also shows that a failed initialisation does not block another attempt.
        sdk.Platform.Reachability = NetworkReachability.ReachableViaCarrier;
        ReelAds.Initialize("", false, l);
        sdk.Step(2);
        Assert.Equal(["init failed NoConnection", "init failed InvalidArgument"], l.Calls);
        Assert.False(ReelAds.IsInitialized);
    }
}
