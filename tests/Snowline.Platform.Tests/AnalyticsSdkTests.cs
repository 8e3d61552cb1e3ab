/*
 * Checks how GameAnalyticsSdk and AppAnalytics carry an event from the call to its two
 * destinations, the in-memory Written list and a file of JSON lines under
 * PlatformPaths.DataDirectory. Events logged before a client is started wait in it; Initialize
 * starts the one, SetAnalyticsCollectionEnabled(true) the other. Both clients and the data
 * directory are static state, so a test opens its SdkWorld before it touches them.
 */
using System.Text.Json;
using Snowline.Engine;
using Snowline.Platform;
using Snowline.Platform.Analytics;

namespace Snowline.Platform.Tests;

public class AnalyticsSdkTests
{
    [Fact]
    public void Events_before_initialisation_wait_and_are_written_in_order_once_it_comes()
    {
        using var sdk = new SdkWorld();
        GameAnalyticsSdk.NewDesignEvent("early:1");
        AppAnalytics.LogEvent("early");
        Assert.Empty(GameAnalyticsSdk.Written);
        Assert.Equal(1, AppAnalytics.QueuedCount);
        GameAnalyticsSdk.Initialize();
        // The repeated call raises InitializeCalls to 2 but writes no second "start" event, as the
        // list of names below shows.
        GameAnalyticsSdk.Initialize();
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, "LevelStart", "Level", 2);
        // The waiting event comes out ahead of "start", so the order of the calls survives the
        // wait.
        Assert.Equal(["early:1", "start", "LevelStart"], GameAnalyticsSdk.Written.Select(e => e.Name));
        Assert.Equal(2, GameAnalyticsSdk.InitializeCalls);
        AppAnalytics.SetAnalyticsCollectionEnabled(true);
        Assert.Equal(["early"], AppAnalytics.Written.Select(e => e.Name));
        Assert.Equal(0, AppAnalytics.QueuedCount);
    }

    [Fact]
    public void A_long_run_keeps_only_the_latest_written_events_in_memory_and_every_one_in_the_file()
    {
        using var sdk = new SdkWorld();
        PlatformPaths.DataDirectory = SdkWorld.TempDirectory();
        GameAnalyticsSdk.Initialize();
        // Three times the limit forces old entries out of memory, so the count and the last name
        // together show that the newest are kept.
        int total = EventStore.WrittenLimit * 3;
        for (int i = 0; i < total; i++) GameAnalyticsSdk.NewDesignEvent("e:" + i);
        var kept = GameAnalyticsSdk.Written;
        Assert.Equal(EventStore.WrittenLimit, kept.Count);
        Assert.Equal("e:" + (total - 1), kept[^1].Name);
        // The one extra line is the "start" event from Initialize; the file isn't trimmed with the
        // list.
        Assert.Equal(total + 1, File.ReadAllLines(Path.Combine(PlatformPaths.DataDirectory!, GameAnalyticsSdk.FileName)).Length);
    }

    [Fact]
    public void Each_event_is_one_json_line_in_the_data_directory()
    {
        using var sdk = new SdkWorld();
        PlatformPaths.DataDirectory = SdkWorld.TempDirectory();
        AppAnalytics.SetAnalyticsCollectionEnabled(true);
        // The quote inside the screen name must be escaped on writing, or the line would not parse
        // back to the same text.
        AppAnalytics.LogEvent(AppAnalytics.EventScreenView, new Parameter(AppAnalytics.ParameterScreenClass, "game.scene"), new Parameter(AppAnalytics.ParameterScreenName, "Main\"Menu"));
        GameAnalyticsSdk.Initialize();
        GameAnalyticsSdk.NewAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "RewardedVideo:skipLevel", "5");
        var app = File.ReadAllLines(Path.Combine(PlatformPaths.DataDirectory!, AppAnalytics.FileName));
        var view = JsonDocument.Parse(Assert.Single(app)).RootElement;
        Assert.Equal("screen_view", view.GetProperty("name").GetString());
        Assert.Equal("Main\"Menu", view.GetProperty("screen_name").GetString());
        Assert.Equal("app", view.GetProperty("sdk").GetString());
        var game = File.ReadAllLines(Path.Combine(PlatformPaths.DataDirectory!, GameAnalyticsSdk.FileName));
        Assert.Equal(2, game.Length);
        var ad = JsonDocument.Parse(game[1]).RootElement;
        Assert.Equal(("RewardReceived", "RewardedVideo", "5"),
            (ad.GetProperty("action").GetString(), ad.GetProperty("adType").GetString(), ad.GetProperty("placement").GetString()));
    }

    [Fact]
    public void An_unwritable_data_directory_costs_one_error_line_and_the_events_stay_in_memory()
    {
        using var sdk = new SdkWorld();
        string file = Path.GetTempFileName(); // a file where the directory should be
        try
        {
            PlatformPaths.DataDirectory = Path.Combine(file, "sub");
            GameAnalyticsSdk.Initialize();
            GameAnalyticsSdk.NewDesignEvent("a");
            GameAnalyticsSdk.NewDesignEvent("b");
            // "start", "a" and "b" make three events; their failed writes share a single error
            // line.
            Assert.Equal(3, GameAnalyticsSdk.Written.Count);
            Assert.Single(sdk.Log.Errors);
        }
        finally
        {
            // The directory is static, so it is cleared even when an assertion fails.
            PlatformPaths.DataDirectory = null;
            File.Delete(file);
        }
    }
}
