/*
 * Tests the vehicle's driving physics and how it takes its orders: springs, top speed, snow drag,
 * brakes, reverse, steering, collisions and the choice of driver. Most tests make a
 * VehicleFixture, hold or release keys, run some seconds of simulation and then check speed,
 * position and tilt against a range, since the result comes out of a physics simulation. Inputs go
 * from the keyboard or a gamepad to named axes, from there to the vehicle's driver, and then to
 * its throttle, steering and brakes. A vehicle may instead have a scripted driver or none.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Platform.Tests;

public class VehicleControllerTests
{
    [Fact]
    public void Left_alone_it_settles_on_its_springs_and_stays_put()
    {
        var f = new VehicleFixture();
        // Three seconds let the springs come to rest, so that only creeping afterwards counts
        // against the 2 cm allowed over the next five.
        f.Run(3);
        Vector3 settled = f.Position;
        f.Run(5);
        Assert.Equal(4, f.Car.GroundedWheels);
        // Neither hanging free nor pressed to the stop: each spring carries its share with travel
        // left both ways.
        Assert.All(f.Car.wheels, w => Assert.InRange(w.Compression, 0.2f, 0.8f));
        Assert.True(Vector3.Distance(settled, f.Position) < 0.02f, $"crept from {settled} to {f.Position}");
        Assert.True(f.Tilt < 1.5f);
        // The hull never touches the ground: the wheels carry it.
        Assert.True(f.Position.Y > -0.1f);
    }

    [Fact]
    public void Throttle_accelerates_to_the_top_speed_and_no_further()
    {
        var f = new VehicleFixture(topSpeed: 42f);
        f.Run(1);
        f.Hold(Key.W);
        f.Run(3);
        Assert.InRange(f.Car.SpeedKmh, 25f, 42f);
        float peak = 0f;
        // The callback samples the speed during the run, since a brief overshoot would not show in
        // the reading at the end.
        f.Run(10, () => peak = MathF.Max(peak, f.Car.SpeedKmh));
        Assert.InRange(f.Car.SpeedKmh, 38f, 42.01f);
        Assert.True(peak <= 42.01f);
        // Straight ahead, on its wheels.
        Assert.True(MathF.Abs(f.Position.X) < 0.05f);
        Assert.True(f.Position.Z > 80f);
        Assert.True(f.Tilt < 2f);
    }

    // Snow from z = 60 on: the ground's drag, or none.
    sealed class SnowAhead(float drag, Vector3? only = null) : IGroundDrag
    {
        /// <summary>
        /// With `only` left null the snow covers the full width. Otherwise it is a strip 0.6 m wide
        /// around that point's X, and the point's Y and Z play no part.
        /// </summary>
        public float DragAt(Vector3 point) => point.Z > 60f && (only == null || MathF.Abs(point.X - only.Value.X) < 0.3f) ? drag : 0f;
    }

    /// <summary>
    /// The drag is the share taken off the top speed: 0.15 leaves 42 × 0.85 = 35.7 km/h, so the
    /// speed must lie between 32.7 and 36.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    public void Snow_takes_its_share_of_the_top_speed_and_bare_road_gives_it_back(float drag)
    {
        var f = new VehicleFixture(topSpeed: 42f);
        f.Car.ground = new SnowAhead(drag);
        f.Hold(Key.W);
        // Long enough to pass z = 60 and settle at the new speed on the snow.
        f.Run(12);
        Assert.True(f.Position.Z > 60f);
        Assert.Equal(drag, f.Car.Drag);
        Assert.InRange(f.Car.SpeedKmh, 42f * (1f - drag) - 3f, 42f * (1f - drag) + 0.3f);
        // Back on bare road (the snow is gone): free again.
        f.Car.ground = new SnowAhead(0f);
        f.Run(8);
        Assert.InRange(f.Car.SpeedKmh, 39f, 42.01f);
    }

    [Fact]
    public void What_the_vehicle_pushes_into_holds_it_back_as_its_wheels_would()
    {
        // Snow only in a narrow strip ahead of the middle of the vehicle, where no wheel rolls.
        var f = new VehicleFixture(topSpeed: 42f);
        // A point 3 m ahead on the centre line, inside the strip. The wheels run to either side of
        // it, so the full drag of 0.15 can only come from here.
        f.Car.pushPoint = new Vector3(0f, 0f, 3f);
        f.Car.ground = new SnowAhead(0.15f, only: Vector3.Zero);
        f.Hold(Key.W);
        f.Run(12);
        Assert.Equal(0.15f, f.Car.Drag);
        Assert.True(f.Car.SpeedKmh < 42f * 0.85f + 0.3f);
    }

    [Fact]
    public void The_top_speed_can_be_changed_while_driving()
    {
        var f = new VehicleFixture(topSpeed: 42f);
        // The arrow key drives the same throttle as W, which this test covers in passing.
        f.Hold(Key.Up);
        f.Run(8);
        // The vehicle is now well above its limit with the throttle still held, so it has to slow
        // down to the new one rather than just stop gaining speed.
        f.Car.topSpeed = 20f;
        f.Run(6);
        Assert.InRange(f.Car.SpeedKmh, 17f, 20.5f);
    }

    [Fact]
    public void Space_brakes_to_a_standstill_and_holds_it()
    {
        var f = new VehicleFixture();
        f.Hold(Key.W);
        f.Run(8);
        f.Release(Key.W);
        f.Hold(Key.Space);
        float from = f.Position.Z;
        f.Run(4);
        Assert.True(f.Car.SpeedKmh < 0.5f);
        // The upper bound asks for strong brakes; the lower one rules out a vehicle that is simply
        // frozen in place.
        Assert.InRange(f.Position.Z - from, 4f, 20f);
        Assert.True(f.Tilt < 4f);
    }

    [Fact]
    public void Reverse_brakes_first_then_backs_up_slowly()
    {
        var f = new VehicleFixture();
        f.Hold(Key.W);
        f.Run(6);
        f.Release(Key.W);
        f.Hold(Key.S);
        // Half a second is too short to stop, so S must act as a brake here. Only once the vehicle
        // has stopped does the same key drive it backwards.
        f.Run(0.5);
        Assert.True(f.Car.ForwardSpeed > 0f, "still rolling forward while braking");
        Assert.True(f.Car.BrakeInput > 0f);
        f.Run(8);
        Assert.True(f.Car.ForwardSpeed < -2f);
        Assert.True(f.Car.SpeedKmh <= f.Car.reverseTopSpeed + 0.01f);
    }

    [Fact]
    public void Steering_turns_the_way_asked_and_the_lock_narrows_with_speed()
    {
        var f = new VehicleFixture();
        f.Hold(Key.D);
        // Standing still, half a second is enough for the steering to reach nearly the full lock,
        // which the lock at speed is compared with below.
        f.Run(0.5);
        float lockAtRest = f.Car.wheels[0].SteerAngle;
        Assert.InRange(lockAtRest, f.Car.maxSteerAngle - 0.5f, f.Car.maxSteerAngle);
        f.Hold(Key.W);
        f.Run(2);
        Assert.True(f.Position.X > 1f && f.Heading > 20f, "turned right");
        f.Run(8);
        float lockFast = f.Car.wheels[0].SteerAngle;
        Assert.True(lockFast < lockAtRest * 0.5f, $"lock {lockFast} at {f.Car.SpeedKmh} km/h");
        Assert.True(f.Tilt < 6f, "does not roll over in a full-lock turn");

        // A second fixture has its own world, so the left turn starts from rest with no keys held
        // over from the right turn.
        var g = new VehicleFixture();
        g.Hold(Key.W);
        g.Hold(Key.A);
        g.Run(4);
        Assert.True(g.Position.X < -2f, "turned left");
    }

    [Fact]
    public void A_wall_stops_the_vehicle_instead_of_letting_it_through()
    {
        var f = new VehicleFixture();
        var wall = new GameObject(f.World, "Building");
        wall.Transform.Position = new Vector3(0f, 5f, 30f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 4f);
        f.Hold(Key.W);
        f.Run(12);
        // The wall is 4 m thick around z = 30, so its near face is at 28. The check for more than
        // 20 shows that the vehicle got there at all.
        Assert.True(f.Position.Z < 28f, $"reached {f.Position.Z}");
        Assert.True(f.Position.Z > 20f);
        Assert.True(f.Tilt < 20f);
    }

    [Fact]
    public void Another_vehicle_in_the_way_is_pushed_or_blocks_but_never_passed_through()
    {
        var f = new VehicleFixture();
        var other = VehicleFixture.Make(f.World, "Traffic", new Vector3(0f, 0.05f, 25f), 90f, 2600f, 30f, 0f, 0f);
        // Takes no input, so only being pushed can move it.
        other.inputEnabled = false;
        f.Hold(Key.W);
        f.Run(8);
        float gap = other.Transform.Position.Z - f.Position.Z;
        // The gap is signed: driving through the other vehicle would shrink it to nothing and then
        // below zero.
        Assert.True(gap > 2.5f, $"gap {gap}");
    }

    [Fact]
    public void Heavy_vehicles_differ_by_their_numbers()
    {
        // Force per mass decides the start: 2600 / 420 ≈ 6.2 m/s² for the light one against 30000
        // / 9000 ≈ 3.3 for the heavy one, which is also limited to 24 km/h.
        var light = new VehicleFixture(mass: 420f, topSpeed: 58f, motorForce: 2600f, brakeForce: 3200f);
        light.Hold(Key.W);
        light.Run(4);
        var heavy = new VehicleFixture(mass: 9000f, topSpeed: 24f, motorForce: 30000f, brakeForce: 50000f);
        heavy.Hold(Key.W);
        heavy.Run(4);
        Assert.True(light.Car.SpeedKmh > heavy.Car.SpeedKmh + 10f);
        Assert.True(heavy.Car.SpeedKmh <= 24.01f);
        Assert.Equal(4, heavy.Car.GroundedWheels);
    }

    [Fact]
    public void The_throttle_axis_is_the_one_the_driver_names()
    {
        var f = new VehicleFixture();
        f.Car.driver = new PlayerDriver { ThrottleAxis = "Throttle" };
        f.Hold(Key.W);           // the keyboard writes "Vertical" only
        f.Run(2);
        Assert.True(f.Car.SpeedKmh < 0.5f);
        f.World.Input.SetAxis("Throttle", 1f, "gamepad");
        f.Run(2);
        Assert.True(f.Car.SpeedKmh > 5f);
    }

    [Fact]
    public void A_key_pressed_for_a_frame_reaches_the_wheels_in_that_frames_fixed_step()
    {
        var f = new VehicleFixture();
        f.Run(1); // settled on its springs, standing
        float before = f.Car.ForwardSpeed;
        f.World.Input.SetKey(Key.W, true);
        // Steps the world directly, because a second frame would hide an input that arrives one
        // step late.
        f.World.Step(VehicleFixture.Frame); // one frame of one fixed step
        Assert.Equal(1f, f.Car.ThrottleInput);
        Assert.True(f.Car.ForwardSpeed > before + 0.01f, $"{f.Car.ForwardSpeed} after {before}");
        f.World.Input.SetKey(Key.W, false);
        f.World.Step(VehicleFixture.Frame);
        Assert.Equal(0f, f.Car.ThrottleInput);
    }

    [Fact]
    public void A_gamepad_stick_steers_like_the_keys()
    {
        var f = new VehicleFixture();
        f.World.Input.SetAxis("Vertical", 0.8f, "gamepad");
        f.World.Input.SetAxis("Horizontal", -0.5f, "gamepad");
        f.Run(4);
        // An exact match after four seconds: the half-pushed stick is passed on as it is and not
        // driven to full lock as a key would be.
        Assert.Equal(-0.5f, f.Car.SteerInput);
        Assert.True(f.Position.X < -1f);
    }

    [Fact]
    public void Inputs_are_ignored_while_switched_off_for_a_cut_scene()
    {
        var f = new VehicleFixture();
        f.Car.inputEnabled = false;
        f.Hold(Key.W);
        f.Run(3);
        Assert.True(f.Car.SpeedKmh < 0.5f);
    }

    [Fact]
    public void Driving_off_an_edge_leaves_it_falling_and_landing_on_its_wheels()
    {
        var world = new World();
        // The settings are static and may carry values from another test; with no fixture made
        // here, they are reset by hand.
        VehicleSettings.Reset();
        var deck = new GameObject(world, "Deck");
        // The deck is 1 m thick, so its top is at y = 2 and the ground's is at 0: a drop of 2 m at
        // the edge, 10 m ahead of the start.
        deck.Transform.Position = new Vector3(0f, 1.5f, 0f);
        deck.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var ground = new GameObject(world, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var car = VehicleFixture.Make(world, "Car", new Vector3(0f, 2.05f, 0f), 0f, 2600f, 42f, 10000f, 16000f);
        world.Input.SetKey(Key.W, true);
        world.RunFor(5);
        world.Input.SetKey(Key.W, false);
        // The handbrake gives the vehicle four seconds to stop, so height, wheels and tilt are
        // read at rest.
        world.Input.SetKey(Key.Space, true);
        world.RunFor(4);
        Assert.InRange(car.Transform.Position.Y, -0.2f, 0.2f);
        Assert.Equal(4, car.GroundedWheels);
        // The dot product of the vehicle's up and the world's up is the cosine of the tilt, turned
        // here into degrees.
        float tilt = MathF.Acos(Vector3.Dot(car.Transform.Up, Rotation.Up)) * MathX.Rad2Deg;
        Assert.True(tilt < 3f, $"tilt {tilt}");
    }

    [Fact]
    public void Two_vehicles_each_follow_only_their_own_driver()
    {
        var f = new VehicleFixture();
        var script = new ScriptedDriver();
        var other = VehicleFixture.Make(f.World, "Other", new Vector3(30f, 0.05f, 0f), 0f, 2600f, 42f, 10000f, 16000f);
        other.driver = script;
        var otherStart = other.Transform.Position;

        // The player's keys move the player's vehicle alone.
        f.Hold(Key.W);
        f.Hold(Key.D);
        f.Run(3);
        Assert.True(f.Car.SpeedKmh > 5f);
        Assert.True(other.SpeedKmh < 0.5f, $"the scripted vehicle moved at {other.SpeedKmh} km/h");
        Assert.Equal(0f, other.SteerInput);
        f.Release(Key.W);
        f.Release(Key.D);

        // The script drives its vehicle alone, while the player holds the handbrake.
        script.Controls = new DriverControls(-1f, 1f, false);
        var playerAt = f.Position;
        f.Hold(Key.Space);
        f.Run(3);
        Assert.Equal(-1f, other.SteerInput);
        Assert.True(other.SpeedKmh > 5f);
        Assert.True(other.Transform.Position.X < otherStart.X - 0.5f, "the scripted vehicle did not turn left");
        Assert.Equal(0f, f.Car.ThrottleInput);
        // The player's vehicle was still rolling when the handbrake went on, so it is allowed its
        // stopping distance.
        Assert.True(Vector3.Distance(playerAt, f.Position) < 12f);

        // The script's handbrake stops its vehicle; without a driver a vehicle stands still.
        script.Controls = new DriverControls(0f, 0f, true);
        f.Run(4);
        Assert.True(other.SpeedKmh < 0.5f);
        other.driver = null;
        f.Release(Key.Space);
        // W is held while the other vehicle has no driver, so its throttle staying at 0 shows that
        // it does not fall back on the player's keys.
        f.Hold(Key.W);
        f.Run(2);
        Assert.True(other.SpeedKmh < 0.5f);
        Assert.Equal(0f, other.ThrottleInput);
    }
}
