/*
 * Checks the town's moving parts: cars that stop for what enters their sensor and resume later,
 * the tram, the walkers, and the rules a set of paths must meet. Small scenes are built with Car,
 * Solid and Walker in one shared world, objects are moved by hand, and Step or Seconds advances
 * fixed 0.02 s frames. A moved object is noticed only after a step, so each move is followed by
 * one before anything is timed or checked. The last tests build whole levels' traffic in worlds of
 * their own.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game.Tests;

public class TrafficTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this world is not shared between
    /// them.
    /// </summary>
    readonly World world = new();

    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(0.02);
    }

    /// <summary>
    /// Rounding matters: a float quotient such as 5.9 / 0.02 can fall just under 295, and a bare
    /// cast would lose a frame.
    /// </summary>
    void Seconds(float s) => Step((int)MathF.Round(s / 0.02f));

    // A car driving +X along a long straight street at 5 m/s, from x = 0.
    Traffic Car(string name = "Car", float startX = 0f)
    {
        GameLayers.Apply(world.Physics);
        // 400 long at 5 m/s takes 80 s to drive, longer than any test here runs, so a car never
        // stops merely because its path ended.
        var path = SplinePath.Create(world, name + " Path", [new(startX, 0, 0), new(startX + 400, 0, 0)], closed: false);
        var car = TownTraffic.Vehicle(world, null!, null, name, TownTraffic.Model.Car, Color.White, path, 0f, 5f, PathEnd.Once);
        car.GetComponent<SplineFollower>()!.Acceleration = 0f;
        return car;
    }

    // A solid box moved by hand: the player's vehicle, or anything else on the player's layer.
    GameObject Solid(string tag, Vector3 at)
    {
        var o = new GameObject(world, tag + " Box") { Tag = tag, Layer = GameLayers.Player };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        // A kinematic body is not moved by forces or collisions, so the box stays exactly where
        // the test puts it.
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }

    static bool Moving(Traffic t) => t.GetComponent<SplineFollower>()!.IsMoving;
    /// <summary>
    /// This is also true when there are no wheels at all, so the first test checks their number
    /// before relying on it.
    /// </summary>
    static bool WheelsOn(Traffic t) => t.GetComponentsInChildren<ConstantMotion>().All(m => m.Enabled);

    [Fact]
    public void The_player_stops_a_car_and_its_wheels_and_it_moves_on_6_s_after_the_player_leaves()
    {
        var car = Car();
        Step();
        Assert.Equal(2, car.GetComponentsInChildren<ConstantMotion>().Length); // an axle with two wheels, front and back
        using var log = Log.Capture();
        float front = car.Transform.Position.X + 2.1f;
        // The box is 2 wide, so with its centre 3 ahead its near face is 2 ahead of the car's
        // front: inside the sensor, not touching the body.
        var player = Solid("Player", new Vector3(front + 3f, 1f, 0f));
        Step();
        Assert.False(Moving(car));
        Assert.False(WheelsOn(car));
        Assert.Same(player, car.otherObj);
        Assert.Contains("Traffic Other: Player", log.Texts);
        float stoppedAt = car.Transform.Position.X;
        // Longer than the 6 s delay, which shows that the wait does not begin while the player is
        // still there.
        Seconds(10f);
        Assert.Equal(stoppedAt, car.Transform.Position.X);

        player.Transform.Position = new Vector3(0, 1, 50);
        // This step registers the exit and starts the delay. The checks at about 5.9 s and 6.1 s
        // then close in on 6 s from both sides.
        Step();
        Seconds(5.9f);
        Assert.False(Moving(car));
        Seconds(0.2f);
        Assert.True(Moving(car));
        Assert.True(WheelsOn(car));
        Step(10);
        Assert.True(car.Transform.Position.X > stoppedAt);
    }

    [Fact]
    public void A_car_entering_another_cars_trigger_stops_only_the_owner_and_two_triggers_never_meet()
    {
        var ahead = Car("Ahead", startX: 9f);
        var behind = Car("Behind", startX: 0f);
        Step();
        // Behind catches up until its sensor reaches Ahead's body.
        behind.GetComponent<SplineFollower>()!.Speed = 8f;
        // Closing at 8 - 5 = 3 m/s, the 9 m between the cars shrinks to about 6 m at most within
        // this second.
        Seconds(1f);
        Assert.False(Moving(behind));
        // Ahead was only touched on its body by someone else's sensor, so it must keep going.
        Assert.True(Moving(ahead));
        Assert.Same(ahead.GameObject, behind.otherObj);

        // Two cars nose to nose across a crossing: their sensors overlap, their bodies do not.
        var w = new World();
        GameLayers.Apply(w.Physics);
        var pa = SplinePath.Create(w, "A", [new(-20, 0, 0), new(200, 0, 0)], closed: false);
        var pb = SplinePath.Create(w, "B", [new(4.2f, 0, -20), new(4.2f, 0, 200)], closed: false);
        // 20 along its path puts A at x = 0 heading +X; 16 along puts B at z = -4 on x = 4.2,
        // heading +Z. At 0.001 m/s they hardly move during the 0.4 s watched, so the overlap
        // lasts.
        var a = TownTraffic.Vehicle(w, null!, null, "A", TownTraffic.Model.Car, Color.White, pa, 20f, 0.001f, PathEnd.Once);
        var b = TownTraffic.Vehicle(w, null!, null, "B", TownTraffic.Model.Car, Color.White, pb, 16f, 0.001f, PathEnd.Once);
        for (int i = 0; i < 20; i++) w.Step(0.02);
        Assert.True(a.GetComponent<SplineFollower>()!.IsMoving && b.GetComponent<SplineFollower>()!.IsMoving);
        Assert.Null(a.otherObj);
        Assert.Null(b.otherObj);
    }

    [Fact]
    public void Any_exit_resumes_6_s_later_by_the_remembered_object_and_an_entry_meanwhile_does_not_cancel_it()
    {
        var car = Car();
        Step();
        float front = car.Transform.Position.X + 2.1f;
        var player = Solid("Player", new Vector3(front + 3f, 1f, 0f));
        Step();
        Assert.False(Moving(car));

        // Something neither player nor traffic: it is logged and its exit schedules a resume, nothing more.
        using var log = Log.Capture();
        var crate = Solid("Untagged", new Vector3(front + 3f, 1f, 1.2f));
        Step();
        Assert.Contains("Traffic Other: Untagged", log.Texts);
        Assert.Same(player, car.otherObj);
        // The crate leaves while the player stays, and this exit alone is enough to schedule the
        // resume.
        crate.Transform.Position = new Vector3(0, 1, 80);
        Step();
        Assert.True(car.IsInvoking(nameof(Traffic.resumeMove)));
        float at = car.Transform.Position.X;
        Seconds(6.1f);
        // The resume came although the player never left; with the player in its way the car
        // stands again at once instead of pushing through it.
        Assert.False(car.IsInvoking(nameof(Traffic.resumeMove)));
        Assert.False(Moving(car));
        // The car may creep a little between resuming and being stopped again, but no more than
        // 0.3.
        Assert.InRange(car.Transform.Position.X, at - 0.01f, at + 0.3f);

        // The player goes out and back in: paused again, and the exit's resume still comes, and
        // still yields to the player in its way; once the player has gone, the next one moves it on.
        player.Transform.Position = new Vector3(0, 1, 60);
        Step();
        Seconds(1f);
        player.Transform.Position = car.Transform.Position + new Vector3(5.1f, 1f, 0f);
        Step();
        Assert.False(Moving(car));
        // With the second waited above, this passes 6 s since the player's exit, so the scheduled
        // resume has come due and yielded.
        Seconds(5.1f);
        Assert.False(Moving(car));
        Assert.Same(player, car.otherObj);
        player.Transform.Position = new Vector3(0, 1, 60);
        Step();
        Seconds(6.1f);
        Assert.True(Moving(car));
    }

    [Fact]
    public void A_car_resumed_beside_another_car_moves_on_as_before_only_the_player_is_never_pushed()
    {
        // Traffic meeting traffic keeps the plain rule: the resume moves it on even with the other still there.
        var car = Car();
        Step();
        float front = car.Transform.Position.X + 2.1f;
        // An object tagged Enemy stops the car as the player does, but the resume does not check
        // whether it is still in the way.
        var other = Solid("Enemy", new Vector3(front + 3f, 1f, 0f));
        Step();
        Assert.False(Moving(car));
        var crate = Solid("Untagged", new Vector3(front + 3f, 1f, 1.2f));
        Step();
        // The crate's exit schedules the resume here too, while the Enemy box never moves.
        crate.Transform.Position = new Vector3(0, 1, 80);
        Step();
        Seconds(6.1f);
        Assert.True(Moving(car));
    }

    [Fact]
    public void A_resume_without_a_remembered_vehicle_or_player_does_nothing_and_a_crate_never_stops_a_car()
    {
        var car = Car();
        Step();
        var crate = Solid("Untagged", car.Transform.Position + new Vector3(5f, 1f, 0f));
        Step();
        Assert.True(Moving(car));
        car.GetComponent<SplineFollower>()!.Pause();
        // Nothing has been remembered in otherObj yet, so the call must leave the paused car
        // standing.
        car.resumeMove();
        Assert.False(Moving(car));
        // A remembered object that is gone does not resume either.
        car.otherObj = crate;
        world.Destroy(crate);
        Step();
        car.resumeMove();
        Assert.False(Moving(car));
    }

    [Fact]
    public void The_tram_holds_its_heading_along_X_and_goes_there_and_back()
    {
        var line = TrafficPath.Tram(row: 1, fromAvenue: 0, toAvenue: 2, side: -1);
        var registry = TownTraffic.Build(world, [line]);
        var tram = registry.tram!;
        // The heading is knocked off on purpose; a single step has to bring it back to 90.
        tram.Transform.LocalEulerAngles = new Vector3(10, 33, 0);
        Step();
        Assert.Equal(new Vector3(0, 90, 0), tram.Transform.LocalEulerAngles);
        var follower = tram.GetComponent<SplineFollower>()!;
        // Long enough to reach the end and start back. The tram reverses without turning, so its
        // heading stays at 90 while its direction becomes -1.
        Seconds(25f);
        Assert.Equal(-1, follower.Direction);
        Assert.True(Vector3.Distance(tram.Transform.LocalEulerAngles, new Vector3(0, 90, 0)) < 1e-3f);
        // Its sensor leads on the way back too.
        Assert.True(tram.Transform.Find("Sensor")!.GameObject.GetComponent<BoxCollider>()!.Center.Z < 0f);
    }

    // A path object with children at the given points, and a walker at the first (or last) one.
    MyWayPoint Walker(Vector3[] points, bool reverse = false, bool rand = false, int randomBound = 0)
    {
        // The order of the children is the order of the points. All fields are set before any
        // step, so the walker starts with them.
        var path = new GameObject(world, "Path");
        var children = points.Select((p, i) =>
        {
            var c = new GameObject(world, "P" + i, path.Transform);
            c.Transform.Position = p;
            return c;
        }).ToList();
        var o = new GameObject(world, "Walker");
        o.Transform.Position = reverse ? points[^1] : points[0];
        var w = o.AddComponent<MyWayPoint>();
        w.path = path;
        w.speed = 2f;
        w.minDistance = 0.3f;
        w.reverse = reverse;
        w.rand = rand;
        // Only a random walker needs this list; with a bound of 0 it is empty.
        w.waypoints = children.Take(randomBound).ToList();
        return w;
    }

    static readonly Vector3[] Three = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4)];

    [Fact]
    public void A_forward_walker_stops_at_its_last_point_with_num_0_and_walks_back_to_the_first_when_set_going()
    {
        var w = Walker(Three);
        // The two legs are 8 long in all and take about 4 s at speed 2, so 10 s is ample.
        Seconds(10f);
        Assert.False(w.go);
        Assert.Equal(0, w.num);
        // The walker counts a point as reached within minDistance, so it stands up to 0.3 short of
        // it.
        Assert.True(Vector3.Distance(w.Transform.Position, Three[2]) <= 0.3f + 1e-3f);
        Vector3 stood = w.Transform.Position;
        Seconds(2f);
        Assert.Equal(stood, w.Transform.Position);

        w.go = true;
        Step();
        float before = Vector3.Distance(stood, Three[0]);
        Seconds(1f);
        // It heads straight for the first point, about 5.7 away, and not back along the legs. A
        // second at speed 2 covers nearly 2, and 1.5 leaves a margin.
        Assert.True(Vector3.Distance(w.Transform.Position, Three[0]) < before - 1.5f);
        Assert.Equal(0, w.num);
    }

    [Fact]
    public void A_reversed_walker_loops_backwards_for_ever()
    {
        var w = Walker(Three, reverse: true);
        var seen = new List<int>();
        for (int i = 0; i < 1500; i++)
        {
            Step();
            // Only changes of num are recorded, giving the order of targets. Starting on point 2
            // the first target is 1, then 0, then round to 2 again.
            if (seen.Count == 0 || seen[^1] != w.num) seen.Add(w.num);
        }
        Assert.True(w.go);
        Assert.Equal([1, 0, 2, 1, 0, 2], seen.Take(6));
    }

    [Fact]
    public void A_random_walker_may_pick_the_point_it_just_reached_and_picks_again_next_frame()
    {
        // Its bound is one point, so every pick is the point it stands on.
        var w = Walker(Three, rand: true, randomBound: 1);
        for (int i = 0; i < 20; i++)
        {
            Step();
            Assert.Equal(0, w.num);
            Assert.True(w.go);
        }
        Assert.Equal(Three[0], w.Transform.Position);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with paths that break that rule, so a
    /// refusal for another reason fails the test.
    /// </summary>
    public static TheoryData<string, TrafficPath[]> BadPaths => new()
    {
        { "both go round block", [TrafficPath.Cars((0, 0), (2, 2)), TrafficPath.Cars((1, 1), (3, 3))] },
        { "leave less than", [TrafficPath.Cars((0, 0), (1, 1), count: 8)] },
        { "rectangle", [new TrafficPath([(0, 0), (0, 2), (2, 2), (2, 1), (1, 1), (1, 0)])] },
        { "tram's lane", [TrafficPath.Cars((0, 1), (2, 2)), TrafficPath.Tram(1, 0, 3, side: 1)] },
        { "crosses the tram's street", [TrafficPath.Cars((1, 0), (2, 3)), TrafficPath.Tram(1, 0, 4, side: 1)] },
        { "outside the town", [TrafficPath.Cars((4, 4), (6, 5))] },
        { "one block", [TrafficPath.People(5, 0)] },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void Paths_that_could_jam_or_leave_the_town_are_refused(string reason, TrafficPath[] paths)
    {
        var e = Assert.Throws<ArgumentException>(() => TownTraffic.Check(paths));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Every_levels_traffic_flows_alone_without_a_stop_and_its_people_keep_off_the_roads()
    {
        foreach (var row in CampaignLevels.Mode.Levels)
        {
            var w = new World();
            var registry = TownTraffic.Build(w, row.TrafficPaths);
            Assert.NotEmpty(registry.vehicles);
            Assert.NotNull(registry.tram);
            // A random pick is bounded by the waypoints list but made among the path's children,
            // so the list must not be longer than the children.
            Assert.Contains(registry.walkers, m => m.rand && m.waypoints.Count <= m.path.Transform.ChildCount);
            Assert.Contains(registry.walkers, m => m.reverse);
            Assert.Contains(registry.walkers, m => !m.reverse && !m.rand);
            // 3000 frames are 60 s of traffic, with only the first second exempt from the check.
            for (int i = 0; i < 3000; i++)
            {
                w.Step(0.02);
                if (i < 50) continue; // picking up speed
                Assert.All(registry.followers, f => Assert.True(f.IsMoving, $"level {row.Level}: {f.Name} stopped"));
            }
            // Both the points of each path and the place where the walker ended up are checked.
            foreach (var walker in registry.walkers)
                foreach (var p in walker.path.Transform.Children.Select(c => c.Position).Append(walker.Transform.Position))
                    Assert.True(OffTheRoads(p), $"level {row.Level}: {walker.Name} at {p} is on a road");
        }
    }

    [Fact]
    public void A_steady_frame_of_the_busiest_levels_traffic_allocates_nothing()
    {
        var w = new World();
        TownTraffic.Build(w, CampaignLevels.Mode.Row(8)!.TrafficPaths);
        // Warming up first keeps one-off costs, such as lists growing to their working size, out
        // of the measurement.
        for (int i = 0; i < 200; i++) w.Step(0.02);
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) w.Step(0.02);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static bool OffTheRoads(Vector3 p)
    {
        // Roads run along both axes at the same line positions, so a point must clear each line in
        // X and in Z. A point exactly on the edge counts as off the road.
        float half = TownMap.RoadWidth / 2f;
        for (int i = 0; i < TownMap.Lines; i++)
            if (MathF.Abs(p.X - TownMap.Line(i)) < half || MathF.Abs(p.Z - TownMap.Line(i)) < half) return false;
        return true;
    }
}
