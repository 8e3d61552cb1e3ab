/*
 * Checks which analytics records the game's calls produce, reading the static logs
 * AppAnalytics.Written and GameAnalyticsSdk.Written and the files written to the data directory. A
 * table of trigger strings drives the main test, which turns each one into Analytics calls and
 * compares both logs with the expected texts; Describe flattens a game record into one string for
 * that. The other tests cover initialisation, screen views on scene changes, and the JSON lines
 * left by a played level. Because the logs are static, each test builds its own AdRun before it
 * logs or reads anything.
 */
using System.Text.Json;
using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform;
using Snowline.Platform.Analytics;

namespace Snowline.Game.Tests;

public class AnalyticsTests
{
    /// <summary>A game-analytics event as one line: kind, then its name or fields.</summary>
    internal static string Describe(AnalyticsRecord e) => e.Kind switch
    {
        "design" => "design " + e.Name,
        "progression" => $"progression {e["status"]} {e["progression01"]} {e["progression02"]} {e["score"]}",
        "ad" => $"ad {e["action"]} {e["adType"]} {e["adSdkName"]} {e["placement"]}",
        _ => $"{e.Kind} {e.Name}",
    };

    /// <summary>
    /// Each row holds the trigger, the expected app event names and the expected game records in
    /// order. The trigger's first word picks the case in the switch. A level event gives two game
    /// records: "progression Start LevelStart Level 3" reads as status Start, progression01
    /// LevelStart, progression02 Level and score 3.
    /// </summary>
    public static TheoryData<string, string[], string[]> Table => new()
    {
        { "LevelStart 3", ["LevelStart_levelNumber_3"], ["design LevelStart:levelNumber:3", "progression Start LevelStart Level 3"] },
        { "LevelComplete 3", ["LevelComplete_levelNumber_3"], ["design LevelComplete:levelNumber:3", "progression Complete LevelComplete Level 3"] },
        { "LevelFail 4", ["LevelFail_levelNumber_4"], ["design LevelFail:levelNumber:4", "progression Fail LevelFail Level 4"] },
        { "SkipReward 5", ["RewardedVideo_SkipLevel:Admob_6"], ["design RewardedVideo:SkipLevel:Admob:6", "ad RewardReceived RewardedVideo RewardedVideo:skipLevel 5"] },
        { "SkipFailed 5", [], ["ad FailedShow RewardedVideo RewardedVideo:skipLevel 5"] },
        { "Exit MainMenu", ["GameExitted_MainMenu_1"], ["design GameExitted:MainMenu:1"] },
        { "Event 2.5", ["Fuel_refill_2.5"], ["design Fuel:refill:2.5"] },
        { "GameOver", [], ["session end"] },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Every_event_of_the_table_reaches_both_sdks_with_its_texts(string trigger, string[] app, string[] game)
    {
        using var run = new AdRun();
        AppAnalytics.SetAnalyticsCollectionEnabled(true);
        Analytics.initialize(true);
        // Initialising writes a "session start" record of its own, so the game log is compared
        // only from this count onwards.
        int gameBefore = GameAnalyticsSdk.Written.Count;
        string[] parts = trigger.Split(' ');
        // A missing or non-integer second word ("MainMenu", "2.5") gives 0; the cases that meet
        // this do not use n.
        int n = parts.Length > 1 && int.TryParse(parts[1], out int v) ? v : 0;
        switch (parts[0])
        {
            case "LevelStart": Analytics.LogLevelStart(n); break;
            case "LevelComplete": Analytics.LogLevelComplete(n); break;
            case "LevelFail": Analytics.LogLevelFail(n); break;
            case "SkipReward":
                // The session has already advanced to n + 1 when the reward pays.
                Analytics.LogEvent("RewardedVideo", "SkipLevel:Admob", n + 1);
                // The reward is booked on the level that was skipped, so for "SkipReward 5" the
                // event name ends in 6 while the ad record's placement is 5.
                Analytics.rewardGivenToUser("RewardedVideo:skipLevel", n);
                break;
            case "SkipFailed": Analytics.rewardedVideoFailed("RewardedVideo:skipLevel", n); break;
            case "Exit": Analytics.LogEvent("GameExitted", parts[1], 1); break;
            // The value is passed as a literal; the "2.5" in the trigger only labels the row.
            case "Event": Analytics.LogEvent("Fuel", "refill", 2.5f); break;
            case "GameOver": Analytics.GameOver(); break;
        }
        Assert.Equal(app, AppAnalytics.Written.Select(e => e.Name));
        // The app events carry their values inside the name, so a stray field is a failure too.
        Assert.All(AppAnalytics.Written, e => Assert.Empty(e.Fields));
        Assert.Equal(game, GameAnalyticsSdk.Written.Skip(gameBefore).Select(Describe));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Initialize_starts_the_game_analytics_sdk_whatever_its_flag(bool flag)
    {
        using var run = new AdRun();
        Analytics.initialize(flag);
        Assert.True(GameAnalyticsSdk.IsInitialized);
        // The whole log is compared, so a second start or any extra record fails as well.
        Assert.Equal(["session start"], GameAnalyticsSdk.Written.Select(Describe));
    }

    [Fact]
    public void Each_later_scene_change_is_one_screen_view_and_the_first_scene_sends_none()
    {
        using var run = new AdRun(online: false, firstScene: "Loading");
        run.Step(2);
        Assert.True(AppAnalytics.CollectionEnabled); // the dependency check has passed
        Assert.Empty(AppAnalytics.Written);
        // Each load gets a step of its own before the next one, so the two scene changes are seen
        // separately.
        run.World.Scenes.Load("MainMenu");
        run.Step();
        run.World.Scenes.Load("GamePlay");
        run.Step();
        var views = AppAnalytics.Written.Where(e => e.Name == AppAnalytics.EventScreenView).ToList();
        Assert.Equal(2, views.Count);
        // Compares the complete field list, so the order of the two fields and the absence of
        // others count.
        Assert.Equal([KeyValuePair.Create("screen_class", "game.scene"), KeyValuePair.Create("screen_name", "GamePlay")], views[1].Fields);
        Assert.Equal("MainMenu", views[0]["screen_name"]);
    }

    [Fact]
    public void The_analytics_files_in_the_data_directory_hold_the_screen_views_and_the_level_events()
    {
        // A fresh directory per run keeps old lines out of the files and lets the cleanup delete
        // the whole folder.
        string dir = Path.Combine(Path.GetTempPath(), "snowline-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new AdRun(online: false);
            PlatformPaths.DataDirectory = dir;
            run.World.Scenes.LoadNow("Loading");
            run.RunFor(10.1);
            Assert.Equal("MainMenu", run.Scene);
            Analytics.initialize(true); // the privacy answer
            run.World.Scenes.Load("GamePlay");
            run.Step(2); // the session reports the level's start
            run.World.FindObjectOfType<GamePlayManager>()!.LevelComplete();

            // The file holds one JSON object per line, in the order of logging.
            var app = File.ReadAllLines(Path.Combine(dir, AppAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal(["screen_view", "screen_view", "LevelStart_levelNumber_1", "LevelComplete_levelNumber_1"],
                app.Select(e => e.GetProperty("name").GetString()));
            Assert.Equal(["MainMenu", "GamePlay"], app.Take(2).Select(e => e.GetProperty("screen_name").GetString()));
            var game = File.ReadAllLines(Path.Combine(dir, GameAnalyticsSdk.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            // One session start, then a design and a progression record for each of the two level
            // events, makes five lines; the last is therefore the completing progression.
            Assert.Equal(["start", "LevelStart:levelNumber:1", "LevelStart", "LevelComplete:levelNumber:1", "LevelComplete"],
                game.Select(e => e.GetProperty("name").GetString()));
            Assert.Equal("Complete", game[^1].GetProperty("status").GetString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
