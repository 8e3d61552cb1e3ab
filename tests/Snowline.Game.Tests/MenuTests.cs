/*
 * Drives the menu scenes through a MenuHarness by clicks, key presses and direct calls on the menu
 * components, and checks the saved values, the scene loaded, the panels on show, the ads asked
 * for, and the car and music carried from scene to scene. A test names its start scene, may seed
 * the prefs before that scene comes up, steps once to start it, then acts and steps again so that
 * requested scene loads take effect. GameConstants, BgSoundController.Instance and
 * AdCalls.instance are static, so their values outlive a scene load, and several tests depend on
 * that.
 */
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

public class MenuTests
{
    /// <summary>
    /// Passed to the harness as its seed, so the yes is stored before the scene starts and the
    /// privacy panel does not stand in the way of the clicks.
    /// </summary>
    static void Accepted(PrefsStore prefs) => prefs.SetInt("privacy", 1);

    [Fact]
    public void First_start_seeds_currency_and_fuel()
    {
        // Nothing is seeded, so both keys are missing at the start; the default of -1 below tells
        // a key that was never written from one that was.
        using var run = new MenuHarness("MainMenu");
        run.Step();
        Assert.Equal(10f, run.Prefs.GetFloat("currency", -1f));
        Assert.Equal(150f, run.Prefs.GetFloat("fuel", -1f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.5f, 999f)]
    public void Stored_currency_and_fuel_are_never_overwritten(float currency, float fuel)
    {
        // Zero is the telling case: a stored 0 is a value, not a missing key. A menu that seeded
        // whenever it read 0 would turn it into 10 and 150.
        using var run = new MenuHarness("MainMenu", p => { p.SetFloat("currency", currency); p.SetFloat("fuel", fuel); });
        run.Step();
        Assert.Equal(currency, run.Prefs.GetFloat("currency", -1f));
        Assert.Equal(fuel, run.Prefs.GetFloat("fuel", -1f));
    }

    [Fact]
    public void Start_up_resets_the_time_scale_and_fixes_landscape()
    {
        // Opened without a scene, so that the clock and the orientation can be set wrong before
        // MainMenu starts; otherwise there would be nothing for it to correct.
        using var run = new MenuHarness();
        run.World.Clock.TimeScale = 0f;
        run.World.App.Orientation = ScreenOrientation.Portrait;
        run.World.Scenes.LoadNow("MainMenu");
        run.Step();
        Assert.Equal(1f, run.World.Clock.TimeScale);
        Assert.Equal(ScreenOrientation.LandscapeLeft, run.World.App.Orientation);
    }

    [Fact]
    public void The_banner_is_asked_for_once_per_run()
    {
        using var run = new MenuHarness("MainMenu", Accepted);
        run.Step();
        run.Click("VehiclesButton");
        run.Step();
        Assert.Equal("VehicleSelection", run.Scene);
        run.Click("BackButton");
        run.Step(2);
        Assert.Equal("MainMenu", run.Scene);
        // MainMenu has been entered twice by now, with a scene in between, and the banner still
        // counts once.
        Assert.Single(run.Ads, "ShowBanner");

        // A new process asks again.
        GameConstants.Reset();
        run.World.Scenes.LoadNow("MainMenu");
        run.Step();
        // One request from before the reset and one after it. The scene was loaded again earlier
        // without a new request, so it is GameConstants.Reset that makes the difference.
        Assert.Equal(2, run.Ads.Count(a => a == "ShowBanner"));
    }

    [Fact]
    public void The_back_key_opens_the_exit_panel_only_once_the_privacy_question_is_answered_with_yes()
    {
        using var run = new MenuHarness("MainMenu");
        run.Step();
        var exit = run.Object("ExitPanel");
        run.Press(Key.Escape);
        Assert.False(exit.ActiveSelf);

        // No is an answer too, and it closes the panel, but it must not unlock the back key.
        run.Click("DeclineButton");
        run.Press(Key.Escape);
        Assert.False(exit.ActiveSelf);

        // The decline has closed the panel, so the yes is given by calling its handler and not by
        // a click.
        run.Get<PrivacyPolicy>().acceptPolicy();
        run.Press(Key.Escape);
        Assert.True(exit.ActiveSelf);

        // On the panel itself the back key means "stay".
        run.Press(Key.Escape);
        Assert.False(exit.ActiveSelf);
        Assert.False(run.Platform.QuitRequested);
    }

    [Fact]
    public void After_a_decline_the_back_key_stays_inactive_but_the_exit_button_still_quits_and_the_panel_asks_again_next_time()
    {
        using var run = new MenuHarness("MainMenu");
        run.Step();
        run.Click("DeclineButton");
        run.Step();
        Assert.False(run.Object("PrivacyPanel").ActiveSelf);
        run.Press(Key.Escape);
        Assert.False(run.Object("ExitPanel").ActiveSelf);

        // The way out is on screen and reachable: a click there lands on it, not on a banner.
        var exit = run.Object("ExitButton");
        Assert.True(exit.ActiveInHierarchy);
        run.Click("ExitButton");
        Assert.True(run.Object("ExitPanel").ActiveSelf);
        run.Click("YesButton");
        Assert.True(run.Platform.QuitRequested);

        // Same run, same prefs: a decline must not be kept as an answer, or the panel would stay
        // away after this load.
        run.World.Scenes.LoadNow("MainMenu");
        run.Step();
        Assert.True(run.Object("PrivacyPanel").ActiveSelf);
    }

    [Fact]
    public void A_notice_stays_clear_of_the_privacy_dialogs_title()
    {
        using var run = new MenuHarness("MainMenu");
        run.Step();
        Notice.Show(run.World, "No web browser could be opened.");
        run.Step();
        // The notice was added after the scene was laid out, so the layout is dropped to make sure
        // the next call measures the notice as well.
        run.World.UI.Invalidate();
        var layout = run.World.UI.Layout();
        var notice = layout.Single(e => e.Object.Name == "Notice").ScreenRect;
        var title = layout.Single(e => e.Object.Name == "Title" && e.Object.Transform.IsChildOf(run.Object("PrivacyPanel").Transform)).ScreenRect;
        // Compares heights alone: the two are clear when one ends before the other begins. This is
        // stricter than an overlap test, as a notice beside the title at the same height fails as
        // well.
        Assert.False(notice.Y < title.YMax && title.Y < notice.YMax, $"the notice {notice} covers the title {title}");
    }

    [Fact]
    public void Quitting_from_the_exit_panel_goes_through_the_quitting_notification()
    {
        using var run = new MenuHarness("MainMenu", Accepted);
        int notified = 0;
        // Counted and not just flagged, so that a notification sent twice fails as surely as one
        // never sent.
        run.World.App.Quitting += () => notified++;
        run.Step();
        run.Click("ExitButton");
        Assert.True(run.Object("ExitPanel").ActiveSelf);
        run.Click("YesButton");
        Assert.Equal(1, notified);
        Assert.True(run.Platform.QuitRequested);
    }

    [Fact]
    public void Play_shows_the_medium_rectangle_at_once_and_loads_the_level_at_three_seconds()
    {
        using var run = new MenuHarness("MainMenu", p => { Accepted(p); p.SetInt("unlockedLevels", 3); });
        run.Step();
        // Drops the requests made by the start of the menu, so the lists below hold just what Play
        // asks for.
        run.Ads.Clear();
        // The click is made by hand, one step each for moving, pressing and releasing, so that the
        // frame the wait starts in is known and the steps after it can be counted.
        run.World.Input.SetPointer(run.CentreOf("PlayButton"));
        run.Step();
        run.World.Input.SetPointerButton(PointerButton.Left, true);
        run.Step();
        run.World.Input.SetPointerButton(PointerButton.Left, false);
        run.Step(); // the click: the wait starts in this frame
        Assert.Equal(["showMREC"], run.Ads);
        Assert.True(run.Object("LoadingOverlay").ActiveSelf);
        Assert.Equal(1, run.Get<MainMenu>().btnSound.PlayCount);

        // A step is 0.02 s: 145 steps make 2.9 s, the 4 after them 2.98 s, and one more the full 3
        // s.
        run.Step(145); // 2.9 s after the click: the ad step does nothing
        Assert.Equal(["showMREC"], run.Ads);
        run.Step(4);
        Assert.Equal(["showMREC"], run.Ads);
        Assert.Equal("MainMenu", run.Scene);

        run.Step(); // 3 s
        Assert.Equal(["showMREC", "hideMREC"], run.Ads);
        // The rectangle is hidden in the step that completes the wait, and the level is up one
        // step later.
        run.Step();
        Assert.Equal("GamePlay", run.Scene);
        // Play goes to the level stored as progress, the 3 seeded above.
        Assert.Equal(3, GameConstants.activeLevel);
    }

    [Fact]
    public void Vehicle_selection_loads_without_the_overlay_and_the_garage_with_it()
    {
        using var run = new MenuHarness("MainMenu", Accepted);
        run.Step();
        var menu = run.Get<MainMenu>();
        // Both handlers run without a step between them, so the first load has not happened yet
        // and the same menu object is still there for the second.
        menu.toVehicleSelection();
        Assert.False(menu.loading.ActiveSelf);
        menu.toCharacterSelection();
        Assert.True(menu.loading.ActiveSelf);
        Assert.Equal(2, menu.btnSound.PlayCount);
        run.Step();
        // Of two loads asked for before a step, the later one is the scene that opens.
        Assert.Equal("CharacterSelection", run.Scene);
    }

    [Fact]
    public void Rate_and_more_games_open_the_store_pages_from_the_settings()
    {
        using var run = new MenuHarness("MainMenu", Accepted);
        run.Step();
        run.Click("RateButton");
        run.Click("MoreGamesButton");
        Assert.Equal(
            [GameSettings.Default.StoreAppPageAddress + GameSettings.Default.PackageName, GameSettings.Default.MoreAppsLink],
            run.Platform.Opened.Select(u => u.OriginalString));
    }

    [Theory]
    [InlineData("RateButton")]
    [InlineData("MoreGamesButton")]
    [InlineData("PolicyButton")]
    public void A_page_that_no_browser_opens_gets_a_short_notice_with_its_address(string button)
    {
        // The policy button is tried with the privacy question still open, the other two with it
        // answered.
        using var run = new MenuHarness("MainMenu", button == "PolicyButton" ? null : Accepted);
        run.Platform.BrowserMissing = true;
        run.Step();
        run.Click(button);
        var notice = run.World.AllComponents<Notice>().Single();
        string text = notice.GameObject.Transform.Find("Notice")!.Find("Text")!.GameObject.GetComponent<Label>()!.Text;
        // GetLeftPart cuts a query and fragment off the address, so the notice shows a shorter
        // text than the address the platform was asked to open.
        Assert.Equal(Notice.NoBrowserText + run.Platform.Opened.Single().GetLeftPart(UriPartial.Path), text);
        // A tenth of a second past its display time, by when the notice has to have removed
        // itself.
        run.RunFor(Notice.Seconds + 0.1);
        Assert.Empty(run.World.AllComponents<Notice>());
    }

    [Fact]
    public void The_car_picked_in_the_menus_is_saved_apart_and_parked_at_the_levels_start()
    {
        using var run = new MenuHarness("VehicleSelection");
        run.Step();
        var selection = run.Get<VehicleSelection>();
        selection.currentCar = 1;
        // Steps from car 1 to car 2, which is the value expected in the prefs and the coupe in the
        // level.
        selection.nextCar();
        selection.toLevelSelection();
        run.Step();
        Assert.Equal(2, run.Prefs.GetInt(VehicleSelection.ChosenCarKey, 0));

        GameConstants.activeLevel = 3;
        run.World.Scenes.LoadNow("GamePlay");
        run.Step();
        Assert.Equal(3, GameConstants.activeCharacter); // the level's quad bike, as the level table says
        var chosen = run.Get<ChosenCar>();
        Assert.Same(chosen.coupe, chosen.Parked);
        Assert.True(chosen.coupe.ActiveInHierarchy && !chosen.saloon.ActiveSelf);
        var start = run.Object("StartPoint3").Transform.Position;
        // Near enough to be seen from the start, far enough not to stand on it.
        Assert.InRange(System.Numerics.Vector3.Distance(start, chosen.coupe.Transform.Position), 10f, 20f);
        // Without colliders the parked car cannot get in the way of the level's own vehicle.
        Assert.Empty(chosen.coupe.GetComponentsInChildren<Collider>());
    }

    [Fact]
    public void Enter_accepts_the_privacy_panel_and_then_presses_play()
    {
        using var run = new MenuHarness("MainMenu");
        run.Step();
        run.Press(Key.Enter);
        Assert.False(run.Object("PrivacyPanel").ActiveSelf);
        Assert.Equal(1, run.Prefs.GetInt("privacy"));
        // One key press must do one thing: the Enter that accepts the policy must not reach Play
        // as well.
        Assert.False(run.Object("LoadingOverlay").ActiveSelf);
        run.Press(Key.Enter);
        Assert.True(run.Object("LoadingOverlay").ActiveSelf);
    }

    [Fact]
    public void Only_the_first_music_object_of_a_run_lives_on_through_scene_loads()
    {
        using var run = new MenuHarness("MainMenu", Accepted);
        run.Step();
        var first = BgSoundController.Instance;
        Assert.NotNull(first);
        var music = first!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal("music", music.Clip);

        foreach (var scene in new[] { "VehicleSelection", "LevelSelection", "MainMenu", "CharacterSelection", "GamePlay" })
        {
            // The round passes through MainMenu again, where the first music object came from, so
            // a second one would show in the count below.
            run.World.Scenes.Load(scene);
            run.Step(2);
            Assert.Equal(scene, run.Scene);
            Assert.Equal(1, run.World.CountWithTag("Music"));
            Assert.Same(first, BgSoundController.Instance);
            Assert.True(music.IsPlaying);
        }
        // The copies removed themselves without ever starting their own sound.
        Assert.Equal(1, music.PlayCount);
    }

    [Fact]
    public void Every_menu_scene_can_be_entered_directly_without_a_mediator()
    {
        // A precondition and not a result: with a mediator set, the loop would not test what the
        // name says.
        Assert.Null(AdCalls.instance);
        foreach (var scene in new[] { "Loading", "MainMenu", "VehicleSelection", "LevelSelection", "CharacterSelection" })
        {
            using var run = new MenuHarness(scene);
            // A full second, so that errors from later frames reach the log as well as those from
            // the scene's start.
            run.RunFor(1);
            Assert.Equal(scene, run.Scene);
            Assert.Empty(run.Log.Errors);
        }
    }
}
