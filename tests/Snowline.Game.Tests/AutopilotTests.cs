/*
 * Runs whole game sessions without a window and lets the Autopilot component do the driving. Play
 * boots a world straight into a level, steps it until the session is won or lost, and hands back
 * the outcome with the world for closer checks. The outcome is read from the static SessionReport
 * and GameConstants, which describe the latest run, so a test must read them before it starts
 * another. Two tests boot the world themselves because they need to listen to input or place a car
 * before the drive begins.
 */
using Snowline.Engine;
using Xunit.Abstractions;

namespace Snowline.Game.Tests;

/// <summary>Every level played through by the autopilot, headless, as `--autoplay` plays it.</summary>
public class AutopilotTests(ITestOutputHelper output)
{
    static float Countdown(int level) => CampaignLevels.Mode.Row(level)!.Countdown;

    /// <summary>Every level of the campaign, as its table has them.</summary>
    public static TheoryData<int> Levels => [.. CampaignLevels.Mode.Levels.Select(r => r.Level)];

    /// <summary>The campaign's snow levels.</summary>
    public static TheoryData<int> SnowLevels => [.. CampaignLevels.Mode.Levels.Where(r => r.IsSnowLevel).Select(r => r.Level)];

    /// <summary>A quarter of the countdown left, counting the opening dialog (and the cut-scenes of 9 and 10).</summary>
    public static float Limit(int level) => 4.5f + 0.75f * Countdown(level) + (CampaignLevels.Mode.Row(level)!.IsSnowLevel ? 0f : 15f);

    /// <summary>
    /// Plays one level until it is won or lost, or until the given seconds of run time are used up,
    /// in which case the state is neither and the time counts up to now. The optional driver
    /// callback can retune the autopilot before it sets off.
    /// </summary>
    public static (SessionState State, float Time, World World) Play(int level, double seconds = 600, Action<Autopilot>? driver = null)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = level, Autoplay = true });
        var host = new HeadlessHost(world);
        host.Step(); // builds the scene
        // Must follow the first step, since the Autopilot exists only once the scene is built;
        // Single throws unless there is exactly one.
        if (driver != null) driver(world.AllComponents<Autopilot>().Single());
        // The step already taken is deducted, so the budget covers the whole run.
        host.RunFor(seconds - host.Elapsed, () => SessionReport.State is SessionState.Won or SessionState.Lost);
        float t = SessionReport.State is SessionState.Won or SessionState.Lost
            ? SessionReport.EndTime - SessionReport.StartTime
            : world.Clock.Time - SessionReport.StartTime;
        return (SessionReport.State, t, world);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_wins_with_a_quarter_of_the_countdown_left(int level)
    {
        var (state, time, world) = Play(level);
        // Written before the assertions so that a failing level still reports its figures.
        output.WriteLine(SessionReport.ResultLine(world.Clock.Time) + $" limit={Limit(level):F2} hits={GameConstants.hitCount}");
        Assert.Equal(SessionState.Won, state);
        Assert.Equal(level, SessionReport.Level);
        // With a 90 s countdown the limit is 4.5 + 67.5 = 72 s on a snow level and 87 s on the
        // others.
        Assert.InRange(time, 0f, Limit(level));
    }

    [Fact]
    public void The_same_level_played_twice_ends_in_the_same_state()
    {
        var (_, firstTime, first) = Play(3);
        ulong firstHash = StateHash.Compute(first);
        // Copied now because the second run overwrites the static count.
        int firstHits = GameConstants.hitCount;
        var (_, secondTime, second) = Play(3);
        Assert.Equal(firstTime, secondTime);
        Assert.Equal(firstHits, GameConstants.hitCount);
        Assert.Equal(firstHash, StateHash.Compute(second));
    }

    [Fact]
    public void Autopilot_drives_only_through_the_players_inputs_and_lets_go_when_the_session_ends()
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = 1, Autoplay = true });
        var changes = new List<InputEvent>();
        // Subscribed before the first step so that no input change is missed.
        world.Input.Changed += changes.Add;
        var host = new HeadlessHost(world);
        host.RunFor(3);
        // Three seconds is still inside the 4.5 s that Limit allows for the opening dialog.
        Assert.Empty(changes); // still reading the mission text
        host.RunFor(600, () => SessionReport.State == SessionState.Won);
        Assert.NotEmpty(changes);
        Assert.All(changes, c => Assert.Equal(Autopilot.Source, c.Source));
        // A few more steps let the autopilot release its keys before the axes are read.
        host.RunFor(0.1);
        Assert.Equal(0f, world.Input.GetAxis(InputState.Horizontal));
        Assert.Equal(0f, world.Input.GetAxis(InputState.Vertical));
    }

    [Theory]
    [MemberData(nameof(SnowLevels))]
    public void A_slower_wandering_driver_still_wins_with_about_a_quarter_left(int level)
    {
        var (state, time, world) = Play(level, driver: a => { a.cruise = 0.8f; a.cornerSpeed = 5f; a.weave = 0.3f; });
        output.WriteLine(SessionReport.ResultLine(world.Clock.Time) + $" countdown left={(4.5f + Countdown(level) - time) / Countdown(level):P0}");
        Assert.Equal(SessionState.Won, state);
        // Looser than Limit: a fifth of the countdown must remain. For 90 s that is 4.5 + 72 =
        // 76.5 s, which the line above would print as 20% left.
        Assert.InRange(time, 0f, 4.5f + 0.8f * Countdown(level));
    }

    [Fact]
    public void After_the_pickup_the_level_marker_leads_to_the_hospital_and_the_dialog_says_so()
    {
        var (state, _, world) = Play(9);
        Assert.Equal(SessionState.Won, state);
        // Filtered by an active parent, because Single fails if arrows from inactive levels are
        // counted too.
        var marker = world.AllComponents<MyLookAt>().Single(m => m.GameObject.Name == "Level Arrow" && m.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.Equal("Hospital Point", marker.target!.GameObject.Name);
        var gpm = world.FindObjectOfType<GamePlayManager>()!;
        Assert.Equal(DestinationPoint.HospitalText, gpm.dialogScript.dialogText.Text);
        Assert.True(gpm.player.GetComponent<Rigidbody>()!.IsKinematic); // held at the hospital
    }

    [Fact]
    public void It_stops_short_of_a_car_standing_on_the_route_then_steers_round_it_and_goes_on()
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = 1, Autoplay = true });
        var host = new HeadlessHost(world);
        host.Step();
        // A car that stands for ever on the line, 45 m on (as one waiting for the player would).
        var line = world.FindObjectOfType<LevelRoute>()!.line;
        const float at = 45f;
        var registry = world.FindObjectOfType<TrafficRegistry>()!;
        // The track is one metre long and starts 45 m along the route. At 1e-4 m/s the car moves
        // about 6 mm in a minute, so it is as good as parked while still being ordinary traffic to
        // the registry.
        var track = Snowline.Platform.SplinePath.Create(world, "Stand", [line.PointAt(at), line.PointAt(at) + line.DirectionAt(at)], closed: false);
        var car = TownTraffic.Vehicle(world, registry.Transform, registry, "Standing Car", TownTraffic.Model.Car, Color.White, track, 0f, 1e-4f,
            Snowline.Platform.PathEnd.Once);
        var pilot = world.AllComponents<Autopilot>().Single();
        var vehicle = world.FindObjectOfType<GamePlayManager>()!.player;
        var carAt = car.Transform.Position;

        float closest = float.MaxValue, stoppedFor = 0f, firstStop = 0f;
        bool passed = false;
        // Each step counts as 0.02 s, so 60 * 50 steps give the autopilot one minute to get past.
        for (int i = 0; i < 60 * 50 && !passed; i++)
        {
            host.Step();
            float gap = System.Numerics.Vector3.Distance(vehicle.Transform.Position, carAt);
            // Measured only up to the car's place on the route; the distance is between centres,
            // not bodywork.
            if (pilot.Along < at) closest = MathF.Min(closest, gap);
            if (gap < 12f && vehicle.GetComponent<Rigidbody>()!.Velocity.Length() < 0.3f)
            {
                // Keeps the gap at the first standstill only, while stoppedFor adds up every
                // standstill within 12 m.
                if (stoppedFor == 0f) firstStop = gap;
                stoppedFor += 0.02f;
            }
            passed = pilot.Along > at + 8f;
        }
        Assert.True(stoppedFor > 1f, $"it never waited behind the car (stood {stoppedFor:F1} s)");
        Assert.True(firstStop > 5f, $"it stopped {firstStop:F1} m from the car's centre, too close to steer round");
        // The half widths add up to 1.95 m, so 2.1 m leaves 0.15 m between the sides.
        Assert.True(closest > 2.1f, $"it came within {closest:F1} m of the car's centre"); // half widths: 1.05 + 0.9
        Assert.True(passed, "it never got past the standing car");
        Assert.True(System.Numerics.Vector3.Distance(carAt, car.Transform.Position) < 0.01f); // it crawls at 0.1 mm/s and nothing pushed it
    }
}
