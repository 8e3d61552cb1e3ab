using System.Numerics;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class MathTests
{
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(-720f, 45f, 45f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(0f, -181f, 179f)]
    public void Delta_angle_goes_the_short_way(float from, float to, float expected)
        => Assert.Equal(expected, MathX.DeltaAngle(from, to), 4);

    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void Lerp_angle_goes_the_short_way_and_clamps(float a, float b, float t, float expected)
        => Assert.Equal(expected, MathX.LerpAngle(a, b, t), 4);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void Move_towards_never_passes_the_target(float from, float to, float step, float expected)
        => Assert.Equal(expected, MathX.MoveTowards(from, to, step));

    [Fact]
    public void Move_towards_angle_and_vectors()
    {
        Assert.Equal(345f, MathX.MoveTowardsAngle(355f, 10f, -10f) , 4);
        Assert.Equal(365f, MathX.MoveTowardsAngle(355f, 10f, 10f), 4); // unwrapped, as the callers expect
        Assert.Equal(10f, MathX.MoveTowardsAngle(355f, 10f, 20f), 4);
        Assert.Equal(new Vector3(3, 0, 0), MathX.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 3));
        Assert.Equal(new Vector3(10, 0, 0), MathX.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 30));
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    public void Ping_pong_bounces_between_zero_and_length(float t, float length, float expected)
        => Assert.Equal(expected, MathX.PingPong(t, length), 4);

    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(float.NegativeInfinity, 0f, 1f, 0f)]
    public void Clamp_keeps_values_in_range(float v, float min, float max, float expected)
        => Assert.Equal(expected, MathX.Clamp(v, min, max));

    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void Inverse_lerp_finds_the_fraction_clamped(float a, float b, float v, float expected)
        => Assert.Equal(expected, MathX.InverseLerp(a, b, v), 5);

    [Fact]
    public void Smooth_damp_arrives_without_overshoot_and_respects_the_speed_limit()
    {
        float x = 0f, velocity = 0f;
        float max = 0f;
        for (int i = 0; i < 200; i++)
        {
            x = MathX.SmoothDamp(x, 10f, ref velocity, 0.3f, 0.02f);
            max = MathF.Max(max, x);
        }
        Assert.True(max <= 10f);
        Assert.Equal(10f, x, 3);

        x = 0f; velocity = 0f;
        x = MathX.SmoothDamp(x, 1000f, ref velocity, 0.1f, 0.02f, maxSpeed: 5f);
        Assert.True(x <= 5f * 0.02f + 1e-4f, $"moved {x}");

        x = 4f; velocity = 0f;
        Assert.Equal(4f, MathX.SmoothDamp(x, 10f, ref velocity, 0.3f, 0f)); // no time, no motion
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void Smooth_damp_angle_turns_the_short_way()
    {
        float angle = 350f, velocity = 0f;
        for (int i = 0; i < 200; i++) angle = MathX.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, 0.02f);
        Assert.Equal(0f, MathX.DeltaAngle(angle, 10f), 2);
        Assert.True(angle > 350f, $"went the long way: {angle}");
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Round_to_int_rounds_half_to_even(float v, int expected) => Assert.Equal(expected, MathX.RoundToInt(v));
}

public class TransformTests
{
    readonly World world = new();
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    static void Near(Quaternion expected, Quaternion actual)
        => Assert.True(Rotation.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right: forward turns to +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // pitch down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll keeps forward
    public void Euler_turns_forward_as_a_left_handed_y_up_space_expects(float x, float y, float z, float fx, float fy, float fz)
        => Near(new Vector3(fx, fy, fz), Vector3.Transform(Rotation.Forward, Rotation.Euler(x, y, z)));

    [Fact]
    public void Roll_turns_up_towards_minus_x_and_order_is_z_then_x_then_y()
    {
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Rotation.Up, Rotation.Euler(0, 0, 90)));
        var composed = Rotation.AngleAxis(30, Rotation.Up) * Rotation.AngleAxis(20, Rotation.Right) * Rotation.AngleAxis(10, Rotation.Forward);
        Near(composed, Rotation.Euler(20, 30, 10));
    }

    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 10, 20, 30 }, { 80, 200, 350 }, { 300, 45, 10 }, { 0, 359, 0 }, { 89, 10, 0 }, { 271, 123, 45 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        Vector3 back = Rotation.ToEuler(q);
        Near(q, Rotation.Euler(back));
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        if (x < 89) Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void Euler_round_trip_looking_straight_up_or_down()
    {
        foreach (var q in new[] { Rotation.Euler(90, 30, 0), Rotation.Euler(270, 30, 15) })
            Near(q, Rotation.Euler(Rotation.ToEuler(q)));
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_with_up_kept_up()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = Rotation.LookRotation(dir);
        Near(dir, Vector3.Transform(Rotation.Forward, q));
        Assert.True(Vector3.Transform(Rotation.Up, q).Y > 0);
        Assert.Equal(0f, Vector3.Transform(Rotation.Right, q).Y, 4); // no roll
        Near(Vector3.Transform(Rotation.Forward, Rotation.LookRotation(Vector3.UnitY)), Vector3.UnitY); // straight up
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
        Assert.Equal(90f, Rotation.Heading(new Vector3(1, 0, 0)), 4);
    }

    [Fact]
    public void Parenting_keeps_the_world_pose_when_asked_and_the_local_pose_when_not()
    {
        var parent = new GameObject(world, "P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject(world, "C");
        child.Transform.Position = new Vector3(10, 0, 5);
        child.Transform.Rotation = Rotation.Euler(0, 45, 0);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), child.Transform.Position);
        Near(Rotation.Euler(0, 45, 0), child.Transform.Rotation);
        Near(Vector3.One, child.Transform.LossyScale);
        Near(new Vector3(-2.5f, 0, 0), child.Transform.LocalPosition);

        parent.Transform.Position += new Vector3(0, 1, 0);
        Near(new Vector3(10, 1, 5), child.Transform.Position);
        parent.Transform.Rotate(new Vector3(0, 90, 0));
        Near(new Vector3(15, 1, 0), child.Transform.Position); // (0,0,5) from the pivot, turned right

        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(15, 1, 0), child.Transform.Position);

        var other = new GameObject(world, "O");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), other.Transform.LocalPosition);
        Near(parent.Transform.TransformPoint(new Vector3(1, 0, 0)), other.Transform.Position);
    }

    [Fact]
    public void World_setters_under_a_parent_and_point_conversions_agree()
    {
        var parent = new GameObject(world, "P");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(10, 70, 5);
        var child = new GameObject(world, "C", parent.Transform);
        child.Transform.Position = new Vector3(-4, 0, 9);
        child.Transform.Rotation = Rotation.Euler(0, 200, 0);
        Near(new Vector3(-4, 0, 9), child.Transform.Position);
        Near(Rotation.Euler(0, 200, 0), child.Transform.Rotation);
        var p = new Vector3(3, -1, 2);
        Near(p, parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(p)));
        Near(Vector3.Normalize(p), parent.Transform.InverseTransformDirection(parent.Transform.TransformDirection(Vector3.Normalize(p))));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject(world, "A");
        var b = new GameObject(world, "B", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Children_keep_the_order_they_came_in_as_they_leave_from_the_front_the_back_and_between()
    {
        // Against a plain list: children go, come back under another parent, new ones come.
        var field = new GameObject(world, "Field");
        var elsewhere = new GameObject(world, "Elsewhere");
        var model = new List<Transform>();
        var random = new Random(7);
        for (int round = 0; round < 400; round++)
        {
            int roll = random.Next(10);
            if (roll < 6 || model.Count == 0)
                model.Add(new GameObject(world, "Piece" + round, field.Transform).Transform);
            else
            {
                // Mostly from the front, as a plough takes a band of snow; now and then from the back or between.
                int at = roll < 8 ? random.Next(Math.Min(3, model.Count)) : roll < 9 ? model.Count - 1 : random.Next(model.Count);
                var t = model[at];
                model.RemoveAt(at);
                if (roll == 9) t.SetParent(elsewhere.Transform);
                else world.DestroyImmediate(t.GameObject);
            }
            Assert.Equal(model, field.Transform.Children);
        }
        Assert.Equal(model.Count, field.Transform.ChildCount);
        Assert.Equal(model[^1], field.Transform.GetChild(model.Count - 1));
        Assert.Equal(model.Select(t => t.Name), field.Transform.Children.Select(t => t.Name));
    }

    [Fact]
    public void Look_at_translate_and_axes()
    {
        var o = new GameObject(world, "O");
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LookAt(new Vector3(5, 0, 0));
        Near(new Vector3(1, 0, 0), o.Transform.Forward);
        Near(new Vector3(0, 0, -1), o.Transform.Right);
        Near(Vector3.UnitY, o.Transform.Up);
        o.Transform.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), o.Transform.Position);
        o.Transform.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), o.Transform.Position);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(2, 0, -2), o.Transform.Position);
    }
}
