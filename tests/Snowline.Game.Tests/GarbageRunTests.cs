/*
 * Plays the garbage mode without a window. Boot starts a World at a given level and steps it once,
 * after which the tests find the truck, the stops and the other parts by component type. Some
 * tests let the autopilot drive; others put the truck in place by hand and watch what the scene
 * does. RunFor advances game time and can end early on a condition, and its result tells whether
 * that condition was met. Wins and losses are read from the static SessionReport, which describes
 * the session booted last.
 */
using System.Numerics;
using Snowline.Engine;
using Xunit.Abstractions;

namespace Snowline.Game.Tests;

/// <summary>The "GarbageRun" scene booted as a host boots it: its session, its stops and depot, the truck's lift and the autopilot.</summary>
public class GarbageRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// The one step matters to the callers: before it there is no truck or stop to find, and the
    /// Single() in Truck would throw.
    /// </summary>
    static (World World, HeadlessHost Host) Boot(int level, bool autoplay = false)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = GarbageRunScene.Name, Level = level, Autoplay = autoplay });
        var host = new HeadlessHost(world);
        host.Step(); // builds the scene
        return (world, host);
    }

    static bool Ended() => SessionReport.State is SessionState.Won or SessionState.Lost;

    /// <summary>
    /// The longest a winning session may take, in seconds: three quarters of the countdown, 17 s
    /// more for each stop, and 4.5 s on top. Level 4, with a countdown of 120 and two stops, gives
    /// 4.5 + 90 + 34 = 128.5.
    /// </summary>
    static float Limit(int level) => 4.5f + 0.75f * GarbageLevels.Mode.Row(level)!.Countdown + 17f * GarbageLevels.Mode.Row(level)!.StopCount;

    static GarbageTruck Truck(World world) => world.AllComponents<GarbageTruck>().Single();

    /// <summary>
    /// Includes stops that are not active yet, as later ones are until their turn. Sorting by name
    /// gives the order in which they are served.
    /// </summary>
    static List<GarbageStop> Stops(World world) => world.AllComponents<GarbageStop>().OrderBy(s => s.Name).ToList();

    [Fact]
    public void The_table_has_six_levels_with_the_usual_countdowns_and_the_mode_shows_every_marker()
    {
        var mode = GarbageLevels.Mode;
        Assert.Same(mode, GameModes.ForScene("GarbageRun"));
        Assert.Equal([90f, 90f, 90f, 120f, 120f, 150f], mode.Levels.Select(r => r.Countdown));
        // A depot at the end counts as a leg: level 2 has a single stop and still two legs.
        Assert.Equal([1, 2, 2, 2, 2, 2], mode.Levels.Cast<GarbageLevelRow>().Select(r => r.Legs.Count));
        Assert.Equal([false, true, true, false, false, false], mode.Levels.Cast<GarbageLevelRow>().Select(r => r.EndsAtDepot));
        Assert.Equal("unlockedLevels.GarbageRun", mode.ProgressKey);

        // Level 6 is the mode's last, which is why the Next button is expected to be hidden below.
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

    /// <summary>
    /// Taken from the level table, so a level added there is driven by the autopilot test as well.
    /// </summary>
    public static TheoryData<int> Levels => [.. GarbageLevels.Mode.Levels.Select(r => r.Level)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_every_level_with_a_quarter_of_the_countdown_left(int level)
    {
        var (world, host) = Boot(level, autoplay: true);
        var truck = Truck(world);
        var route = world.AllComponents<LevelRoute>().Single();
        var pilot = world.AllComponents<Autopilot>().Single();
        using var log = Log.Capture();
        int bumps = 0, straight = 0, inLane = 0;
        // Any comparison with NaN is false, so the first frame, which has no earlier reading, is
        // never taken for a bump.
        float last = float.NaN;
        host.RunFor(600, () =>
        {
            // Every 3 s the countdown loses at once is a bump.
            float left = truck.gpm.time.timeLeft;
            // An ordinary frame takes only a sliver of a second off, while a bump takes 3 s at
            // once: 80 to 77 counts, 80 to 79.9 does not.
            if (left < last - 1f) bumps++;
            last = left;
            // On a straight of its way, right of the centre line, in its lane.
            var line = route.line;
            // Keeping 8 m from both ends leaves room to compare the direction 8 m behind with that
            // 8 m ahead. A dot product above 0.99 means they differ by less than about 8 degrees,
            // so bends are left out. Frames with no line, or with a kinematic truck, are skipped
            // too.
            if (line != null && !truck.GetComponent<Rigidbody>()!.IsKinematic && pilot.Along > 8f && pilot.Along < line.Length - 8f
                && Vector3.Dot(line.DirectionAt(pilot.Along - 8f), line.DirectionAt(pilot.Along + 8f)) > 0.99f)
            {
                Vector3 d = line.DirectionAt(pilot.Along);
                // Distance to the right of the line, in metres. Heading along +Z, d is (0, 0, 1)
                // and the side vector (1, 0, 0), so a truck 2 m towards +X gives 2, and one on the
                // left gives a negative number.
                float side = Vector3.Dot(truck.Transform.Position - line.PointAt(pilot.Along), new Vector3(d.Z, 0f, -d.X));
                straight++;
                if (side > 1.2f) inLane++;
            }
            return Ended();
        });
        output.WriteLine(SessionReport.ResultLine(world.Clock.Time) + $" limit={Limit(level):F2} bumps={bumps} in lane {inLane}/{straight}");
        // The 600 s above are only a cap; a run that never ends is still Running here and fails.
        Assert.Equal(SessionState.Won, SessionReport.State);
        Assert.InRange(SessionReport.EndTime - SessionReport.StartTime, 0f, Limit(level));
        // It gives way to traffic and keeps to its lane, as a fair player drives.
        Assert.Equal(0, bumps);
        // Being strictly greater, this also fails when no straight frame was seen at all, as 0 is
        // not above 0.
        Assert.True(inLane > straight * 0.7f, $"in lane {inLane} of {straight} straight frames");
    }

    [Fact]
    public void Level_4_lifts_a_can_at_both_stops_and_completes_after_the_second()
    {
        var (world, host) = Boot(4, autoplay: true);
        var truck = Truck(world);
        var stops = Stops(world);
        var pivot = truck.Transform.Find("Arm Pivot")!;
        Assert.Equal(2, stops.Count);
        // The second stop stays switched off until the first is done, so the truck cannot serve
        // them out of order.
        Assert.False(stops[1].GameObject.ActiveSelf);

        for (int k = 0; k < 2; k++)
        {
            var stop = stops[k];
            Assert.True(host.RunFor(300, () => stop.Started), $"stop {k + 1} never started");
            // The can rides in the hooks and the arm is on its way up, seen from the stop's own camera.
            Assert.True(truck.trashCan.ActiveSelf);
            Assert.Same(stop.can, truck.trashCan); // the stop's can from the kerb
            Assert.Same(truck.hooks.Transform, truck.trashCan.Transform.Parent);
            Assert.Same(stop.pile, truck.garbage);
            Assert.True(stop.cutCamera.ActiveSelf);
            Assert.False(truck.gpm.mainCam.ActiveSelf);
            // Taken as the lift begins, with the can already in the hooks, so the later comparison
            // measures the arm's work and not the can's move from the kerb.
            Vector3 canAtRest = truck.trashCan.Transform.Position;
            host.RunFor(5);
            // The angle from the identity is the arm's whole turn, whichever axis or direction it
            // turns in.
            float lifted = Rotation.Angle(Quaternion.Identity, pivot.LocalRotation);
            Assert.InRange(lifted, 140f, 160f);
            Assert.True(truck.trashCan.Transform.Position.Y > canAtRest.Y + 2.5f, $"stop {k + 1}: the can was not lifted");
            // The main camera coming back on marks the end of the pickup; the stop is looked at
            // one step later.
            Assert.True(host.RunFor(20, () => truck.gpm.mainCam.ActiveSelf));
            host.Step();
            Assert.False(stop.GameObject.ActiveSelf);
            if (k == 0)
            {
                Assert.False(GameConstants.isLevelComplete);
                Assert.True(stops[1].GameObject.ActiveSelf);
                // The rig is back for the next stop: the arm down, the next lift's can the next stop's, at its kerb.
                Assert.True(truck.trashCan.ActiveSelf);
                Assert.Same(stops[1].can, truck.trashCan);
                Assert.Same(stops[1].Transform, truck.trashCan.Transform.Parent);
                Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, pivot.LocalRotation), 1f);
            }
        }
        Assert.True(host.RunFor(3, Ended));
        output.WriteLine(SessionReport.ResultLine(world.Clock.Time) + $" limit={Limit(4):F2}");
        Assert.Equal(SessionState.Won, SessionReport.State);
        Assert.InRange(SessionReport.EndTime - SessionReport.StartTime, 0f, Limit(4));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]   // 2 m short of the stop's middle
    [InlineData(3.5f)]  // 3.5 m past it
    public void The_pickup_is_laid_out_where_the_truck_stands_the_kerb_can_is_lifted_and_the_civilian_gets_home(float along)
    {
        var (world, host) = Boot(1);
        host.RunFor(5); // past the mission dialog
        var truck = Truck(world);
        var stop = Stops(world)[0];
        var body = truck.GetComponent<Rigidbody>()!;
        // The truck is kinematic while it is moved by hand, then is handed back to the physics
        // with no speed, so that it stands where it was put.
        body.IsKinematic = true;
        truck.Transform.Rotation = stop.Transform.Rotation;
        // The place is given in the stop's own space, with the tested offset along its Z. The
        // height stays the truck's own, so it is neither lifted nor sunk into the road.
        truck.Transform.Position = stop.Transform.TransformPoint(new Vector3(TownTraffic.LaneOffset - 1f, 0f, along)) with { Y = truck.Transform.Position.Y };
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        Assert.True(host.RunFor(3, () => stop.Started));

        // The stop's own can, with its bags, is at the truck's back, in the hooks.
        Assert.Same(stop.can, truck.trashCan);
        Assert.Same(truck.hooks.Transform, stop.can.Transform.Parent);
        // The pile at the kerb has to be empty by now, or its bags would be seen twice.
        Assert.Empty(stop.pile.Transform.Children);
        Assert.All(stop.can.Transform.Children.Where(c => c.Name == "Bag"), b => Assert.Same(stop.can.Transform, b.Parent));

        // The civilian walks from a door level with the truck's back to beside it and home, never into the truck.
        var civilian = stop.civilian;
        Vector3 door = stop.civilianPath.Children[0].Position;
        Vector3 last = civilian.Transform.Position;
        float nearestToTruck = float.MaxValue;
        host.RunFor(16, () =>
        {
            // The civilian is switched off on getting home, which ends the run; last then still
            // holds the final place where it was seen.
            if (!civilian.ActiveSelf) return true;
            last = civilian.Transform.Position;
            Vector3 local = truck.Transform.InverseTransformPoint(last);
            // Signed distance to a box round the truck, 2.5 m wide and 7.2 m long with its middle
            // 0.1 m back; below zero is inside. A point 2 m to the side of the truck's origin
            // gives max(0.75, -3.5) = 0.75, while one at X 1, Z 1 gives max(-0.25, -2.5) = -0.25.
            // The smallest value of the walk is kept.
            nearestToTruck = MathF.Min(nearestToTruck, MathF.Max(MathF.Abs(local.X) - 1.25f, MathF.Abs(local.Z + 0.1f) - 3.6f));
            return false;
        });
        Assert.False(civilian.ActiveSelf);
        Assert.True(nearestToTruck > 0f, $"the civilian walked into the truck ({nearestToTruck:F2})");
        Assert.InRange(Vector3.Distance(last with { Y = 0f }, door with { Y = 0f }), 0f, 0.6f);
        Vector3 back = truck.Transform.TransformPoint(GarbageRunScene.CanRest);
        // Compares only the distance along the road, in the stop's space, so the door has to
        // follow the truck's back for each of the tested offsets.
        Assert.InRange(MathF.Abs(stop.Transform.InverseTransformPoint(door).Z - stop.Transform.InverseTransformPoint(back).Z), 0f, 2f);
    }

    [Fact]
    public void Level_2_s_depot_cannot_win_before_the_pickup_and_winning_saves_the_mode_s_progress_only()
    {
        var (world, host) = Boot(2);
        // Gives the campaign a progress of its own, so the end of the test can tell that winning
        // here left it at 7.
        world.Prefs.SetInt("unlockedLevels", 7);
        host.RunFor(1);
        var truck = Truck(world);
        var body = truck.GetComponent<Rigidbody>()!;
        var depot = world.AllComponents<DestinationPoint>().Single(d => d.CompareTag("last"));
        var stop = Stops(world).Single();

        // Sets the truck down slightly above the spot and clears its motion, or the speed from the
        // place before would carry it off again.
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
        // A further second after the pickup shows that the stop alone does not win this level; it
        // only opens the depot.
        host.RunFor(1);
        Assert.Equal(SessionState.Running, SessionReport.State);
        Assert.True(depot.GameObject.ActiveSelf);
        Assert.False(GameConstants.firstObjectiveCleared);

        Park(depot.Transform.Position);
        Assert.True(host.RunFor(5, Ended));
        Assert.Equal(SessionState.Won, SessionReport.State);
        // Winning level 2 unlocks level 3, under the mode's own key.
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

        // A stand-alone body with the tag Enemy is enough to count as a car. Being kinematic, it
        // stays where it is put, right at the truck's front.
        var car = new GameObject(world, "Test Car") { Tag = "Enemy" };
        car.Transform.Position = truck.Transform.Position + truck.Transform.Forward * 3.2f + new Vector3(0f, 1.5f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 2f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        host.RunFor(0.1);
        // The penalty of 3 s plus the 0.1 s that were run, compared to one decimal place.
        Assert.Equal(before - 3f - 0.1f, truck.gpm.time.timeLeft, 1);
        Assert.True(flash.text.GameObject.ActiveSelf);
        // The text uses the true minus sign, U+2212; an ordinary hyphen would not match.
        Assert.Equal("\u22123 s", flash.text.Text);
        host.RunFor(2);
        Assert.False(flash.text.GameObject.ActiveSelf);
    }
}
