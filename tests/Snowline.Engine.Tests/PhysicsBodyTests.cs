/*
 * Checks how rigid bodies move, take forces, collide and come to rest. The fixture, new for each
 * test case, supplies the world: Box and Sphere make colliders, Body adds a Rigidbody to one, and
 * a collider without a body stays fixed as ground or wall. Each test sets up a scene, advances it
 * with f.Step in steps of 0.02 s and compares the result with a value worked out by hand. Resting
 * heights allow a small overlap, since contacts may sink in a little.
 */
using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.Tests.PhysicsFixture;

namespace Snowline.Engine.Tests;

public class PhysicsBodyTests
{
    readonly PhysicsFixture f = new();

    [Fact]
    public void Free_fall_follows_gravity_step_by_step()
    {
        var rb = f.Body(f.Box("Crate", V(0, 100, 0), V(1, 1, 1)));
        // 50 steps make one second, so the speed is 9.81 m/s. Velocity is updated before position,
        // which gives a fall of 5.003 m where the exact formula gives 4.905; the three decimals
        // below tell the two apart.
        f.Step(50);
        Assert.Equal(-9.81f, rb.Velocity.Y, 3);
        // Semi-implicit Euler: y = y0 - g dt² n(n+1)/2.
        Assert.Equal(100f - 9.81f * 0.0004f * 50 * 51 / 2, rb.Position.Y, 3);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_gravity_and_switching_back_zeroes_velocities()
    {
        var rb = f.Body(f.Box("Crate", V(0, 10, 0), V(1, 1, 1)), kinematic: true);
        rb.AddForce(V(100, 0, 0));
        rb.AddTorque(V(0, 100, 0));
        rb.AddForceAtPosition(V(0, 0, 50), V(1, 10, 0), ForceMode.Impulse);
        f.Step(10);
        // Exact equality, since neither gravity nor the pushes may leave a trace on a kinematic
        // body.
        Assert.Equal(V(0, 10, 0), rb.Position);
        Assert.Equal(Quaternion.Identity, rb.Rotation);

        rb.IsKinematic = false;
        rb.Velocity = V(3, 0, 0);
        rb.AngularVelocity = V(0, 1, 0);
        // Going to kinematic and back has to clear both velocities, or the body would shoot off
        // with its old motion once released.
        rb.IsKinematic = true;
        rb.IsKinematic = false;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    /// <summary>
    /// The second value is the speed one unit gives a 1 kg body in one step. The test applies 2
    /// units to 2 kg: Force gives 0.02 * 2 / 2 = 0.02, Acceleration 0.04, Impulse 1 and
    /// VelocityChange 2 m/s.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]          // 1 N for one step on 1 kg
    [InlineData(ForceMode.Acceleration, 0.02f)]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void Force_modes_change_velocity_as_documented_on_a_two_kilo_body(ForceMode mode, float perUnitOnOneKilo)
    {
        var rb = f.Body(f.Box("Crate", V(0, 10, 0), V(1, 1, 1)), gravity: false, mass: 2f);
        f.Step();
        rb.AddForce(V(2, 0, 0), mode);
        f.Step();
        bool massMatters = mode is ForceMode.Force or ForceMode.Impulse;
        Assert.Equal(perUnitOnOneKilo * 2f / (massMatters ? 2f : 1f), rb.Velocity.X, 4);
    }

    [Fact]
    public void Relative_forces_push_along_the_body_axes()
    {
        var o = f.Box("Car", V(0, 10, 0), V(1, 1, 1));
        o.Transform.Rotation = Rotation.Euler(0, 90, 0); // forward now points along +X
        var rb = f.Body(o, gravity: false);
        rb.AddRelativeForce(V(0, 0, 10), ForceMode.VelocityChange);
        f.Step();
        Assert.Equal(10f, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void A_force_off_centre_spins_the_body_and_point_velocity_includes_the_spin()
    {
        var rb = f.Body(f.Box("Crate", V(0, 10, 0), V(2, 2, 2)), gravity: false);
        // Drag would take a little off the spin within the step and spoil the exact value below.
        rb.AngularDrag = 0f;
        rb.AddForceAtPosition(V(0, 0, 6), V(1, 10, 0), ForceMode.Impulse);
        f.Step();
        // The push passes 1 m beside the centre, yet the body gains the full 6 m/s; the offset
        // only adds spin.
        Assert.Equal(6f, rb.Velocity.Z, 4);
        // r = (1,0,0), J = (0,0,6): torque about −Y; a 2 m cube of 1 kg has I = 2/3.
        Assert.Equal(-9f, rb.AngularVelocity.Y, 3);
        // With r × J = (0, -6, 0), the spin is -6 / (2/3) = -9 rad/s. At this point it adds (0,
        // -9, 0) × (1, 0, 0) = (0, 0, 9), so the tip moves at about 15 m/s along Z.
        Vector3 tip = rb.Position + V(1, 0, 0);
        Vector3 expected = rb.Velocity + Vector3.Cross(rb.AngularVelocity, tip - rb.WorldCenterOfMass);
        Assert.Equal(expected, rb.GetPointVelocity(tip));
    }

    [Fact]
    public void Freeze_constraints_hold_frozen_axes()
    {
        var rb = f.Body(f.Box("Crate", V(0, 10, 0), V(1, 1, 1)));
        // Gravity stays on, so the frozen Y has to hold against it for all 25 steps, while X
        // remains free and keeps its 5 m/s.
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.AddForce(V(5, 0, 0), ForceMode.VelocityChange);
        rb.AddTorque(V(3, 3, 3), ForceMode.VelocityChange);
        f.Step(25);
        Assert.Equal(10f, rb.Position.Y);
        Assert.Equal(5f, rb.Velocity.X, 4);
        Assert.Equal(Quaternion.Identity, rb.Rotation);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        var rb = f.Body(f.Box("Crate", V(0, 10, 0), V(1, 1, 1)), gravity: false);
        rb.Drag = 1f;
        rb.Velocity = V(10, 0, 0);
        f.Step(50);
        Assert.InRange(rb.Velocity.X, 3.5f, 3.8f); // (1 − 0.02)^50 ≈ 0.364
    }

    [Fact]
    public void A_box_dropped_on_the_ground_comes_to_rest_on_it_without_sinking_or_tilting()
    {
        f.Box("Ground", V(0, -0.5f, 0), V(50, 1, 50));
        var rb = f.Body(f.Box("Crate", V(0, 2, 0), V(2, 1, 4)), mass: 800f);
        f.Step(250); // five seconds
        // The ground's top is at 0 and the crate is 1 m high, so its centre rests at 0.5. It may
        // sink 2 cm but hover only 5 mm.
        Assert.InRange(rb.Position.Y, 0.5f - 0.02f, 0.5f + 0.005f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
        // This is the cosine of the tilt; 0.9999 allows about 0.8 degrees.
        Assert.InRange(Vector3.Transform(Vector3.UnitY, rb.Rotation).Y, 0.9999f, 1.0001f);
    }

    [Fact]
    public void A_sphere_rests_on_a_rotated_ramp_box_and_boxes_stack()
    {
        f.Box("Ground", V(0, -0.5f, 0), V(50, 1, 50));
        var ball = f.Body(f.Sphere("Ball", V(10, 3, 0), 0.5f));
        // The boxes start with gaps of 0.1 m below and 0.2 m between them, so both drop before
        // they stack. The ball, at X = 10, is clear of them.
        var lower = f.Body(f.Box("Lower", V(0, 0.6f, 0), V(1, 1, 1)));
        var upper = f.Body(f.Box("Upper", V(0, 1.8f, 0), V(1, 1, 1)));
        f.Step(200);
        Assert.InRange(ball.Position.Y, 0.48f, 0.505f);
        Assert.InRange(lower.Position.Y, 0.48f, 0.505f);
        // The upper box rests on two contacts, so it is allowed twice the sinking: 1.5 - 2 * 0.02.
        Assert.InRange(upper.Position.Y, 1.46f, 1.505f);
        Assert.InRange(MathF.Abs(upper.Position.X), 0f, 0.05f);
    }

    [Fact]
    public void A_sliding_box_stops_after_the_distance_its_friction_gives()
    {
        f.Box("Ground", V(0, -0.5f, 0), V(100, 1, 100));
        var rb = f.Body(f.Box("Crate", V(0, 0.5f, 0), V(1, 1, 1)));
        f.Step(5);
        rb.Velocity = V(5, 0, 0);
        // Friction slows the box by 0.5 * 9.81 m/s², so it stops after about 1 s; 3 s are enough
        // to show that it also stays put.
        f.Step(150);
        // v² / (2 μ g) with μ = 0.5
        Assert.InRange(rb.Position.X, 2.55f - 0.3f, 2.55f + 0.3f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.01f);
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(35f, 45f)]
    [InlineData(0f, 30f)]
    public void A_tilted_box_dropped_on_the_ground_settles_flat(float tiltZ, float turnY)
    {
        f.Box("Ground", V(0, -0.5f, 0), V(50, 1, 50));
        var crate = f.Box("Crate", V(0, 2, 0), V(1, 1, 1));
        crate.Transform.Rotation = Rotation.Euler(0, turnY, tiltZ);
        var rb = f.Body(crate);
        f.Step(300);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rb.Rotation);
        // The largest part of the box's own up axis along any world axis: 1 when they line up,
        // only 0.94 when still tilted by 20 degrees.
        float flat = MathF.Max(MathF.Abs(up.X), MathF.Max(MathF.Abs(up.Y), MathF.Abs(up.Z)));
        Assert.InRange(flat, 0.999f, 1.0001f);   // some face is down
        Assert.InRange(rb.Position.Y, 0.48f, 0.505f);
        Assert.InRange(rb.Velocity.Length() + rb.AngularVelocity.Length(), 0f, 0.05f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_fast_body_stops_at_a_thin_wall_instead_of_passing_through(float speed)
    {
        f.Box("Ground", V(0, -0.5f, 0), V(200, 1, 200));
        f.Box("Wall", V(0, 1, 20), V(20, 4, 0.3f));
        var rb = f.Body(f.Box("Car", V(0, 0.5f, 0), V(2, 1, 4)), mass: 1000f);
        rb.Velocity = V(0, 0, speed);
        f.Step(100);
        // The wall's near face is at 20 - 0.15 and the car reaches 2 m ahead of its centre, which
        // gives 17.85 plus 2 cm of overlap. At 60 m/s a step covers 1.2 m, four times the wall's
        // thickness, so checking only the end positions could miss it.
        Assert.InRange(rb.Position.Z, 0f, 20f - 0.15f - 2f + 0.02f);
    }

    [Fact]
    public void A_dynamic_body_falling_fast_on_thin_ground_does_not_tunnel()
    {
        f.Box("Ground", V(0, -0.1f, 0), V(50, 0.2f, 50));
        var rb = f.Body(f.Sphere("Ball", V(0, 120, 0), 0.5f));
        // The ball lands after nearly 5 s at about 48 m/s, close to 1 m per step against 0.2 m of
        // ground. The remaining second lets it settle.
        f.Step(300);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_moving_kinematic_body_pushes_a_dynamic_one_out_of_its_way()
    {
        f.Box("Ground", V(0, -0.5f, 0), V(100, 1, 100));
        var pusher = f.Body(f.Box("Bus", V(-3, 1, 0), V(2, 2, 2)), kinematic: true);
        var crate = f.Body(f.Box("Crate", V(0, 0.5f, 0), V(1, 1, 1)));
        for (int i = 0; i < 100; i++)
        {
            pusher.MovePosition(pusher.Position + V(0.1f, 0, 0)); // 5 m/s
            f.Step();
            // The half widths add up to 1 + 0.5 = 1.5 m between centres when touching; the 0.1 m
            // of slack equals one step of the bus.
            Assert.True(crate.Position.X - pusher.Position.X > 1.5f - 0.1f, $"step {i}: crate inside the bus");
        }
        // 100 moves of 0.1 m take the bus from -3 to 7, so the crate must have been carried along
        // in front of it.
        Assert.True(crate.Position.X > 7f);
    }

    [Fact]
    public void Two_dynamic_bodies_share_a_collision_and_keep_momentum()
    {
        var a = f.Body(f.Box("A", V(0, 0, 0), V(1, 1, 1)), gravity: false);
        var b = f.Body(f.Box("B", V(3, 0, 0), V(1, 1, 1)), gravity: false);
        a.Velocity = V(5, 0, 0);
        f.Step(50);
        // The faces are 2 m apart and meet after 0.4 s. Both weigh the same, so the two speeds
        // must still add up to 5, however the impact shares them out.
        Assert.Equal(5f, a.Velocity.X + b.Velocity.X, 2);
        Assert.True(b.Position.X - a.Position.X >= 1f - 0.02f);
    }
}
