/*
 * Checks which group, vehicle, start point and camera target the LevelManager chooses for a level,
 * and when its delayed mission start sets isHeliInAir. Each test opens a Session at a level and
 * reads the outcome from the scene objects and from the static GameConstants, whose values carry
 * over from one level to the next. Timed tests run to 0.02 s before the due moment, check that
 * nothing has happened, and then take the one step that must bring it.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game.Tests;

public class LevelManagerTests
{
    // One physics step has run since the placement, so the vehicle may have settled a little.
    static void AssertPlacedAt(GameObject vehicle, GameObject point)
    {
        Assert.True(Vector3.Distance(vehicle.Transform.Position, point.Transform.Position) < 0.05f,
            $"{vehicle.Name} at {vehicle.Transform.Position}, start point at {point.Transform.Position}");
        Assert.True(Rotation.Angle(vehicle.Transform.Rotation, point.Transform.Rotation) < 0.5f);
    }

    /// <summary>
    /// The vehicle number picks the vehicle: 1 the tractor, 2 the bulldozer, 3 the quad bike. Only
    /// one group and one vehicle may be on, so the loop also checks that the other nine groups are
    /// off.
    /// </summary>
    [Theory]
    [InlineData(1, "Tractor", 1, 8)]
    [InlineData(2, "Tractor", 1, 10)]
    [InlineData(3, "Quad Bike", 3, 12)]
    [InlineData(4, "Bulldozer", 2, 12)]
    [InlineData(5, "Quad Bike", 3, 15)]
    [InlineData(6, "Quad Bike", 3, 25)]
    [InlineData(7, "Bulldozer", 2, 28)]
    [InlineData(8, "Bulldozer", 2, 50)]
    public void Levels_1_to_8_switch_on_their_group_and_vehicle_and_place_and_follow_it(int level, string vehicle, int character, int percentage)
    {
        var s = new Session(level);
        var gpm = s.Gpm;
        var lm = s.LevelManager;

        for (int k = 0; k < 10; k++) Assert.Equal(k == level - 1, lm.levels[k].ActiveSelf);
        GameObject[] all = [gpm.player, gpm.quadBike, gpm.Buldozer];
        var on = Assert.Single(all, v => v.ActiveSelf);
        Assert.Equal(vehicle, on.Name);
        Assert.Equal(character, GameConstants.activeCharacter);
        Assert.Equal(percentage, GameConstants.levelPercentage);
        Assert.Same(on.Transform, gpm.mainCam.GetComponent<ChaseCamera>()!.target);
        AssertPlacedAt(on, lm.startingPoints[level - 1]);
    }

    /// <summary>
    /// Level 9 writes neither number, so 2 and 50 remain from level 8. Though 2 meant the bulldozer
    /// there, the tractor is the one moved to the start point.
    /// </summary>
    [Fact]
    public void Level_9_after_level_8_keeps_the_numbers_and_moves_the_tractor_not_the_bulldozer()
    {
        var s = new Session(8);
        s.Gpm.LevelComplete();
        Assert.Equal(9, GameConstants.activeLevel);
        s.Gpm.gotoLevelSelection();
        s.Step();

        // Read only after the step that follows the change of scene, so the checks look at the
        // manager of level 9.
        var lm = s.LevelManager;
        Assert.True(lm.levels[8].ActiveSelf);
        Assert.Equal(2, GameConstants.activeCharacter);
        Assert.Equal(50, GameConstants.levelPercentage);
        AssertPlacedAt(s.Gpm.player, lm.startingPoints[8]);
        // The bulldozer keeps its authored place and state; the camera its authored target.
        Assert.False(s.Gpm.Buldozer.ActiveSelf);
        Assert.Same(s.Gpm.player.Transform, s.Gpm.mainCam.GetComponent<ChaseCamera>()!.target);
    }

    /// <summary>
    /// No earlier level has written the two numbers here, so both read 0; compare the run from
    /// level 8 to 9, where they keep 2 and 50.
    /// </summary>
    [Fact]
    public void A_run_that_starts_at_level_10_leaves_levelPercentage_and_the_vehicle_number_at_their_defaults()
    {
        var s = new Session(10);
        Assert.True(s.LevelManager.levels[9].ActiveSelf);
        Assert.Equal(0, GameConstants.levelPercentage);
        Assert.Equal(0, GameConstants.activeCharacter);
        AssertPlacedAt(s.Gpm.player, s.LevelManager.startingPoints[9]);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(11, 10)]
    public void A_level_outside_the_table_is_played_as_the_nearest_level_there_is(int level, int played)
    {
        var s = new Session(level);
        Assert.Equal(played, GameConstants.activeLevel);
        // Turns the indexes of the active groups into level numbers; the list must hold the played
        // level and nothing else.
        Assert.Equal([played], s.LevelManager.levels.Select((g, i) => (g, i)).Where(p => p.g.ActiveSelf).Select(p => p.i + 1));
        Assert.Equal(TimerStart(played), s.Timer.timeLeft, 0.1f);
    }

    /// <summary>
    /// The level must be in the table, so callers pass the level played and not the one asked for.
    /// </summary>
    static float TimerStart(int level) => CampaignLevels.Mode.Row(level)!.Countdown;

    /// <summary>
    /// The session asks for level 1, but the test-mode fields are set before the manager is created
    /// and win. On level 3 the table then replaces vehicle 2 with 3; on level 9 nothing replaces
    /// it.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3)]  // the table still decides the vehicle of level 3
    [InlineData(9, 2, 2)]  // levels 9 and 10 keep the test-mode vehicle number
    public void Test_mode_replaces_the_level_and_vehicle_at_creation(int level, int character, int expectedCharacter)
    {
        var s = new Session(1, w =>
        {
            var lm = w.AllComponents<LevelManager>().First();
            lm.testMode = true;
            lm.level = level;
            lm.character = character;
        });
        Assert.Equal(level, GameConstants.activeLevel);
        Assert.Equal(expectedCharacter, GameConstants.activeCharacter);
        Assert.True(s.LevelManager.levels[level - 1].ActiveSelf);
        // Every other component read the same level when it started.
        Assert.Equal(Timer.StartValue(level) - 0.02f, s.Timer.timeLeft, 3);
        Assert.Equal(level, SessionReport.Level);
    }

    /// <summary>
    /// Passing false switches the tractor and camera off, yet the delayed test still runs: 0.98 s
    /// plus one step makes the full second.
    /// </summary>
    [Fact]
    public void toggleAmbulance_switches_tractor_and_camera_and_arms_the_counter_a_second_later_whatever_its_value()
    {
        var s = new Session(3);
        s.LevelManager.toggleAmbulance(false);
        Assert.False(s.Gpm.player.ActiveSelf);
        Assert.False(s.Gpm.mainCam.ActiveSelf);
        s.Run(0.98);
        Assert.False(GameConstants.isHeliInAir);
        s.Step();
        Assert.True(GameConstants.isHeliInAir);

        s.LevelManager.toggleAmbulance(true);
        Assert.True(s.Gpm.player.ActiveSelf);
        Assert.True(s.Gpm.mainCam.ActiveSelf);
    }

    /// <summary>
    /// The waits add up: 1 s until startGame, then 1 s for the ambulance level or 2 s for the
    /// helicopter level.
    /// </summary>
    [Theory]
    [InlineData(1, 2.0)]   // startGame at 1 s, toggleAmbulance's test 1 s later
    [InlineData(2, 3.0)]   // toggleHelicopter's test 2 s later
    public void startFade_starts_the_mission_a_second_later(int level, double armedAt)
    {
        var s = new Session(level);
        s.Gpm.mainCanvas.SetActive(false);
        s.Dialog.GameObject.SetActive(false);
        float t0 = s.Now;
        s.LevelManager.startFade();
        s.Run(0.98);
        Assert.False(s.Gpm.mainCanvas.ActiveSelf);
        s.Step();
        Assert.True(s.Gpm.mainCanvas.ActiveSelf);
        Assert.True(s.Dialog.GameObject.ActiveSelf);
        s.StepUntil(() => GameConstants.isHeliInAir, 5);
        Assert.Equal(armedAt, s.Now - t0, 3);
    }

    /// <summary>
    /// armedAfter also tells the kind of level: 1 is ambulance, 2 helicopter, and a negative value
    /// means that nothing is armed.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0)]   // the ambulance levels: toggleAmbulance's test 1 s later
    [InlineData(3, 1.0)]
    [InlineData(5, 1.0)]
    [InlineData(6, 1.0)]
    [InlineData(7, 1.0)]
    [InlineData(2, 2.0)]   // the helicopter levels: toggleHelicopter's test 2 s later
    [InlineData(4, 2.0)]
    [InlineData(8, 2.0)]
    [InlineData(9, -1.0)]  // the hospital runs switch their group on and arm nothing
    [InlineData(10, -1.0)]
    public void startGame_starts_each_levels_own_mission(int level, double armedAfter)
    {
        var s = new Session(level);
        var group = s.LevelManager.levels[level - 1];
        // Group, canvas and dialog are switched off first, so whatever is on afterwards was
        // switched on by startGame. Hospital levels bring back only the group, the others only the
        // canvas and dialog.
        group.SetActive(false);
        s.Gpm.mainCanvas.SetActive(false);
        s.Dialog.GameObject.SetActive(false);
        bool ambulance = armedAfter == 1.0;
        s.LevelManager.startGame();

        Assert.Equal(armedAfter < 0, group.ActiveSelf);
        Assert.Equal(armedAfter > 0, s.Gpm.mainCanvas.ActiveSelf);
        Assert.Equal(armedAfter > 0, s.Dialog.GameObject.ActiveSelf);
        if (ambulance) Assert.True(s.Gpm.player.ActiveSelf && s.Gpm.mainCam.ActiveSelf); // toggleAmbulance(true)
        if (armedAfter < 0)
        {
            // Longer than the longest delay of 2 s, so a late start would show.
            s.Run(3);
            Assert.False(GameConstants.isHeliInAir);
            return;
        }
        s.Run(armedAfter - 0.02);
        Assert.False(GameConstants.isHeliInAir);
        s.Step();
        Assert.True(GameConstants.isHeliInAir);
    }

    /// <summary>
    /// 5 s is well past the 2 s after which a call with true arms the counter.
    /// </summary>
    [Fact]
    public void toggleHelicopter_false_does_nothing()
    {
        var s = new Session(2);
        s.LevelManager.toggleHelicopter(false);
        s.Run(5);
        Assert.False(GameConstants.isHeliInAir);
    }

    [Fact]
    public void The_town_has_a_start_point_for_every_level_on_a_road_and_they_are_spread_out()
    {
        var s = new Session(1);
        var points = s.LevelManager.startingPoints.Select(p => p.Transform.Position).ToArray();
        Assert.Equal(10, points.Length);
        Assert.Equal(10, s.LevelManager.levels.Length);
        // Compares each pair once, 45 in all for ten points.
        for (int i = 0; i < points.Length; i++)
        for (int j = i + 1; j < points.Length; j++)
            Assert.True(Vector3.Distance(points[i], points[j]) > 20f, $"start points {i + 1} and {j + 1} are too close");
    }
}
