/*
 * Boots the helicopter scene at a chosen level and checks whole flights, the start, the loss by
 * time and the courses' clearance from the town. Boot returns the world and the headless host
 * after the one step that builds the scene; with autoplay on, the autopilot closes the card and
 * flies. Long runs pass Ended to the host, which stops once the session is won or lost. The result
 * is then read from SessionReport, a static that the next boot reuses, so it has to be read before
 * another flight starts.
 */
using System.Numerics;
using Snowline.Engine;
using Xunit.Abstractions;

namespace Snowline.Game.Tests;

/// <summary>The "Helicopter" scene booted as a host boots it: its session, its courses and the autopilot flying them.</summary>
public class HelicopterSceneTests(ITestOutputHelper output)
{
    static (World World, HeadlessHost Host) Boot(int level, bool autoplay = false)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = HelicopterScene.Name, Level = level, Autoplay = autoplay });
        var host = new HeadlessHost(world);
        host.Step(); // builds the scene
        return (world, host);
    }

    static bool Ended() => SessionReport.State is SessionState.Won or SessionState.Lost;

    /// <summary>
    /// Three quarters of the level's countdown plus 4.5 s. Level 2 counts down from 150 s, which
    /// gives 4.5 + 112.5 = 117 s.
    /// </summary>
    static float Limit(int level) => 4.5f + 0.75f * HelicopterLevels.Mode.Row(level)!.Countdown;

    /// <summary>
    /// Taken from the level table itself, so a level added there is flown and checked for clearance
    /// without a change here.
    /// </summary>
    public static TheoryData<int> Levels => [.. HelicopterLevels.Mode.Levels.Select(r => r.Level)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_flies_every_course_with_a_quarter_of_the_countdown_left(int level)
    {
        var (world, host) = Boot(level, autoplay: true);
        var camera = world.AllComponents<FollowTargetCamera>().Single().Transform;
        var found = new List<Collider>();
        int inside = 0;
        // The callback does two jobs: it checks the camera as the flight goes on, and its return
        // value ends the run. The 900 s are only a limit for a flight that does not end.
        host.RunFor(900, () =>
        {
            // The view is never from inside a building or under the snow.
            var near = new Bounds(camera.Position - new Vector3(0.3f), camera.Position + new Vector3(0.3f));
            // The counter goes up on each overlap, but the comparison is true only for the first,
            // so the output names one place and is not flooded.
            if (world.Physics.OverlapBounds(near, found, staticOnly: true) > 0 && inside++ == 0)
                output.WriteLine($"camera at {camera.Position} in {found[0].Name}");
            return Ended();
        });
        output.WriteLine(SessionReport.ResultLine(world.Clock.Time) + $" limit={Limit(level):F2}");
        Assert.Equal(0, inside);
        Assert.Equal(SessionState.Won, SessionReport.State);
        Assert.Equal(level, SessionReport.Level);
        Assert.InRange(SessionReport.EndTime - SessionReport.StartTime, 0f, Limit(level));
        // The saved value is one above the level flown, also after the last: winning level 3
        // stores 4.
        Assert.Equal(level + 1, world.Prefs.GetInt("unlockedLevels.Helicopter", 0));
        Assert.False(world.AllComponents<CrashSensor>().Single().crashed);
        Assert.False(UIGameController.runtime!.InfoPanel.ActiveSelf); // it pressed "Fly!", as a player does
    }

    [Fact]
    public void The_same_flight_flown_twice_ends_in_the_same_state()
    {
        (float, ulong) Fly()
        {
            var (world, host) = Boot(1, autoplay: true);
            host.RunFor(900, Ended);
            // Both values are taken before the second flight boots, as that one reuses the static
            // report. They are compared without a tolerance, so the smallest difference between
            // the runs fails the test.
            return (SessionReport.EndTime - SessionReport.StartTime, StateHash.Compute(world));
        }
        Assert.Equal(Fly(), Fly());
    }

    [Fact]
    public void A_flight_starts_on_the_helipad_with_the_mode_facts_the_course_text_and_the_information_panel()
    {
        var (world, host) = Boot(2);
        host.RunFor(1);
        var gpm = world.AllComponents<GamePlayManager>().Single();
        Assert.Equal(("Helicopter", "unlockedLevels.Helicopter", 3), (gpm.mode.Scene, gpm.mode.ProgressKey, gpm.mode.LastLevel));
        Assert.Same(HelicopterLevels.Mode, GameModes.Current);
        Assert.Equal(GameInputModes.Helicopter, world.Input.Mode);
        Assert.Equal(HelicopterLevels.Mode.Row(2)!.MissionText, gpm.dialogScript.dialogText.Text);
        Assert.False(gpm.time.GameObject.ActiveSelf);

        var heli = world.AllComponents<HelicopterController>().Single();
        Assert.Equal(0f, heli.EngineForce);
        Assert.InRange(Vector3.Distance(heli.HelicopterModel.Transform.Position, HelicopterScene.PadCentre), 0f, 0.3f);

        var chain = world.AllComponents<CheckpointController>().Single();
        Assert.Equal(HelicopterLevels.Mode.Row(2)!.Rings.Count, chain.CheckpointsList.Count);
        // Only the first ring shows at the start; the later ones are there but hidden.
        Assert.Equal([true, false, false], chain.CheckpointsList.Take(3).Select(c => c.GameObject.ActiveSelf));
        Assert.Same(chain.CheckpointsList[0].Transform, chain.Arrow.Target);

        var ui = UIGameController.runtime!;
        Assert.True(ui.InfoPanel.ActiveSelf);
        Assert.False(ui.EngineForceView.GameObject.ActiveSelf || ui.RestartButton.ActiveSelf || ui.InfoButton.ActiveSelf);
        // While the card is up the countdown waits; once the mission text has gone, the game's time stands still.
        Assert.False(world.Clock.IsHeld);
        // Eight seconds of host time have now passed, but the game clock below reads under 5.8 s.
        // The host goes on stepping while the held clock, and with it the countdown, stands still.
        host.RunFor(7);
        Assert.True(gpm.time.GameObject.ActiveSelf);
        Assert.False(gpm.dialogScript.GameObject.ActiveSelf);
        Assert.InRange(gpm.time.timeLeft, 149.9f, 150f);
        Assert.True(world.Clock.IsHeld);
        Assert.InRange(world.Clock.Time, 5.7f, 5.8f);
        ui.HideInfo();
        Assert.False(ui.InfoPanel.ActiveSelf);
        Assert.True(ui.EngineForceView.GameObject.ActiveSelf && ui.RestartButton.ActiveSelf && ui.InfoButton.ActiveSelf);
        host.RunFor(1);
        Assert.False(world.Clock.IsHeld);
        Assert.InRange(gpm.time.timeLeft, 148.9f, 149.1f);
        // Opened again in flight, it holds the countdown as well.
        float left = gpm.time.timeLeft;
        ui.ShowInfo();
        host.RunFor(3);
        // The 0.05 s allow for the steps that may pass before the hold takes effect. Without the
        // hold the 3 s would have come off in full.
        Assert.InRange(gpm.time.timeLeft, left - 0.05f, left);
        Assert.True(world.Clock.IsHeld);
        ui.HideInfo();
        host.RunFor(1);
        Assert.InRange(gpm.time.timeLeft, left - 1.1f, left - 0.9f);

        ui.RestartGame();
        host.Step();
        // The restart builds a new scene, so ui now points at the old interface and must not be
        // used from here on. The level survives because it is kept in a static.
        Assert.NotSame(ui, UIGameController.runtime);
        Assert.Equal(HelicopterScene.Name, world.Scenes.ActiveScene);
        Assert.Equal(2, GameConstants.activeLevel);
    }

    [Fact]
    public void A_flight_left_on_the_pad_is_lost_when_the_countdown_runs_out_and_no_crash_is_counted()
    {
        var (world, host) = Boot(1);
        // With the card open the clock would be held and the countdown would not run out.
        UIGameController.runtime!.HideInfo();
        host.RunFor(200, Ended);
        Assert.Equal(SessionState.Lost, SessionReport.State);
        Assert.InRange(SessionReport.EndTime - SessionReport.StartTime, 124f, 126f);
        Assert.False(world.AllComponents<CrashSensor>().Single().crashed);
        var gpm = world.AllComponents<GamePlayManager>().Single();
        // The hint names the cause, which tells this loss apart from one by a crash.
        Assert.Equal("Time ran out before the last ring.", Builders.CardOf(gpm.levelFailPanel).Find("Hint")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_ring_and_every_leg_between_rings_is_clear_of_the_town(int level)
    {
        var (world, _) = Boot(level);
        var row = HelicopterLevels.Mode.Row(level)!;
        var found = new List<Collider>();
        var chain = world.AllComponents<CheckpointController>().Single();
        foreach (var ring in chain.CheckpointsList)
        {
            // The ring's own trigger is no solid; nothing static may reach into it or just round it.
            var around = new Bounds(ring.Transform.Position - new Vector3(HelicopterScene.RingRadius + 0.5f), ring.Transform.Position + new Vector3(HelicopterScene.RingRadius + 0.5f));
            // OverlapBounds returns the number of colliders and also fills the shared list, so the
            // message can name what is in the way.
            Assert.True(world.Physics.OverlapBounds(around, found, staticOnly: true) == 0,
                $"{ring.Name} at {ring.Transform.Position} meets {string.Join(", ", found.Select(c => c.Name))}");
            Assert.InRange(ring.Transform.Position.Y, 15f, 70f);
        }
        // The town's traffic drives far below the lowest ring (a ring counts whatever enters it).
        var traffic = world.AllComponents<Traffic>().ToList();
        // The check of all vehicles below would pass with no traffic at all, so there has to be
        // some.
        Assert.NotEmpty(traffic);
        float lowest = chain.CheckpointsList.Min(c => c.Transform.Position.Y) - HelicopterScene.RingRadius - 1.5f;
        // A tram's height is added for each vehicle, whatever its model, and 5 m must still remain
        // below the lowest ring's rim and its 1.5 m margin.
        Assert.All(traffic, t => Assert.InRange(t.Transform.Position.Y + TownTraffic.Measures(TownTraffic.Model.Tram).Height, -1f, lowest - 5f));
        // A helicopter with its rotor flying straight from ring to ring touches nothing.
        for (int i = 0; i + 1 < row.Rings.Count; i++)
        {
            // Each leg is sampled at 65 points. The step of 1/64 is exact in binary, so t reaches
            // 1 and the far ring is included. The box is 12 m wide, so on a leg along one axis the
            // boxes join up to a length of 12 x 64 = 768 m.
            Vector3 a = row.Rings[i], b = row.Rings[i + 1];
            for (float t = 0f; t <= 1f; t += 1f / 64f)
            {
                Vector3 p = Vector3.Lerp(a, b, t);
                var box = new Bounds(p - new Vector3(6f, 2f, 6f), p + new Vector3(6f, 4f, 6f));
                Assert.True(world.Physics.OverlapBounds(box, found, staticOnly: true) == 0,
                    $"leg {i + 1}-{i + 2} at {p} meets {string.Join(", ", found.Select(c => c.Name))}");
            }
        }
    }
}
