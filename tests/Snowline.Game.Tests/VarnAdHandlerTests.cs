/*
 * Checks what VarnAdHandler passes on to the ad and analytics services: the privacy decision, the
 * interstitial requests and the exit event. AdRun supplies a world with simulated services, and
 * the tests read the static records and logs those leave behind. Each run is disposed at the end
 * of its test, before another begins to use that shared state. Placements are called by
 * reflection, so one test body covers many methods.
 */
using System.Reflection;
using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform.Ads;
using Snowline.Platform.Analytics;

namespace Snowline.Game.Tests;

public class VarnAdHandlerTests
{
    [Fact]
    public void The_first_privacy_decision_of_a_run_is_the_one_passed_on_and_game_analytics_starts_once()
    {
        using var run = new AdRun();
        VarnAdHandler.initializeSDK(false);
        VarnAdHandler.initializeSDK(true);
        // Single both demands exactly one record and returns it: the later true must neither add a
        // record nor replace false.
        var record = Assert.Single(ReelAds.MetaDataRecords);
        Assert.Equal("gdpr", record.Category);
        Assert.Equal(false, record.Get("consent"));
        Assert.Equal(1, GameAnalyticsSdk.InitializeCalls);
        Assert.True(GameAnalyticsSdk.IsInitialized);
        Assert.True(GameConstants.firstTimeCheck);
    }

    public static TheoryData<string> InterstitialPlacements =>
        new() { "showPlayButtonInterstitial", "showExitInterstitial", "showSuccessInterstitial", "showFailureInterstitial", "showPauseInterstitial" };

    [Theory]
    [MemberData(nameof(InterstitialPlacements))]
    public void Each_interstitial_placement_makes_exactly_one_interstitial_request_of_the_mediator(string placement)
    {
        // With one network failing to start and the other having no ad, a request runs through all
        // its fallbacks and leaves a fixed trail of three lines. A second request would repeat
        // them.
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 0, ReelInitFailure = true, Fill = false });
        run.Started();
        // Marks the end of the start-up log, so only the placement's lines are compared.
        int lines = run.Log.Texts.Count;
        typeof(VarnAdHandler).GetMethod(placement, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null);
        Assert.Equal(["No Interstital was Loaded", "Loading the interstitial ad1.", "Admob not Loaded"], run.Log.Texts.Skip(lines));
    }

    [Fact]
    public void Without_a_mediator_every_placement_does_nothing()
    {
        using var run = new AdRun();
        Assert.Null(AdCalls.instance);
        // Found by reflection, so a placement added later is covered without a change here. Quit
        // and RunOnStart are left out by name.
        foreach (var m in typeof(VarnAdHandler).GetMethods(BindingFlags.Public | BindingFlags.Static)
                     .Where(m => m.GetParameters().Length == 0 && m.Name is not ("Quit" or "RunOnStart")))
            m.Invoke(null, null);
        Assert.Empty(run.Log.Texts);
        Assert.Null(FullScreenAd.Showing);
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("MainMenu")]
    public void Quitting_sends_one_exit_event_named_after_the_active_scene(string scene)
    {
        using var run = new AdRun(online: false, firstScene: "Loading");
        run.Step();
        AppAnalytics.SetAnalyticsCollectionEnabled(true);
        GameAnalyticsSdk.Initialize();
        run.World.Scenes.Load(scene);
        run.Step();
        // Counted after the scene has loaded, so events written on the way there are not taken for
        // exit events.
        int app = AppAnalytics.Written.Count, game = GameAnalyticsSdk.Written.Count;
        run.World.App.Quit();
        run.World.App.Quit(); // the notification comes once
        Assert.Equal([$"GameExitted_{scene}_1"], AppAnalytics.Written.Skip(app).Select(e => e.Name));
        Assert.Equal([$"design GameExitted:{scene}:1"], GameAnalyticsSdk.Written.Skip(game).Select(AnalyticsTests.Describe));
        Assert.True(run.Platform.QuitRequested);
    }
}
