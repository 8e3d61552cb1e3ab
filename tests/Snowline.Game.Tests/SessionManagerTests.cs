/*
 * Plays GamePlay sessions and checks how GamePlayManager handles wins, losses, pause, ads, rating,
 * panels and scene changes. A test builds a Session, whose constructor returns with the session
 * already started, then calls the manager or clicks its buttons and moves time on with Step, Run
 * or StepUntil. The current level, the win and fail flags and the rating count are static fields
 * of GameConstants, and the time scale is static too, so tests write them directly to set up a
 * case. Scene loads and delayed calls happen in later frames, which is why many checks stand on
 * both sides of a step.
 */
using Snowline.Engine;
using Snowline.Platform;
using Snowline.Platform.Ads;
using Snowline.Platform.Analytics;

namespace Snowline.Game.Tests;

public class SessionManagerTests
{
    /// <summary>
    /// Builds the action passed to Session as beforeBoot, so that the saved values are in place
    /// before the session reads them. Prefs(("unlockedLevels", 3)) stands for a player who already
    /// reached level 3.
    /// </summary>
    static Action<World> Prefs(params (string Key, int Value)[] values)
        => w => { foreach (var (k, v) in values) w.Prefs.SetInt(k, v); };

    [Fact]
    public void Session_start_clears_the_per_session_state_and_turns_the_steering_wheel_off_after_0_6_s()
    {
        // The customize action runs inside the constructor, before the session start. The values
        // set here play the leftovers of an earlier level, and the checks below see what the start
        // made of them.
        var s = new Session(1, customize: _ =>
        {
            GameConstants.isLevelComplete = true;
            GameConstants.isLevelFail = true;
            GameConstants.firstObjectiveCleared = true;
            GameConstants.hitCount = 41;
            GameConstants.isHeliInAir = true;
            GameConstants.rateUsCount = 1;
            VehicleSettings.useSteeringWheel = true;
            World.Current.Clock.TimeScale = 0.5f;
        });
        Assert.False(GameConstants.isLevelComplete);
        Assert.False(GameConstants.isLevelFail);
        Assert.False(GameConstants.firstObjectiveCleared);
        Assert.Equal(0, GameConstants.hitCount);
        // Carried over within a run.
        Assert.True(GameConstants.isHeliInAir);
        // The rating prompt counts wins across levels, so clearing this at session start would
        // keep it from ever reaching a second win.
        Assert.Equal(1, GameConstants.rateUsCount);
        Assert.Equal(1f, Time.TimeScale);

        s.Run(0.58); // the session started in the first frame, 0.58 s ago
        Assert.True(VehicleSettings.useSteeringWheel);
        // 0.58 s plus this frame of 0.02 s makes 0.6 s. The check before the step fails if the
        // delay gets shorter, the one after it if it gets longer.
        s.Step();
        Assert.False(VehicleSettings.useSteeringWheel);
        Assert.Equal(SessionState.Running, SessionReport.State);
        Assert.Equal(1, SessionReport.Level);
    }

    [Fact]
    public void Fail_flag_at_one_second_left_brings_the_fail_panel_once_1_2_s_later()
    {
        var s = new Session(1);
        s.Run(5); // the opening dialog has given the countdown back
        // Half a second above the 1 s limit, so the flag is raised by the running countdown and
        // not by this assignment.
        s.Gpm.time.timeLeft = 1.5f;
        s.StepUntil(() => GameConstants.isLevelFail);
        float flaggedAt = s.Now;
        Assert.True(s.Gpm.time.timeLeft <= 1f);
        Assert.Equal("0:01", s.Gpm.time.text.Text);

        s.StepUntil(() => s.Gpm.levelFailPanel.ActiveSelf);
        // The 3 is the number of decimals compared. A panel that came one 0.02 s frame early or
        // late would fail.
        Assert.Equal(1.2, s.Now - flaggedAt, 3);
        Assert.True(s.Gpm.adCheck);
        Assert.True(s.Gpm.time.stop);
        Assert.Equal(SessionState.Lost, SessionReport.State);

        // The count had run on to 0:00 by itself before the panel came.
        Assert.Equal("0:00", s.Gpm.time.text.Text);

        // The flag stays up, but nothing is scheduled again and a later win is ignored.
        s.Gpm.levelFailPanel.SetActive(false);
        // Longer than the 1.2 s delay, so a panel scheduled a second time by the raised flag would
        // be visible by now.
        s.Run(3);
        Assert.False(s.Gpm.levelFailPanel.ActiveSelf);
        s.Gpm.LevelComplete();
        Assert.False(s.Gpm.levelCompletePanel.ActiveSelf);
        // An accepted win would have moved this on to 2.
        Assert.Equal(1, GameConstants.activeLevel);
    }

    [Fact]
    public void Nobody_driving_level_1_loses_at_94_70_seconds()
    {
        var s = new Session(1);
        // No input is given, so the countdown alone decides the end. The 120 bounds the wait, well
        // above the expected 94.70 s; a change to the countdown of level 1 or to the delay before
        // the loss shifts that number.
        s.StepUntil(() => SessionReport.State == SessionState.Lost, 120);
        Assert.Equal("result: lost level=1 time=94.70", SessionReport.ResultLine(s.Now));
        Assert.True(s.Gpm.levelFailPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 3, 4, 4)]    // the saved progress grows
    [InlineData(2, 5, 3, 5)]    // replaying an earlier level never lowers it
    [InlineData(1, 0, 2, 2)]    // fresh install: nothing saved yet
    [InlineData(10, 10, 11, 11)] // the last level keeps the rule
    public void Completion_advances_the_level_and_saves_progress_only_when_it_grows(int level, int saved, int nextLevel, int stored)
    {
        // With saved at 0 no action is passed, so the key is missing altogether rather than stored
        // as 0.
        var s = new Session(level, beforeBoot: saved > 0 ? Prefs(("unlockedLevels", saved)) : null);
        // Capturing starts after the session is up, so the single "GPM nextLevel" below can only
        // come from this LevelComplete call.
        using var log = Log.Capture();
        s.Gpm.LevelComplete();
        Assert.Equal(nextLevel, GameConstants.activeLevel);
        // The stored value is the larger of saved and level + 1: level 3 with 3 saved gives 4,
        // level 2 with 5 saved stays at 5. Level 10 gives 11, so the number is not clamped to the
        // last level.
        Assert.Equal(stored, s.World.Prefs.GetInt("unlockedLevels"));
        Assert.True(s.Gpm.levelCompletePanel.ActiveSelf);
        Assert.True(GameConstants.isLevelComplete);
        Assert.True(s.Gpm.time.stop);
        Assert.Single(log.Texts, t => t == "GPM nextLevel");
        Assert.Equal(SessionState.Won, SessionReport.State);
        // The space after the level closes the number, so level=1 cannot match level=10. The time
        // that follows is left open.
        Assert.StartsWith($"result: won level={level} ", SessionReport.ResultLine(s.Now));
    }

    [Fact]
    public void A_wins_progress_is_in_the_file_when_the_game_starts_again()
    {
        var folder = Directory.CreateTempSubdirectory("snowline-progress-").FullName;
        try
        {
            // The store gets a folder of its own, so the test works on real files without meeting
            // other saved progress.
            var s = new Session(3, prefs: new PrefsStore(folder));
            s.Gpm.LevelComplete();
            // A second store on the same folder has only the files to read from. The test itself
            // asks for no save, so LevelComplete must already have written the 4.
            var nextRun = new PrefsStore(folder);
            Assert.Equal(4, nextRun.GetInt("unlockedLevels"));
            Assert.Equal(4, GameModes.Campaign.ContinueLevel(nextRun));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Two objectives that both report completion from the same frame.</summary>
    sealed class EagerObjective : Component
    {
        /// <summary>
        /// Has to be set before go is raised, since Update uses it without a null check.
        /// </summary>
        public GamePlayManager gpm = null!;
        /// <summary>
        /// Holds the completion back until both objectives exist and the counts before the win are
        /// taken. While it is true, LevelComplete is called again in each frame.
        /// </summary>
        public bool go;
        protected override void Update() { if (go) gpm.LevelComplete(); }
    }

    [Fact]
    public void Two_completions_in_one_frame_give_one_panel_one_advance_one_save_one_analytics_event_and_a_later_failure_is_ignored()
    {
        Sdk.ResetState(); // the analytics SDKs as a new run has them
        try
        {
            var s = new Session(3, beforeBoot: Prefs(("unlockedLevels", 3)));
            var a = new GameObject(s.World, "A").AddComponent<EagerObjective>();
            var b = new GameObject(s.World, "B").AddComponent<EagerObjective>();
            a.gpm = b.gpm = s.Gpm;
            AppAnalytics.SetAnalyticsCollectionEnabled(true);
            GameAnalyticsSdk.Initialize();
            // Gives the SDKs a frame to write what belongs to their start, so that it falls before
            // the counts taken next.
            s.Step();
            // The Written lists keep growing through the run. Skipping these counts later leaves
            // just the events that came after this point.
            int appBefore = AppAnalytics.Written.Count, gameBefore = GameAnalyticsSdk.Written.Count;
            using var log = Log.Capture();
            a.go = b.go = true;
            s.Step();
            // 4 and not 5: both objectives called LevelComplete in this frame, and a second
            // accepted call would have advanced the level again.
            Assert.Equal(4, GameConstants.activeLevel);
            Assert.Equal(4, s.World.Prefs.GetInt("unlockedLevels"));
            Assert.Single(log.Texts, t => t == "GPM nextLevel");
            Assert.Equal(1, GameConstants.rateUsCount); // the rate prompt counted one win
            // The event must name level 3, the one that was won, although activeLevel is already 4
            // when the frame ends.
            Assert.Equal(["LevelComplete_levelNumber_3"],
                AppAnalytics.Written.Skip(appBefore).Select(e => e.Name).Where(n => n.StartsWith("LevelComplete")));
            Assert.Equal(["design LevelComplete:levelNumber:3", "progression Complete LevelComplete Level 3"],
                GameAnalyticsSdk.Written.Skip(gameBefore).Select(AnalyticsTests.Describe).Where(d => d.Contains("LevelComplete")));

            // Lowered first, or both objectives would go on reporting wins during the two seconds.
            // Those two seconds outlast the 1.2 s fail delay, so a failure that was not ignored
            // would have shown its panel.
            a.go = b.go = false;
            GameConstants.isLevelFail = true;
            s.Run(2);
            Assert.False(s.Gpm.levelFailPanel.ActiveSelf);
            Assert.Equal(SessionState.Won, SessionReport.State);
            Assert.DoesNotContain(AppAnalytics.Written.Skip(appBefore), e => e.Name.StartsWith("LevelFail"));
        }
        finally
        {
            // The SDK state is static and would otherwise carry this test's events and enabled
            // collection into the next test.
            Sdk.ResetState();
        }
    }

    [Fact]
    public void The_rate_prompt_comes_after_every_second_win_of_a_run_until_the_player_rated()
    {
        var shownAfter = new List<int>();
        var s = new Session(1);
        // A session accepts one win, so each round leaves through gotoLevelSelection and steps a
        // frame before the next LevelComplete. Eight wins from level 1 also stay within the ten
        // levels.
        for (int win = 1; win <= 4; win++)
        {
            s.Gpm.LevelComplete();
            if (s.Gpm.rateUsPanel.ActiveSelf) shownAfter.Add(win);
            s.Gpm.gotoLevelSelection();
            s.Step();
        }
        Assert.Equal([2, 4], shownAfter);

        // Rated: the count goes on, the prompt never shows again.
        s.World.Prefs.SetInt("rateUs", 1);
        for (int win = 5; win <= 8; win++)
        {
            s.Gpm.LevelComplete();
            Assert.False(s.Gpm.rateUsPanel.ActiveSelf);
            s.Gpm.gotoLevelSelection();
            s.Step();
        }
        // Eight wins are four full pairs, so the count is back at 0. It must keep wrapping after
        // the rating too, even though the prompt stays hidden.
        Assert.Equal(0, GameConstants.rateUsCount);
    }

    [Fact]
    public void RateUs_opens_the_store_page_and_remembers_it()
    {
        var s = new Session(2);
        s.Gpm.rateUsPanel.SetActive(true);
        int clicks = s.Gpm.BtnSound.PlayCount;
        s.Gpm.RateUs();
        // Assert.Single fails unless exactly one page was opened, and hands back that page for the
        // comparison.
        Assert.Equal(GameConstants.rateUsLink, Assert.Single(s.Platform!.Opened).ToString());
        Assert.StartsWith("https://", GameConstants.rateUsLink);
        Assert.EndsWith(GameConstants.packageName, GameConstants.rateUsLink);
        // This stored 1 is the value that keeps the prompt from coming back after later wins.
        Assert.Equal(1, s.World.Prefs.GetInt("rateUs"));
        Assert.False(s.Gpm.rateUsPanel.ActiveSelf);
        Assert.Equal(clicks + 1, s.Gpm.BtnSound.PlayCount);
    }

    [Fact]
    public void RateUs_does_not_count_as_rated_when_the_page_did_not_open()
    {
        // This platform counts the attempts to open a page and refuses them, so the test can tell
        // a refused page from one that was never asked for.
        var browser = new RefusingPlatform();
        var s = new Session(2, platform: browser);
        s.Gpm.rateUsPanel.SetActive(true);
        s.Gpm.RateUs();
        Assert.Equal(1, browser.Attempts);
        // HasKey is stricter than reading the number, because a stored 0 would fail here as well.
        // The panel closes all the same, and the prompt can return after a later win.
        Assert.False(s.World.Prefs.HasKey("rateUs"));
        Assert.False(s.Gpm.rateUsPanel.ActiveSelf);

        // A link that is not a web page is refused before any browser sees it.
        var t = new Session(2);
        GameConstants.rateUsLink = "file:///etc/passwd";
        t.Gpm.RateUs();
        Assert.Empty(t.Platform!.Opened);
        Assert.False(t.World.Prefs.HasKey("rateUs"));
    }

    [Fact]
    public void Restart_after_a_win_replays_the_won_level_after_a_loss_the_same_and_with_ad_never_steps_back()
    {
        var s = new Session(4);
        s.Gpm.LevelComplete();
        Assert.Equal(5, GameConstants.activeLevel);
        s.Gpm.restartGame();
        Assert.True(s.Gpm.loadingPanel.ActiveSelf);
        // The win had moved activeLevel to 5, so restartGame has to take one off to replay level
        // 4.
        Assert.Equal(4, GameConstants.activeLevel);
        Assert.Equal("GamePlay", s.World.Scenes.Pending);
        s.Step();
        // The levels array starts at 0, so index 3 holds level 4.
        Assert.True(s.LevelManager.levels[3].ActiveSelf);
        Assert.False(GameConstants.isLevelComplete);

        s.Gpm.GameOver();
        s.Gpm.restartGame();
        // A loss never advanced the level, so taking one off here as well would wrongly load level
        // 3.
        Assert.Equal(4, GameConstants.activeLevel);
        s.Step();

        s.Gpm.LevelComplete();
        // A frozen clock stands for a restart asked for while the game is stopped. The new scene
        // would start frozen if restartGameWithAd did not set the scale back to 1.
        Time.TimeScale = 0f;
        s.Gpm.restartGameWithAd();
        // Unlike restartGame after a win, this call keeps the advanced level and so goes on to
        // level 5.
        Assert.Equal(5, GameConstants.activeLevel);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("GamePlay", s.World.Scenes.Pending);
    }

    [Fact]
    public void Skip_reward_after_a_loss_moves_on_one_level_and_saves_it()
    {
        var s = new Session(4, beforeBoot: Prefs(("unlockedLevels", 4)));
        s.Gpm.GameOver();
        // Called directly, as a finished reward video would call it. The loss left activeLevel at
        // 4, so the advance and the save both come from this method.
        s.Gpm.HandleRewardBasedVideoRewarded();
        Assert.Equal(5, GameConstants.activeLevel);
        Assert.Equal(5, s.World.Prefs.GetInt("unlockedLevels"));
        Assert.True(s.Gpm.loadingPanel.ActiveSelf);
        Assert.Equal("GamePlay", s.World.Scenes.Pending);
        s.Step();
        Assert.True(s.LevelManager.levels[4].ActiveSelf);
    }

    [Fact]
    public void Skip_reward_failure_shows_the_message_and_stays()
    {
        var s = new Session(4);
        s.Gpm.GameOver();
        s.Gpm.fail();
        Assert.Equal("No reward at the Moment or No Internet!", s.Gpm.rewardText.Text);
        // No pending scene means the player stays on the fail panel with the message.
        Assert.Null(s.World.Scenes.Pending);
        Assert.Equal(4, GameConstants.activeLevel);
    }

    [Fact]
    public void Without_an_ad_mediator_the_skip_and_menu_ad_calls_do_nothing()
    {
        var s = new Session(4);
        // Pins down the precondition: with an instance present, the two calls below would test
        // something else.
        Assert.Null(AdCalls.instance);
        s.Gpm.showAdmobRewardedVideo();
        s.Gpm.showAd();
        s.Step();
        Assert.Equal(4, GameConstants.activeLevel);
        Assert.Null(s.World.Scenes.Pending);
    }

    [Fact]
    public void A_reward_answer_after_the_scene_was_unloaded_is_dropped()
    {
        var s = new Session(4, beforeBoot: Prefs(("unlockedLevels", 4)));
        var oldGpm = s.Gpm;
        oldGpm.toMainMenu();
        // The menu load is asked for at 3 s and happens at the next frame boundary, hence one
        // frame more than 3 s.
        s.Run(3.02);
        Assert.Equal("MainMenu", s.World.Scenes.ActiveScene);
        Assert.True(oldGpm.IsDestroyed);

        // The old reference is used on purpose, since an ad can answer after its scene is gone.
        // Without a check for the destroyed manager this would unlock level 5 and ask for GamePlay
        // while the menu is open.
        oldGpm.HandleRewardBasedVideoRewarded();
        oldGpm.fail();
        Assert.Equal(4, GameConstants.activeLevel);
        Assert.Equal(4, s.World.Prefs.GetInt("unlockedLevels"));
        Assert.Null(s.World.Scenes.Pending);
    }

    [Fact]
    public void Pause_freezes_the_countdown_and_delayed_calls_until_resumed()
    {
        var s = new Session(1);
        // Past the opening dialog, which holds the countdown, so timeLeft really runs down from
        // the value set next.
        s.Run(6);
        s.Gpm.time.timeLeft = 1.5f;
        s.StepUntil(() => GameConstants.isLevelFail);
        s.Run(0.5);
        s.Gpm.pauseGame();
        Assert.True(s.Gpm.pausePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        string shown = s.Gpm.time.text.Text;
        float left = s.Gpm.time.timeLeft;
        // Far longer than the rest of the countdown and the fail delay together, so either one
        // running on real time would be noticed.
        s.Run(10);
        Assert.Equal(left, s.Gpm.time.timeLeft);
        Assert.Equal(shown, s.Gpm.time.text.Text);
        Assert.False(s.Gpm.levelFailPanel.ActiveSelf);

        s.Gpm.resumeGame();
        Assert.False(s.Gpm.pausePanel.ActiveSelf);
        // 0.5 s before the pause and 0.68 s now make 1.18 s of game time. The next frame completes
        // the 1.2 s, which shows that the delay resumed where it stopped and did not start over.
        s.Run(0.68);
        Assert.False(s.Gpm.levelFailPanel.ActiveSelf);
        s.Step();
        Assert.True(s.Gpm.levelFailPanel.ActiveSelf);
    }

    [Fact]
    public void Main_menu_path_shows_loading_at_once_the_ad_at_1_5_s_and_the_menu_at_3_s()
    {
        var s = new Session(2);
        Time.TimeScale = 0f;
        s.Gpm.toMainMenuWithAd();
        Assert.True(s.Gpm.loadingPanel.ActiveSelf);
        // The ad and the scene change are delayed calls, and these stand still at scale 0. Coming
        // from a paused game, the menu would never be reached without this reset.
        Assert.Equal(1f, Time.TimeScale);
        s.Run(1.48);
        Assert.True(s.Gpm.IsInvoking(nameof(GamePlayManager.showAd)));
        // 1.48 s plus this frame reaches 1.5 s: showAd leaves the schedule while changeScene is
        // still waiting for 3 s.
        s.Step();
        Assert.False(s.Gpm.IsInvoking(nameof(GamePlayManager.showAd)));
        Assert.True(s.Gpm.IsInvoking(nameof(GamePlayManager.changeScene)));
        s.Run(1.48);
        Assert.Equal("GamePlay", s.World.Scenes.ActiveScene);
        s.Step();      // changeScene asks for the load …
        s.Step();      // … which happens at the next frame boundary
        Assert.Equal("MainMenu", s.World.Scenes.ActiveScene);
    }

    [Fact]
    public void toVehicleSelection_loads_CharacterSelection_without_a_click()
    {
        var s = new Session(2);
        int clicks = s.Gpm.BtnSound.PlayCount;
        s.Gpm.toVehicleSelection();
        Assert.True(s.Gpm.loadingPanel.ActiveSelf);
        Assert.Equal("CharacterSelection", s.World.Scenes.Pending);
        Assert.Equal(clicks, s.Gpm.BtnSound.PlayCount);
    }

    [Fact]
    public void The_music_plays_at_0_3_during_a_session()
    {
        // The music object has to exist before the session starts, because the start is what
        // lowers its volume from 1 to 0.3.
        var s = new Session(1, customize: w =>
        {
            var music = new GameObject(w, "Background Music") { Tag = "Music" };
            music.AddComponent<AudioSource>().Volume = 1f;
        });
        Assert.Equal(0.3f, s.Find("Background Music").GetComponent<AudioSource>()!.Volume);
    }

    [Fact]
    public void changeControls_turns_the_steering_wheel_on_and_off_in_turn()
    {
        var s = new Session(1);
        // Waits out the switch-off at 0.6 s. A toggle made before it would be undone by it.
        s.Run(1);
        Assert.False(VehicleSettings.useSteeringWheel);
        s.Gpm.changeControls();
        Assert.True(VehicleSettings.useSteeringWheel);
        s.Gpm.changeControls();
        Assert.False(VehicleSettings.useSteeringWheel);
        s.Gpm.changeControls();
        Assert.True(VehicleSettings.useSteeringWheel);
    }

    [Theory]
    [InlineData(7, true, true)]
    [InlineData(8, false, true)]
    [InlineData(9, true, true)]
    [InlineData(10, false, false)]
    public void Next_and_skip_buttons_offer_only_levels_that_exist(int level, bool next, bool skip)
    {
        // The two buttons follow different rules. On level 10 both are hidden, as no level
        // follows, while on level 8 only the next button is hidden and skip stays.
        var s = new Session(level);
        Assert.Equal(next, s.Gpm.nextBtn.ActiveSelf);
        Assert.Equal(skip, s.Find("SkipLevel").ActiveSelf);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(10, false)]
    public void Guidance_arrows_are_hidden_from_level_6_with_an_empty_distance(int level, bool shown)
    {
        var s = new Session(level, customize: w =>
        {
            // Looked up through the world, because this runs inside the constructor and s has no
            // value yet.
            var gpm = w.AllComponents<GamePlayManager>().First();
            gpm.arrows = Enumerable.Range(0, 3).Select(i =>
            {
                var arrow = new GameObject(w, $"Arrow{i}") { Tag = "arrow" };
                var marker = arrow.AddComponent<MyLookAt>();
                marker.Enabled = false; // kept still: the label shows what the session start left
                marker.distTxt = new GameObject(w, "Distance", arrow.Transform).AddComponent<Label>();
                marker.distTxt.Text = "120 m";
                return arrow;
            }).ToArray();
        });
        foreach (var arrow in s.Gpm.arrows)
        {
            Assert.Equal(shown, arrow.ActiveSelf);
            Assert.Equal(shown ? "120 m" : "", arrow.GetComponent<MyLookAt>()!.distTxt.Text);
        }
    }

    [Fact]
    public void Confirm_and_complete_panels_toggle()
    {
        var s = new Session(1);
        s.Gpm.GameOver();
        s.Gpm.toggleConfirmPanel(true);
        // The confirm panel takes the place of the fail panel and gives it back when it closes, so
        // the two are never up together here.
        Assert.False(s.Gpm.levelFailPanel.ActiveSelf);
        Assert.True(s.Gpm.confirmPanel.ActiveSelf);
        s.Gpm.toggleConfirmPanel(false);
        Assert.True(s.Gpm.levelFailPanel.ActiveSelf);
        Assert.False(s.Gpm.confirmPanel.ActiveSelf);

        s.Gpm.toggleComplatePanel(true);
        Assert.True(s.Gpm.levelCompletePanel.ActiveSelf);
        // Closing the complete panel must also restart the clock, so it is stopped first to make
        // the change visible.
        Time.TimeScale = 0f;
        s.Gpm.toggleComplatePanel(false);
        Assert.False(s.Gpm.levelCompletePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void hideTutorial_stores_startCheck()
    {
        var s = new Session(1);
        s.Gpm.hideTutorial();
        Assert.Equal(1, s.World.Prefs.GetInt("startCheck"));
    }

    [Fact]
    public void The_gauge_keeps_its_value_when_fed_a_non_finite_number()
    {
        var s = new Session(1);
        var gauge = s.Gpm.snowCountSlider;
        Assert.Equal(0f, gauge.MinValue);
        Assert.Equal(100f, gauge.MaxValue);
        gauge.Value = 37f;
        gauge.Value = float.NaN;
        Assert.Equal(37f, gauge.Value);
        // Infinity is refused like NaN and not clamped to the maximum, which would have given 100.
        gauge.Value = float.PositiveInfinity;
        Assert.Equal(37f, gauge.Value);
    }

    [Fact]
    public void Every_panel_button_is_bound_to_an_operation_of_the_session()
    {
        var s = new Session(1);
        // The howl button belongs to the animal levels, which bind it themselves.
        var buttons = s.World.AllComponents<Button>().Where(b => b.GameObject != s.Gpm.howlButton).ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
            Assert.True(b.OnClick.Count + b.OnPointerDown.Count > 0, $"{b.GameObject.Name} does nothing");
        // These are compared with the names of the bound methods, so renaming one of them in
        // GamePlayManager means changing this list too.
        string[] expected = ["pauseGame", "resumeGame", "restartGame", "restartGameWithAd", "toMainMenu", "toMainMenuWithAd",
            "gotoLevelSelection", "toVehicleSelection", "showAdmobRewardedVideo", "changeControls", "toggleRatePanel", "RateUs",
            "toggleConfirmPanel"];
        var bound = buttons.SelectMany(b => b.OnClick).Select(c => c.Operation.Name).ToHashSet();
        Assert.All(expected, op => Assert.Contains(op, bound));
    }

    [Fact]
    public void Pressing_the_panel_buttons_walks_through_pause_and_the_fail_panel()
    {
        var s = new Session(1);
        s.Run(1);
        Click(s, "PauseButton");
        Assert.True(s.Gpm.pausePanel.ActiveSelf);
        Click(s, "Resume");
        Assert.False(s.Gpm.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        s.Gpm.GameOver();
        // The search is limited to the fail panel because several panels can carry a button of the
        // same name.
        Click(s, "MainMenu", under: s.Gpm.levelFailPanel);
        Assert.True(s.Gpm.confirmPanel.ActiveSelf);
        Click(s, "No");
        Assert.True(s.Gpm.levelFailPanel.ActiveSelf);
        Click(s, "Restart", under: s.Gpm.levelFailPanel);
        Assert.Equal("GamePlay", s.World.Scenes.Pending);
    }

    /// <summary>
    /// Presses the first button of that name that is active and enabled, within the given object if
    /// there is one. First throws when nothing matches, so clicking a button on a hidden panel
    /// fails the test.
    /// </summary>
    static void Click(Session s, string name, GameObject? under = null)
    {
        var button = s.World.AllComponents<Button>()
            .Where(b => b.GameObject.Name == name && b.IsActiveAndEnabled)
            .First(b => under == null || b.Transform.IsChildOf(under.Transform));
        button.Click();
    }
}

public class SessionKeysTests
{
    [Fact]
    public void P_and_the_back_key_pause_and_resume_until_the_session_ends()
    {
        var s = new Session(1);
        s.World.Input.SetKey(Key.P, true);
        s.Step();
        Assert.True(s.Gpm.pausePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The key is let go for a frame so that the following press is a separate one. P pauses
        // and Escape resumes, which shows that either key works on the same toggle.
        s.World.Input.SetKey(Key.P, false);
        s.Step();
        s.World.Input.SetKey(Key.Escape, true);
        s.Step();
        Assert.False(s.Gpm.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        s.World.Input.SetKey(Key.Escape, false);
        s.Step();

        s.Gpm.GameOver();
        s.World.Input.SetKey(Key.P, true);
        s.Step();
        Assert.False(s.Gpm.pausePanel.ActiveSelf);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_running_session_once_and_never_an_ended_one()
    {
        var s = new Session(1);
        s.Run(1);
        // No step follows, so the pause has to happen inside the focus report and cannot wait for
        // the next frame.
        s.World.App.ReportFocus(false);
        Assert.True(s.Gpm.pausePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        int clicks = s.Gpm.BtnSound.PlayCount;
        s.World.App.ReportFocus(true);
        s.World.App.ReportFocus(false); // already paused: nothing more
        Assert.Equal(clicks, s.Gpm.BtnSound.PlayCount);
        Assert.True(s.Gpm.pausePanel.ActiveSelf); // coming back leaves the resume to the player

        s.Gpm.resumeGame();
        s.Gpm.GameOver();
        // Focus is regained first, so the report after it is a real loss of focus and the ended
        // session is the only reason left not to pause.
        s.World.App.ReportFocus(true);
        s.World.App.ReportFocus(false);
        Assert.False(s.Gpm.pausePanel.ActiveSelf);
    }
}
