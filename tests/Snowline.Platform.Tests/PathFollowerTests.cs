/*
 * Tests a follower that moves an object along a spline path, the path's own position, pose and
 * curvature queries, and a component for constant motion. xUnit makes a new instance, and so a new
 * world, for each test, so nothing carries over between them. Follower() builds a path with a
 * mover on it, Step() advances the world in fixed 20 ms frames, and the tests then read the
 * follower's distance, laps, speed and transform. The expected numbers mostly come from speed ×
 * 0.02 s × frames, so another frame length would upset them.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Platform.Tests;

public class PathFollowerTests
{
    readonly World world = new();

    /// <summary>
    /// At 0.02 s a frame, 50 frames make one second, and the default 5 m/s covers 0.1 m a frame.
    /// </summary>
    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(0.02);
    }

    // A 20 m square with its corners cut, so the bends are short arcs.
    static readonly Vector3[] Block =
    [
        new(2, 0, 0), new(18, 0, 0), new(20, 0, 2), new(20, 0, 18),
        new(18, 0, 20), new(2, 0, 20), new(0, 0, 18), new(0, 0, 2),
    ];

    /// <summary>
    /// Returns before any frame has run, so a test can still set the wheelbase, corner acceleration
    /// or start distance ahead of the first step. Without points the closed 20 m block is used.
    /// </summary>
    SplineFollower Follower(PathEnd end = PathEnd.Loop, float speed = 5f, bool closed = true, Vector3[]? points = null)
    {
        var path = SplinePath.Create(world, "Path", points ?? Block, closed);
        var o = new GameObject(world, "Mover");
        var f = o.AddComponent<SplineFollower>();
        f.Path = path;
        f.Speed = speed;
        f.End = end;
        return f;
    }

    [Fact]
    public void Moves_at_constant_speed_through_every_point_facing_the_way_it_goes()
    {
        // One frame runs before the first position is read, so that whatever the follower does on
        // starting is not measured as a frame of travel.
        var f = Follower();
        Step();
        var path = f.Path!;
        // Goes from point to distance and back again: landing within 5 cm shows both that the
        // curve passes through the corner points and that the two queries agree.
        foreach (var p in Block) Assert.True(Vector3.Distance(path.PositionAt(path.NearestDistance(p)), p) < 0.05f);

        Vector3 last = f.Transform.Position;
        for (int i = 0; i < 200; i++)
        {
            Step();
            Vector3 now = f.Transform.Position;
            Assert.InRange(Vector3.Distance(last, now), 0.098f, 0.1001f); // 5 m/s × 0.02 s, a chord of the curve
            Vector3 heading = f.Transform.Forward;
            // A dot product of 0.98 allows about 11 degrees between the heading and the chord just
            // travelled, since in a bend the two differ a little.
            Assert.True(Vector3.Dot(heading, Vector3.Normalize(now - last)) > 0.98f);
            last = now;
        }
        // The 201 frames so far cover about 20 m, well short of one round. Another full length
        // then crosses the start once and ends about 20 m past it, so dropping the fraction of a
        // frame does no harm.
        Assert.Equal(0, f.Laps);
        Step((int)(path.Length / 0.1f));
        Assert.Equal(1, f.Laps);
    }

    /// <summary>
    /// The 1.0 m lower bound is geometry: a tail 4.5 m behind the middle, on the tangent of a 9 m
    /// circle, is √(81 + 20.25) ≈ 10.06 m from its centre, so about 1.06 m outside the path.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.0f, 2f)]      // turning about its middle, a 9 m bus swings its tail a metre out
    [InlineData(5.8f, 0f, 0.75f)]   // on its axles, its tail stays near the path
    public void A_long_vehicle_on_its_axles_keeps_its_tail_near_the_path_through_a_bend(float wheelbase, float least, float most)
    {
        // 30 m straight, a quarter turn of 9 m radius, 30 m straight.
        var points = new List<Vector3>();
        for (int i = 0; i <= 6; i++) points.Add(new Vector3(0, 0, i * 5f));
        // Runs from 1 to 8 because the straights already supply both ends of the arc, (0, 0, 30)
        // and (9, 0, 39); including them here would double those points.
        for (int i = 1; i < 9; i++)
        {
            float a = i / 9f * MathF.PI / 2f;
            points.Add(new Vector3(9f - 9f * MathF.Cos(a), 0, 30f + 9f * MathF.Sin(a)));
        }
        for (int i = 0; i <= 6; i++) points.Add(new Vector3(9f + i * 5f, 0, 39f));
        var f = Follower(PathEnd.Once, speed: 6f, closed: false, points: [.. points]);
        f.Wheelbase = wheelbase;
        Step();
        float widest = 0f;
        // Ends only because the path is open and run with PathEnd.Once; a looping follower would
        // not finish.
        while (!f.IsFinished)
        {
            Step();
            Vector3 tail = f.Transform.Position - f.Transform.Forward * 4.5f;
            // The tail is 4.5 m behind, so near the start it hangs off the beginning of the path,
            // and that gap would count as swing.
            if (f.Distance < 6f) continue;
            widest = MathF.Max(widest, Vector3.Distance(tail, f.Path!.PositionAt(f.Path.NearestDistance(tail))));
        }
        Assert.InRange(widest, least, most);
    }

    [Fact]
    public void A_pose_found_from_the_last_piece_is_the_pose_sampled_afresh()
    {
        var path = SplinePath.Create(world, "Path", Block, closed: true);
        // The fixed seed gives the same distances on each run, so a failure can be repeated.
        var rng = new Random(3);
        // Handed by ref from one pose to the next through the whole list, so each query starts
        // from what the one before left behind. The order of the distances is therefore part of
        // the test.
        int piece = -1;
        // Small steps both ways, jumps, the ends and past them: the remembered piece never shows.
        var distances = Enumerable.Range(0, 400).Select(i => i * 0.37f)
            .Concat(Enumerable.Range(0, 200).Select(i => 140f - i * 0.8f))
            .Concat(Enumerable.Range(0, 200).Select(_ => (float)rng.NextDouble() * 200f - 50f))
            .Concat([0f, path.Length, -0.001f, path.Length + 0.001f])
            .Concat(Block.Select(path.NearestDistance).SelectMany(d => new[] { d - 0.05f, d })); // onto where pieces meet
        foreach (float d in distances)
        foreach (int direction in new[] { 1, -1 })
        {
            path.Sample(d, out var at, out var along);
            path.Pose(d, direction, ref piece, out var position, out var rotation);
            // Compared without a tolerance: starting from a remembered piece may save work but
            // must not change the result at all.
            Assert.Equal(at, position);
            Assert.Equal(Rotation.LookRotation(along * direction), rotation);
            // Works on a copy, so that the curvature query cannot alter the piece the next pose
            // starts from.
            int other = piece;
            Assert.Equal(path.CurvatureAt(d), path.CurvatureAt(d, ref other));
        }
    }

    [Fact]
    public void Pause_stands_still_and_resume_goes_on_from_there()
    {
        var f = Follower();
        Step(50);
        float at = f.Distance;
        Vector3 where = f.Transform.Position;
        f.Pause();
        Step(100);
        Assert.True(f.IsPaused);
        Assert.Equal(where, f.Transform.Position);

        f.Resume();
        Step();
        Assert.Equal(at + 0.1f, f.Distance, 3);

        // A timed pause resumes by itself; a stop and a resume go on from the same place too.
        f.Pause(1f);
        // One second is 50 frames. Checking after 49 and again after 51 leaves out the frame on
        // which rounding could tip the result either way.
        Step(49);
        Assert.True(f.IsPaused);
        Step(2);
        Assert.True(f.IsMoving);
        f.Stop();
        at = f.Distance;
        Step(10);
        Assert.Equal(at, f.Distance);
        f.Resume();
        Step();
        Assert.True(f.Distance > at);
    }

    /// <summary>
    /// A lap of a there-and-back path counts on the return to the start, not at the far end: after
    /// 14 m there are none, after 20.5 m there is one.
    /// </summary>
    [Theory]
    [InlineData(PathEnd.Once, 1, 10f, true, 0)]
    [InlineData(PathEnd.PingPong, -1, 6f, false, 0)]
    [InlineData(PathEnd.PingPong, 1, 0.5f, false, 1)]
    public void Ends_of_an_open_path(PathEnd end, int direction, float distance, bool finished, int laps)
    {
        // 10 m straight at 5 m/s: after 12.5 m a once-through follower has stopped at the end, a
        // there-and-back one is 4 m back from the far end after 14 m and 0.5 m out again after 20.5 m.
        var f = Follower(end, points: [new(0, 0, 0), new(10, 0, 0)], closed: false);
        // At 0.1 m a frame, 125, 140 and 205 frames give the 12.5, 14 and 20.5 m above; the end
        // and direction of the row pick which.
        Step(end == PathEnd.Once ? 125 : direction < 0 ? 140 : 205);
        Assert.Equal(direction, f.Direction);
        Assert.Equal(distance, f.Distance, 2);
        Assert.Equal(finished, f.IsFinished);
        Assert.Equal(laps, f.Laps);
        // On the way back the direction is -1 and the object faces -X, so the product is near 1
        // both ways.
        Assert.True(f.Transform.Forward.X * direction > 0.99f);
    }

    [Fact]
    public void Slows_for_bends_and_holds_its_heading_when_told_not_to_turn()
    {
        var f = Follower(speed: 10f);
        f.CornerAcceleration = 3f;
        f.TurnAlongPath = false;
        // A yaw of 90 degrees faces +X, as the first side of the block does, so it is the bends
        // after it that would show an unwanted turn.
        f.Transform.Rotation = Engine.Rotation.Euler(0, 90, 0);
        f.StartDistance = 1f;
        float slowest = float.PositiveInfinity, fastest = 0f;
        for (int i = 0; i < 300; i++)
        {
            Step();
            slowest = MathF.Min(slowest, f.CurrentSpeed);
            fastest = MathF.Max(fastest, f.CurrentSpeed);
        }
        Assert.Equal(10f, fastest, 3);
        // At 3 m/s² sideways, a bend of 2 m radius, the size of the cut corners, allows √(3 × 2) ≈
        // 2.4 m/s. The range leaves room for the spline being tighter or wider than that.
        Assert.InRange(slowest, 1.5f, 5f);
        Assert.True(Engine.Rotation.Angle(f.Transform.Rotation, Engine.Rotation.Euler(0, 90, 0)) < 0.01f);
    }

    [Fact]
    public void Picks_up_speed_after_a_pause_when_it_has_an_acceleration()
    {
        var f = Follower();
        f.Acceleration = 2.5f;
        // Two seconds at 2.5 m/s² reach exactly the 5 m/s limit.
        Step(100);
        Assert.Equal(5f, f.CurrentSpeed);
        f.Pause();
        Step();
        f.Resume();
        // Even a pause of one frame drops the speed to zero, so one second after resuming it is
        // back at 2.5 m/s, not 5.
        Step(50);
        Assert.Equal(2.5f, f.CurrentSpeed, 2);
    }

    [Fact]
    public void A_path_needs_two_different_points()
    {
        var o = new GameObject(world, "P").AddComponent<SplinePath>();
        // Both arrays hold two entries, so counting points is not enough: a repeated point gives
        // no length, and one that is not a number is refused as well.
        Assert.Throws<ArgumentException>(() => o.SetPoints([new(1, 0, 0), new(1, 0, 0)], closed: false));
        Assert.Throws<ArgumentException>(() => o.SetPoints([new(1, 0, 0), new(float.NaN, 0, 0)], closed: false));
    }

    [Fact]
    public void Constant_motion_turns_and_moves_while_on_and_stands_while_off()
    {
        var o = new GameObject(world, "Wheel");
        var m = o.AddComponent<ConstantMotion>();
        m.DegreesPerSecond = new Vector3(90, 0, 0);
        m.Velocity = new Vector3(0, 0, 1);
        // The object pitches 90 degrees during this second. Moving along its own turning Z axis
        // would bring it only about 2/π ≈ 0.64 m along world Z, so reaching 1 m shows the velocity
        // keeps to world axes.
        m.RelativeTo = Space.World;
        Step(50);
        Assert.Equal(90f, Engine.Rotation.Angle(o.Transform.Rotation, Quaternion.Identity), 1);
        Assert.Equal(1f, o.Transform.Position.Z, 3);
        m.Enabled = false;
        Step(50);
        Assert.Equal(1f, o.Transform.Position.Z, 3);
    }
}
