/*
 * Checks which level a run starts with, what SessionReport says about it, and that the static
 * GameConstants return to their defaults. The level goes from the saved "unlockedLevels" or the
 * host's option through GameBoot into GameConstants.activeLevel, which the scene's components read
 * when they start. Preferences therefore have to be set before GameBoot is called. Most of this
 * state is static and outlives a World, so a test must boot or reset before it reads any.
 */
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>Which level GamePlay plays when a run starts.</summary>
public class SessionBootTests
{
    /// <summary>
    /// Only configures the boot and builds no scene, so the result is the level choice alone. A
    /// null argument leaves the preference or the option unset.
    /// </summary>
    static int LevelAtBoot(int? saved, int? option)
    {
        var world = new World();
        if (saved is { } v) world.Prefs.SetInt("unlockedLevels", v);
        GameBoot.Configure(world, new BootOptions { Level = option });
        return GameConstants.activeLevel;
    }

    /// <summary>
    /// Saved progress is held within levels 1 to 10: 11 gives 10, while 0 and -4 give 1. An option
    /// replaces it, so saved 7 with option 3 gives 3.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1)]  // fresh install
    [InlineData(7, null, 7)]     // a new run continues at the player's progress
    [InlineData(11, null, 10)]   // won the last level: play it again
    [InlineData(0, null, 1)]
    [InlineData(-4, null, 1)]
    [InlineData(7, 3, 3)]        // the host's --level wins
    public void A_new_run_takes_the_level_from_the_saved_progress_unless_the_host_names_one(int? saved, int? option, int expected)
        => Assert.Equal(expected, LevelAtBoot(saved, option));

    [Fact]
    public void Every_component_of_the_scene_starts_with_the_booted_level()
    {
        var world = new World();
        world.Prefs.SetInt("unlockedLevels", 6);
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay" });
        world.Step(0.02);
        Assert.Equal(6, SessionReport.Level);
        Assert.True(world.FindIncludingInactive("Level6")!.ActiveSelf);
        // Level 6 starts with 150 s, and the single 0.02 s frame has already been taken off.
        Assert.Equal(150f - 0.02f, world.AllComponents<Timer>().First().timeLeft, 3);
        Assert.Equal("Plow the Snowy Road using Quad Bike!", world.AllComponents<DialogScript>().First().dialogText.Text);
    }

    [Fact]
    public void A_win_reports_the_level_the_session_started_with()
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = 3 });
        world.RunFor(10);
        world.FindObjectOfType<GamePlayManager>()!.LevelComplete();
        // The win has moved activeLevel on to 4, so the report has to keep its own copy of the
        // level, as the next line shows.
        Assert.Equal(4, GameConstants.activeLevel);
        // The world ran for 10 s, but the session's time counts from its first frame, which gives
        // 9.98.
        Assert.Equal("result: won level=3 time=9.98", SessionReport.ResultLine(world.Clock.Time));
    }

    [Fact]
    public void A_session_still_going_reports_running()
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = 2 });
        world.RunFor(30);
        Assert.Equal("result: running level=2 time=29.98", SessionReport.ResultLine(world.Clock.Time));
    }
}

public class SessionStateDefaultsTests
{
    [Fact]
    public void A_new_process_starts_from_the_shared_defaults_and_the_store_links_of_the_settings_file()
    {
        // Dirties a few values first, so that Reset has something to undo.
        GameConstants.activeLevel = 7;
        GameConstants.isHeliInAir = true;
        GameConstants.levelPercentage = 50;
        GameConstants.Reset();
        Assert.Equal((1, 0, 0, 0, 0), (GameConstants.activeLevel, GameConstants.rateUsCount, GameConstants.hitCount,
            GameConstants.activeCharacter, GameConstants.levelPercentage));
        // These are the keys the player's data is stored under; changing one would leave existing
        // saves unread.
        Assert.Equal(["unlockedLevels", "rateUs", "currency", "fuel", "privacy", "startCheck"],
            [GameConstants.unlockedLevels, GameConstants.rateUs, GameConstants.currency, GameConstants.fuel, GameConstants.privacy, GameConstants.startCheck]);
        // The whole chain is false only when every flag in it is false.
        Assert.False(GameConstants.isHeliInAir || GameConstants.isLevelComplete || GameConstants.isLevelFail || GameConstants.firstObjectiveCleared
            || GameConstants.hitonetime || GameConstants.policyPanelOn || GameConstants.firstTimeCheck || GameConstants.isBannerShown
            || GameConstants.isRemoteConfigSet);
        var settings = GameSettings.Default;
        Assert.Equal(settings.PackageName, GameConstants.packageName);
        Assert.Equal(settings.MoreAppsLink, GameConstants.moreAppsLink);
        Assert.Equal(settings.StoreAppPageAddress + settings.PackageName, GameConstants.rateUsLink);
        Assert.StartsWith("https://", GameConstants.moreAppsLink);
    }
}
