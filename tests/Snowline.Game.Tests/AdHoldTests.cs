using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform.Ads;

namespace Snowline.Game.Tests;

/// <summary>
/// An interstitial or rewarded ad holds the game while it shows, as a phone app stands still
/// behind it: the countdown, delayed calls and physics wait, and play goes on as it was.
/// </summary>
public class AdHoldTests
{
    /// <summary>The whole game online, from the loading screen to the main menu.</summary>
    static AdRun AtMainMenu()
    {
        var run = new AdRun();
        run.World.Scenes.LoadNow("Loading");
        Assert.True(run.RunUntil(() => run.Scene == "MainMenu", 20));
        if (AdShowing) CloseAd(run); // the app-open ad, which holds nothing
        run.RunFor(1);
        return run;
    }

    static bool AdShowing => FullScreenAd.Showing != null || ReelAds.IsShowing;

    static void CloseAd(AdRun run)
    {
        if (FullScreenAd.Showing is { } ad) ad.Close();
        else ReelAds.CloseShowing();
        run.Step();
        Assert.False(AdShowing);
    }

    static Timer TimerOf(AdRun run) => run.World.AllComponents<Timer>().First();

    [Fact]
    public void The_interstitial_on_the_way_from_the_level_selection_holds_the_level_until_it_closes()
    {
        using var run = AtMainMenu();
        run.World.Scenes.LoadNow("LevelSelection");
        run.Step();
        run.World.FindObjectOfType<LevelSelection>()!.selectLevel(1);
        Assert.True(run.RunUntil(() => AdShowing, 4));
        run.RunFor(3); // the player looks at the ad; the move to the level waits behind it
        Assert.True(AdShowing);
        // Whatever scene is up, nothing of the level has run.
        if (run.Scene == "GamePlay") Assert.InRange(TimerOf(run).timeLeft, 89.9f, 90f);

        CloseAd(run);
        Assert.True(run.RunUntil(() => run.Scene == "GamePlay", 1));
        run.Step();
        Assert.InRange(TimerOf(run).timeLeft, 89.9f, 90f);
    }

    [Fact]
    public void The_skip_reward_ad_holds_the_next_level_while_it_stays_up_and_no_time_scale_write_lifts_the_hold()
    {
        using var run = AtMainMenu();
        GameConstants.activeLevel = 2;
        run.World.Scenes.LoadNow("GamePlay");
        run.RunFor(6);
        var first = run.World.FindObjectOfType<GamePlayManager>()!;
        first.showAdmobRewardedVideo();
        Assert.True(run.RunUntil(() => AdShowing, 1));
        // The reward is earned while the ad is up and the next level loads behind it.
        Assert.True(run.RunUntil(() => run.World.FindObjectOfType<GamePlayManager>() is { } next && next != first, 10));
        run.Step(2);
        Assert.True(AdShowing);
        var timer = TimerOf(run);
        float before = timer.timeLeft, clock = run.World.Clock.Time;
        run.RunFor(4);
        Time.TimeScale = 1f; // as the session start, the menus and resumeGame do
        run.RunFor(4);
        Assert.Equal(before, timer.timeLeft, 3);
        Assert.Equal(clock, run.World.Clock.Time);

        CloseAd(run);
        run.RunFor(5.5); // the level's mission dialog, then a second of countdown
        Assert.InRange(before - timer.timeLeft, 0.9f, 1.1f);
    }

    [Fact]
    public void A_pause_the_player_chose_stays_after_the_pause_interstitial_closes()
    {
        using var run = AtMainMenu();
        GameConstants.activeLevel = 1;
        run.World.Scenes.LoadNow("GamePlay");
        run.RunFor(6);
        var gpm = run.World.FindObjectOfType<GamePlayManager>()!;
        gpm.pauseGame();
        Assert.True(run.RunUntil(() => AdShowing, 1));
        var timer = TimerOf(run);
        float before = timer.timeLeft;
        CloseAd(run);
        run.RunFor(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(before, timer.timeLeft, 3);
        gpm.resumeGame();
        run.RunFor(1);
        Assert.InRange(before - timer.timeLeft, 0.9f, 1.1f);
    }

    [Fact]
    public void The_hold_is_apart_from_the_time_scale()
    {
        var clock = new Clock();
        var ad = new object();
        clock.Hold(ad);
        clock.TimeScale = 1f;
        Assert.Equal(0f, clock.EffectiveTimeScale);
        clock.Release(ad);
        Assert.Equal(1f, clock.EffectiveTimeScale);
        clock.TimeScale = 0f;
        clock.Hold(ad);
        clock.Release(ad);
        Assert.Equal(0f, clock.EffectiveTimeScale); // the pause is the player's, not the ad's
    }
}
