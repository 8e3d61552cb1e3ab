using System.Numerics;
using Snowline.Engine;
using Xunit.Abstractions;

namespace Snowline.Game.Tests;

/// <summary>The "GarbageRun" scene booted as a host boots it: its session, its stops and depot, the truck's lift and the autopilot.</summary>
public class GarbageRunTests(ITestOutputHelper output)
{
    static (World World, HeadlessHost Host) Boot(int level, bool autoplay = false)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = GarbageRunScene.Name, Level = level, Autoplay = autoplay });
        var host = new HeadlessHost(world);
        host.Step(); // builds the scene
        return (world, host);
    }

    static bool Ended() => SessionReport.State is SessionState.Won or SessionState.Lost;

    static float Limit(int level) => 4.5f + 0.75f * GarbageLevels.Mode.Row(level)!.Countdown + 17f * GarbageLevels.Mode.Row(level)!.StopCount;

    static GarbageTruck Truck(World world) => world.AllComponents<GarbageTruck>().Single();

    static List<GarbageStop> Stops(World world) => world.AllComponents<GarbageStop>().OrderBy(s => s.Name).ToList();

    [Fact]
    public void The_table_has_six_levels_with_the_usual_countdowns_and_the_mode_shows_every_marker()
    {
        var mode = GarbageLevels.Mode;
        Assert.Same(mode, GameModes.ForScene("GarbageRun"));
        Assert.Equal([90f, 90f, 90f, 120f, 120f, 150f], mode.Levels.Select(r => r.Countdown));
        Assert.Equal([1, 2, 2, 2, 2, 2], mode.Levels.Cast<GarbageLevelRow>().Select(r => r.Legs.Count));
        Assert.Equal([false, true, true, false, false, false], mode.Levels.Cast<GarbageLevelRow>().Select(r => r.EndsAtDepot));
        Assert.Equal("unlockedLevels.GarbageRun", mode.ProgressKey);

        var (world, host) = Boot(6);
        host.RunFor(1);
        var gpm = world.AllComponents<GamePlayManager>().Single();
        Assert.Equal(("GarbageRun", "unlockedLevels.GarbageRun", 6), (gpm.mode.Scene, gpm.mode.ProgressKey, gpm.mode.LastLevel));
        Assert.Same(Truck(world).GameObject, gpm.player);
        Assert.All(gpm.arrows, a => Assert.True(a.ActiveSelf));
        Assert.False(gpm.nextBtn.ActiveSelf);
        Assert.Equal(GarbageLevels.Mode.Row(6)!.MissionText, gpm.dialogScript.dialogText.Text);
        Assert.NotEmpty(world.AllComponents<Traffic>());
    }

    public static TheoryData<int> Levels => [.. GarbageLevels.Mode.Levels.Select(r => r.Level)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_every_level_with_a_quarter_of_the_countdown_left(int level)
    {
        var (world, host) = Boot(level, autoplay: true);
        host.RunFor(600, Ended);
        output.WriteLine(SessionReport.ResultLine(world.Clock.Time) + $" limit={Limit(level):F2}");
        Assert.Equal(SessionState.Won, SessionReport.State);
        Assert.InRange(SessionReport.EndTime - SessionReport.StartTime, 0f, Limit(level));
    }

    [Fact]
    public void Level_4_lifts_a_can_at_both_stops_and_completes_after_the_second()
    {
        var (world, host) = Boot(4, autoplay: true);
        var truck = Truck(world);
        var stops = Stops(world);
        var pivot = truck.Transform.Find("Arm Pivot")!;
        Assert.Equal(2, stops.Count);
        Assert.False(stops[1].GameObject.ActiveSelf);

        for (int k = 0; k < 2; k++)
        {
            var stop = stops[k];
            Assert.True(host.RunFor(300, () => stop.Started), $"stop {k + 1} never started");
            // The can rides in the hooks and the arm is on its way up, seen from the stop's own camera.
            Assert.True(truck.trashCan.ActiveSelf);
            Assert.Same(truck.hooks.Transform, truck.trashCan.Transform.Parent);
            Assert.Same(stop.pile, truck.garbage);
            Assert.True(stop.cutCamera.ActiveSelf);
            Assert.False(truck.gpm.mainCam.ActiveSelf);
            Vector3 canAtRest = truck.trashCan.Transform.Position;
            host.RunFor(5);
            float lifted = Rotation.Angle(Quaternion.Identity, pivot.LocalRotation);
            Assert.InRange(lifted, 140f, 160f);
            Assert.True(truck.trashCan.Transform.Position.Y > canAtRest.Y + 2.5f, $"stop {k + 1}: the can was not lifted");
            Assert.True(host.RunFor(20, () => truck.gpm.mainCam.ActiveSelf));
            host.Step();
            Assert.False(stop.GameObject.ActiveSelf);
            if (k == 0)
            {
                Assert.False(GameConstants.isLevelComplete);
                Assert.True(stops[1].GameObject.ActiveSelf);
                // The rig is back for the next stop: the can on the truck, at rest, the arm down.
                Assert.True(truck.trashCan.ActiveSelf);
                Assert.Same(truck.Transform, truck.trashCan.Transform.Parent);
                Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, pivot.LocalRotation), 1f);
            }
        }
        Assert.True(host.RunFor(3, Ended));
        output.WriteLine(SessionReport.ResultLine(world.Clock.Time) + $" limit={Limit(4):F2}");
        Assert.Equal(SessionState.Won, SessionReport.State);
        Assert.InRange(SessionReport.EndTime - SessionReport.StartTime, 0f, Limit(4));
    }

    [Fact]
    public void Level_2_s_depot_cannot_win_before_the_pickup_and_winning_saves_the_mode_s_progress_only()
    {
        var (world, host) = Boot(2);
        world.Prefs.SetInt("unlockedLevels", 7);
        host.RunFor(1);
        var truck = Truck(world);
        var body = truck.GetComponent<Rigidbody>()!;
        var depot = world.AllComponents<DestinationPoint>().Single(d => d.CompareTag("last"));
        var stop = Stops(world).Single();

        void Park(Vector3 at)
        {
            truck.Transform.Position = at + new Vector3(0f, 0.3f, 0f);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        // Straight to the depot: it is not open yet.
        Park(depot.Transform.Position);
        host.RunFor(3);
        Assert.False(depot.GameObject.ActiveSelf);
        Assert.Equal(SessionState.Running, SessionReport.State);

        Park(stop.Transform.Position);
        Assert.True(host.RunFor(10, () => stop.Started));
        Assert.True(host.RunFor(20, () => truck.gpm.mainCam.ActiveSelf));
        host.RunFor(1);
        Assert.Equal(SessionState.Running, SessionReport.State);
        Assert.True(depot.GameObject.ActiveSelf);
        Assert.False(GameConstants.firstObjectiveCleared);

        Park(depot.Transform.Position);
        Assert.True(host.RunFor(5, Ended));
        Assert.Equal(SessionState.Won, SessionReport.State);
        Assert.Equal(3, world.Prefs.GetInt("unlockedLevels.GarbageRun", 0));
        Assert.Equal(7, world.Prefs.GetInt("unlockedLevels", 0));
    }

    [Fact]
    public void A_bump_into_a_car_shows_the_penalty_beside_the_countdown()
    {
        var (world, host) = Boot(1);
        host.RunFor(6);
        var truck = Truck(world);
        var flash = world.AllComponents<PenaltyFlash>().Single();
        Assert.False(flash.text.GameObject.ActiveSelf);
        float before = truck.gpm.time.timeLeft;

        var car = new GameObject(world, "Test Car") { Tag = "Enemy" };
        car.Transform.Position = truck.Transform.Position + truck.Transform.Forward * 3.2f + new Vector3(0f, 1.5f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 2f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        host.RunFor(0.1);
        Assert.Equal(before - 3f - 0.1f, truck.gpm.time.timeLeft, 1);
        Assert.True(flash.text.GameObject.ActiveSelf);
        Assert.Equal("\u22123 s", flash.text.Text);
        host.RunFor(2);
        Assert.False(flash.text.GameObject.ActiveSelf);
    }
}
