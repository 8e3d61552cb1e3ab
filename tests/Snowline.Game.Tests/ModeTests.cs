/*
 * Registers a two-level mode, Sledding, with an input mode of its own, and plays it through the
 * menus, the session and the settings beside the game's modes, to check that progress, scenes,
 * keys and ways back do not mix. xUnit makes a new instance for each test, so the registrations
 * held in the instance fields are made before a test and undone by Dispose after it.
 * GameModes.Current and GameConstants.activeLevel are static and carry the choice of mode and
 * level from scene to scene, so a test that skips a menu sets them itself before loading.
 */
using Snowline.Engine;
using Snowline.Platform.Analytics;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game.Tests;

/// <summary>A small mode of two levels, defined here, played through the game's own menus and session manager.</summary>
public sealed class ModeTests : IDisposable
{
    // A new mode is a table, a scene builder and one registration line.
    static readonly GameMode<LevelRow> Sledding = new()
    {
        Scene = "Sledding",
        Title = "Sledding",
        Summary = "Two runs down the hill.",
        ProgressKey = "unlockedLevels.Sledding",
        AnalyticsName = "Sledding",
        Levels =
        [
            new LevelRow { Level = 1, Vehicle = VehicleKind.Tractor, Mission = MissionKind.Ploughing },
            new LevelRow { Level = 2, Vehicle = VehicleKind.Tractor, Mission = MissionKind.Ploughing, Countdown = 45f },
        ],
    };

    // Its own input mode too, with an action the game does not have.
    static readonly InputAction Push = InputAction.Named("Push");
    /// <summary>
    /// The order of the rows counts: the settings test expects the first, "Push off", in Row0. The
    /// name also becomes part of the tab's object name, ModeSled.
    /// </summary>
    static readonly InputMode SledKeys = new("Sled", "Sled",
    [
        new(Push, "Push off", Key.Space, Key.None, PadButton.A),
        new(InputAction.SteerLeft, "Lean left", Key.A, Key.Left, PadButton.DpadLeft),
        new(InputAction.SteerRight, "Lean right", Key.D, Key.Right, PadButton.DpadRight),
        new(InputAction.Pause, "Pause", Key.P, Key.None, PadButton.Start),
        new(InputAction.Back, "Back", Key.Escape, Key.None, PadButton.B),
    ]);

    /// <summary>Slides on while its push is held.</summary>
    sealed class SledRun : Component
    {
        protected override void Update()
        {
            // Moves 4 units a second whatever the length of a frame, so a push held for one second
            // ends near 4, the middle of the range the input test allows.
            if (Input.GetAction(Push)) Transform.Position += Rotation.Forward * (4f * Time.DeltaTime);
        }
    }

    /// <summary>The mode's scene: a sled to follow, a camera, and the session with nothing else to drive.</summary>
    static void BuildSledding(World world)
    {
        Sledding.Enter();
        // A scene starts in the first registered input mode, so this one has to choose its own;
        // without this line Space would not mean Push here.
        world.Input.Mode = SledKeys;
        var sled = new GameObject(world, "Sled");
        sled.AddComponent<SledRun>();
        SessionKit.Open(world, new SessionPlan { Mode = Sledding, Player = sled, Camera = SceneCamera.Chase(world, sled, CameraView.Town) });
    }

    // The game's own modes come first, as in any run: the first registered is every scene's start.
    static ModeTests() => GameInputModes.Register();

    /// <summary>
    /// The static constructor has run before this, so the game's input modes stand ahead of
    /// SledKeys in the list. The tab order in the settings test rests on that.
    /// </summary>
    readonly IDisposable registration = GameModes.Add(Sledding, BuildSledding);
    readonly IDisposable keys = InputModes.Add(SledKeys);

    /// <summary>
    /// The registries are static and outlive the instance. Left registered, Sledding would turn up
    /// in later tests that go through GameModes.All, and the next instance would add it a second
    /// time.
    /// </summary>
    public void Dispose()
    {
        keys.Dispose();
        registration.Dispose();
    }

    /// <summary>
    /// campaignProgress goes under the campaign's key, never Sledding's; the stored yes keeps the
    /// privacy panel away from the clicks.
    /// </summary>
    static MenuHarness Run(int campaignProgress)
    {
        var run = new MenuHarness(seed: p =>
        {
            p.SetInt("unlockedLevels", campaignProgress);
            p.SetInt("privacy", 1);
        });
        return run;
    }

    [Fact]
    public void A_mode_has_its_own_locks_key_scene_restart_and_last_level_and_leaves_the_campaign_alone()
    {
        // Sledding's own progress never gets past 3 here, so a 7 in the wrong place shows a mix-up
        // at once.
        using var run = Run(campaignProgress: 7);
        // The event names are checked below, so collection has to be on before the level is
        // played.
        AppAnalytics.SetAnalyticsCollectionEnabled(true);
        // Set before the load, because the level selection takes its levels and locks from the
        // current mode when it starts.
        GameModes.Current = Sledding;
        run.World.Scenes.LoadNow("LevelSelection");
        run.Step();

        // Its own levels and locks, from its own key (nothing saved yet: only level 1).
        var locks = run.Get<LevelSelection>().locks;
        Assert.Equal(2, locks.Length);
        Assert.False(locks[0].ActiveSelf);
        Assert.True(locks[1].ActiveSelf);
        run.Click("Level1");
        // Just over the three seconds that the loading overlay stays up before the level opens.
        run.RunFor(3.1);
        Assert.Equal("Sledding", run.Scene);
        Assert.Equal(1, GameConstants.activeLevel);
        var gpm = run.Get<GamePlayManager>();
        Assert.True(gpm.nextBtn.ActiveSelf);
        // Level 1's row sets no countdown, so this is the row's default of 90 s, less the moments
        // already played.
        Assert.InRange(gpm.time.timeLeft, 89f, 90f);

        // Winning level 1 stores only its key, and its analytics are not the campaign's.
        int appBefore = AppAnalytics.Written.Count;
        gpm.LevelComplete();
        // Winning a level stores the number of the next one, so 1 gives 2.
        Assert.Equal(2, run.Prefs.GetInt("unlockedLevels.Sledding"));
        Assert.Equal(7, run.Prefs.GetInt("unlockedLevels"));
        var names = AppAnalytics.Written.Skip(appBefore).Select(e => e.Name).ToList();
        Assert.Contains("LevelComplete_Sledding.levelNumber_1", names);
        // "_levelNumber_" is how the campaign's names run; the mode's name takes the place before
        // ".levelNumber_", so the two can be told apart.
        Assert.DoesNotContain(names, n => n.Contains("_levelNumber_"));

        // Restart after the win reloads its scene at the won level.
        gpm.restartGame();
        run.Step(2);
        // One load from the click on Level1 and one from the restart.
        Assert.Equal(["Sledding", "Sledding"], run.ScenesLoaded().Where(s => s == "Sledding"));
        // Level 2 is unlocked by now, yet a restart must stay at the level just won.
        Assert.Equal(1, GameConstants.activeLevel);

        // Its last level has no next level, nor a skip to one; its own countdown.
        GameConstants.activeLevel = 2;
        run.World.Scenes.Load("Sledding");
        run.Step(2);
        // The reload built a new session manager; the old reference still points at the one from
        // the scene before.
        gpm = run.Get<GamePlayManager>();
        Assert.False(gpm.nextBtn.ActiveSelf);
        Assert.False(run.Object("SkipLevel").ActiveSelf);
        Assert.InRange(gpm.time.timeLeft, 44f, 45f);
        gpm.LevelComplete();
        // One past the last level is stored although no level 3 exists. That extra step is how
        // "all won" differs from "last level open".
        Assert.Equal(3, run.Prefs.GetInt("unlockedLevels.Sledding"));
        Assert.Equal(7, run.Prefs.GetInt("unlockedLevels"));

        // Back in its level selection, both levels are open; the campaign's still shows its own.
        run.World.Scenes.LoadNow("LevelSelection");
        run.Step();
        Assert.All(run.Get<LevelSelection>().locks, l => Assert.False(l.ActiveSelf));
        GameModes.Current = GameModes.Campaign;
        run.World.Scenes.LoadNow("LevelSelection");
        run.Step();
        // Inactive locks are open levels: 7 of the campaign's 10, untouched by the mode's two
        // wins.
        Assert.Equal(7, run.Get<LevelSelection>().locks.Count(l => !l.ActiveSelf));
    }

    [Fact]
    public void A_mode_s_own_input_mode_drives_its_scene_and_gets_a_tab_and_rows_in_the_settings()
    {
        using var run = Run(campaignProgress: 1);
        // The scene is loaded without its menu, so the level that the menu would have chosen is
        // set here.
        GameConstants.activeLevel = 1;
        run.World.Scenes.LoadNow("Sledding");
        run.Step();
        var sled = run.Object("Sled");
        run.World.Input.SetKey(Key.Space, true);
        run.RunFor(1);
        run.World.Input.SetKey(Key.Space, false);
        Assert.InRange(sled.Transform.Position.Z, 3.5f, 4.5f);

        // Paused, the settings' keys page has a tab for every registered mode, this one's included.
        run.Press(Key.P);
        run.Click("Settings");
        var panel = run.Get<SettingsPanel>();
        panel.ShowPage(2);
        run.Step();
        // Looks the tabs up by "Mode" and the mode's name, in the order of registration, and
        // compares their labels.
        Assert.Equal(["Driving", "Wolf", "Helicopter", "Sled"], InputModes.All.Select(m => run.Object("Mode" + m.Name).GetComponent<Button>()!.GetComponentInChildren<Label>()!.Text));
        run.Click("ModeSled");
        Assert.Same(SledKeys, panel.ShownMode);
        Assert.Equal("Push off", run.Object("Row0").Transform.Find("Action")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal("Space", run.Object("Row0").Transform.Find("Keys")!.GameObject.GetComponent<Label>()!.Text);
        // The rows are shared by the tabs, so Row0 has to change with the mode shown and not keep
        // "Push off".
        run.Click("ModeWolf");
        Assert.Equal("Turn left", run.Object("Row0").Transform.Find("Action")!.GameObject.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The level open is the stored number held between 1 and the last level: -4 and 0 give 1, and
    /// 3 gives 2. A number above the last level also means that all are won. int.MaxValue is the
    /// edge at which adding one to the stored value would overflow.
    /// </summary>
    [Theory]
    [InlineData(-4, 1, "Unlocked: 1 / 2 levels", "Continue · Level 1")]
    [InlineData(0, 1, "Unlocked: 1 / 2 levels", "Continue · Level 1")]
    [InlineData(1, 1, "Unlocked: 1 / 2 levels", "Continue · Level 1")]
    [InlineData(2, 2, "Unlocked: 2 / 2 levels", "Continue · Level 2")]
    [InlineData(3, 2, "All 2 levels won", "Continue · Level 2")]
    [InlineData(int.MaxValue, 2, "All 2 levels won", "Continue · Level 2")]
    public void Every_screen_reads_a_modes_progress_by_one_rule_and_leaves_the_stored_value_alone(int stored, int open, string card, string resume)
    {
        using var run = Run(campaignProgress: 1);
        run.Prefs.SetInt("unlockedLevels.Sledding", stored);
        Assert.Equal(card, ModeSelection.ProgressText(Sledding, run.Prefs));
        GameModes.Current = Sledding;
        run.World.Scenes.LoadNow("LevelSelection");
        run.Step();
        var selection = run.Get<LevelSelection>();
        for (int level = 1; level <= 2; level++)
        {
            // Levels count from 1 and the locks from 0. The lock on screen and IsUnlocked have to
            // give the same answer for each level.
            Assert.Equal(level > open, selection.locks[level - 1].ActiveSelf);
            Assert.Equal(level <= open, Sledding.IsUnlocked(run.Prefs, level));
        }
        Assert.Equal(resume, run.Object("ContinueButton").GetComponentInChildren<Label>()!.Text);
        // The limits apply to reading alone: a stored -4 is still -4 after the screens have shown
        // level 1.
        Assert.Equal(stored, run.Prefs.GetInt("unlockedLevels.Sledding"));
    }

    [Fact]
    public void The_modes_scene_lists_every_mode_with_its_progress_and_opens_the_chosen_ones_levels()
    {
        using var run = Run(campaignProgress: 4);
        run.Prefs.SetInt("unlockedLevels.Sledding", 3);
        run.World.Scenes.LoadNow("MainMenu");
        run.Step();
        run.Click("ModesButton");
        run.Step();
        Assert.Equal("Modes", run.Scene);

        // A card is named after its mode's scene, and one that is not active at the moment still
        // counts as listed.
        foreach (var mode in GameModes.All) Assert.NotNull(run.World.FindIncludingInactive("Mode " + mode.Scene));
        string Progress(string scene) => run.Object("Mode " + scene).Transform.Find("Progress")!.GameObject.GetComponent<Label>()!.Text;
        Assert.Equal("Unlocked: 4 / 10 levels", Progress("GamePlay"));
        Assert.Equal("All 2 levels won", Progress("Sledding"));

        run.Click("Mode Sledding");
        run.Step();
        Assert.Equal("LevelSelection", run.Scene);
        Assert.Same(Sledding, GameModes.Current);
        Assert.Equal(2, run.Get<LevelSelection>().locks.Length);
        // The 3 stored means all won, but there is no level 3 to play, so the active level is held
        // at 2.
        Assert.Equal(2, GameConstants.activeLevel); // its own progress, as a level it has
        run.Press(Key.Escape); // its way back is the Modes scene
        Assert.Equal("Modes", run.Scene);

        // The campaign chosen there goes back there too; reached from the vehicles or the garage, back to them.
        foreach (var (scene, button) in new[] { ("Modes", "Mode GamePlay"), ("VehicleSelection", "SelectButton"), ("CharacterSelection", "DriveCoupeButton") })
        {
            run.World.Scenes.LoadNow(scene);
            run.Step();
            run.Click(button);
            run.Step();
            Assert.Equal("LevelSelection", run.Scene);
            // The level selection is the same scene for all three routes, so Escape can lead back
            // rightly only if the way in was remembered.
            run.Press(Key.Escape);
            Assert.Equal(scene, run.Scene);
        }

        // The main menu's play keeps the campaign's path, at the campaign's progress.
        run.World.Scenes.LoadNow("MainMenu");
        run.Step();
        run.Click("PlayButton");
        // Play does not pass through the level selection, so it has to set both the mode and the
        // level itself.
        Assert.Same(GameModes.Campaign, GameModes.Current);
        Assert.Equal(4, GameConstants.activeLevel);
        run.RunFor(3.1);
        Assert.Equal("GamePlay", run.Scene);
    }

    [Theory]
    [InlineData("GamePlay", "Plough", "Warming up the plough")]
    [InlineData("GarbageRun", "GarbageTruck", "Warming up the truck")]
    [InlineData("Wilderness", "Wolf", "Picking up the scent")]
    [InlineData("Helicopter", "Helicopter", "Spinning up the rotors")]
    public void A_modes_level_selection_shows_its_own_vehicle_round_the_square_and_while_loading(string scene, string vehicle, string hint)
    {
        using var run = Run(campaignProgress: 1);
        GameModes.Current = GameModes.ForScene(scene)!;
        run.World.Scenes.LoadNow("LevelSelection");
        run.Step();
        // Single checks two things: the mode's vehicle is there, and no other mode's vehicle was
        // left beside it.
        Assert.Equal(vehicle, Assert.Single(run.Object("PloughRoute").Transform.Children).GameObject.Name);
        run.Click("Level1");
        Assert.True(run.Object("LoadingOverlay").ActiveSelf);
        Assert.Equal(hint, run.Object("LoadingOverlay").Transform.Find("LoadingHint")!.GameObject.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// CheckLevel gives null for a level it accepts. No scene, or a scene that belongs to no mode,
    /// is held to the campaign's ten levels: 10 passes without a scene, and 11 is refused for
    /// MainMenu.
    /// </summary>
    [Theory]
    [InlineData("Sledding", 2, true)]
    [InlineData("Sledding", 3, false)]
    [InlineData("GamePlay", 10, true)]
    [InlineData("GamePlay", 11, false)]
    [InlineData(null, 10, true)]
    [InlineData("MainMenu", 11, false)]
    public void The_command_line_level_is_one_of_the_scene_modes_levels(string? scene, int level, bool ok)
        => Assert.Equal(ok, GameBoot.CheckLevel(scene, level) == null);

    [Fact]
    public void Every_registered_mode_has_a_scene_and_a_key_of_its_own()
    {
        Assert.Equal("unlockedLevels", GameModes.Campaign.ProgressKey);
        Assert.Equal("unlockedLevels.Sledding", Sledding.ProgressKey);
        // Sledding is left out because this class registers its scene builder itself;
        // GameScenes.All lists the game's own scenes.
        foreach (var mode in GameModes.All.Where(m => m != Sledding))
            Assert.Contains(GameScenes.All, s => s.Name == mode.Scene);
        // Two modes with one key would open each other's levels.
        Assert.Equal(GameModes.All.Count, GameModes.All.Select(m => m.ProgressKey).Distinct().Count());
        // A table that starts at level 2 leaves level 1 without a row. It has to be refused when
        // the mode is made, as levels are gone through from 1 to LastLevel.
        Assert.Throws<ArgumentException>(() => new GameMode<LevelRow> { Scene = "Gap", Title = "", Summary = "", ProgressKey = "gap",
            Levels = [new LevelRow { Level = 2, Vehicle = VehicleKind.Tractor, Mission = MissionKind.Ploughing }] });
    }
}
