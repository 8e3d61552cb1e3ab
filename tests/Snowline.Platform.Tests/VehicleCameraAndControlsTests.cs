/*
 * Tests what surrounds the driven vehicle: the chase camera, the thud and rebound of a collision,
 * and the on-screen pedals, steer buttons and steering wheel. A VehicleFixture supplies the world
 * and the vehicle, holds keys down and runs the simulation for a number of seconds. Camera() and
 * OnScreen() add the parts under test before the first frame; the tests then read transforms, play
 * counts or input axes. The on-screen controls reach the vehicle only through the input axes, so
 * those tests check either end of that path.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Platform.Tests;

public class VehicleCameraAndControlsTests
{
    /// <summary>
    /// The target is set before any frame runs, so the camera's first update already has a vehicle
    /// to follow.
    /// </summary>
    static ChaseCamera Camera(World world, Transform target)
    {
        var o = new GameObject(world, "Camera");
        o.AddComponent<Camera>();
        var chase = o.AddComponent<ChaseCamera>();
        chase.target = target;
        return chase;
    }

    [Fact]
    public void The_camera_sits_behind_and_above_and_follows_with_a_lag()
    {
        var f = new VehicleFixture();
        var cam = Camera(f.World, f.Car.Transform);
        f.Run(1);
        Vector3 offset = cam.Transform.Position - f.Position;
        // The vehicle starts out facing +Z, so behind it is negative Z, and the offset is compared
        // with the camera's own distance and height.
        Assert.Equal(-cam.distance, offset.Z, 1);
        Assert.Equal(cam.height, offset.Y, 1);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Rotation.Forward) > 0.8f, "looks ahead at the vehicle");

        f.Hold(Key.W);
        f.Run(4);
        // Driving is along +Z, so this is how far the camera trails. It must exceed the resting
        // distance, which proves a lag, yet stay within 6 m of it.
        float behind = f.Position.Z - cam.Transform.Position.Z;
        Assert.True(behind > cam.distance, $"lags behind at speed ({behind} m)");
        Assert.True(behind < cam.distance + 6f);

        // Turning: the camera swings round behind the new heading, slower than the vehicle.
        f.Hold(Key.D);
        f.Run(0.6);
        // The camera also looks down at the vehicle, so the vertical part is dropped to compare
        // headings alone. Being above 0.5 but below the vehicle's heading means it has begun to
        // swing and has not caught up.
        float camHeading = Rotation.Heading(cam.Transform.Forward with { Y = 0 });
        Assert.True(camHeading > 0.5f && camHeading < f.Heading, $"camera {camHeading}, vehicle {f.Heading}");
    }

    [Fact]
    public void A_building_between_vehicle_and_camera_brings_the_camera_in_front_of_it()
    {
        var f = new VehicleFixture();
        var wall = new GameObject(f.World, "Building");
        // With a depth of 2 m the wall reaches from z = -6 to -4, between the vehicle and the
        // camera's usual place, so a camera in front of it has z above -4.
        wall.Transform.Position = new Vector3(0f, 5f, -5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 10f, 2f);
        var cam = Camera(f.World, f.Car.Transform);
        f.Run(1);
        Assert.True(cam.Transform.Position.Z > -4f, $"camera at {cam.Transform.Position}");
        // Being pushed forward must not bring the camera closer than its minimum distance; the
        // centimetre is for rounding.
        Assert.True(Vector3.Distance(cam.Transform.Position, f.Position) >= cam.minDistance - 0.01f);
        // Never inside the building.
        Assert.False(wall.GetComponent<BoxCollider>()!.Bounds.Contains(cam.Transform.Position));
    }

    /// <summary>
    /// In the first row the box is 0.4 m wide with its centre 0.3 m aside, so its near edge is 0.1
    /// m off the line of sight. A single thin ray would miss it, and only a check with some width
    /// finds it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]                       // a post just beside the line of sight: the near plane would clip it
    [InlineData(0f, Sight.ViewBlockerLayer)]    // a tree top, which only cameras run into
    public void Whatever_stands_in_the_view_the_camera_comes_in_front_of_it(float aside, int layer)
    {
        var f = new VehicleFixture();
        var post = new GameObject(f.World, "Post") { Layer = layer };
        // Sets up how layers meet in this world's physics, which the last assertion of this test
        // relies on.
        Sight.SetUp(f.World.Physics);
        // Halfway along the line from the pivot to where the camera wants to be (9 m back, 4 m up).
        post.Transform.Position = new Vector3(aside, 1.4f + 1.3f, -4.5f);
        var box = post.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        var cam = Camera(f.World, f.Car.Transform);
        f.Run(1);
        // The box is 0.4 m deep around z = -4.5, so its face towards the vehicle is at -4.3.
        Assert.True(cam.Transform.Position.Z > -4.5f + 0.2f, $"camera at {cam.Transform.Position}");
        Assert.False(f.World.Physics.LayersMeet(Sight.ViewBlockerLayer, 0)); // the vehicles never touch a tree top
    }

    [Fact]
    public void A_body_on_a_layer_outside_the_sight_mask_leaves_the_camera_where_it_is()
    {
        var f = new VehicleFixture();
        var car = new GameObject(f.World, "Passing Car") { Layer = 9 };
        car.Transform.Position = new Vector3(0f, 1.4f + 1.3f, -4.5f);
        car.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 2f);
        var cam = Camera(f.World, f.Car.Transform);
        // Clears bit 9 alone and leaves the other layers blocking. The car stands right on the
        // line of sight, so the mask is what lets the camera stay back beyond 8 m.
        cam.sightMask = ~(1 << 9);
        f.Run(1);
        Assert.True(cam.Transform.Position.Z < -8f, $"camera at {cam.Transform.Position}");
    }

    [Fact]
    public void Driving_into_a_wall_bumps_back_off_it_with_a_thud()
    {
        var f = new VehicleFixture();
        var wall = new GameObject(f.World, "Building");
        wall.Transform.Position = new Vector3(0f, 5f, 30f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 10f, 2f);
        var thud = new GameObject(f.World, "Thud").AddComponent<AudioSource>();
        var bump = f.Car.GameObject.AddComponent<VehicleBump>();
        bump.sound = thud;
        f.Hold(Key.W);
        // Steps one frame at a time, for 10 s at most, and stops on the first bump, so the rebound
        // is measured just after it and a miss ends in a failed assertion rather than an endless
        // loop.
        for (int i = 0; i < 500 && bump.LastBumpSpeed == 0f; i++) f.Run(0.02);
        Assert.True(bump.LastBumpSpeed > bump.minSpeed, "never hit the wall hard");
        Assert.Equal(1, thud.PlayCount);
        // The throttle is let go first, as it would drive the vehicle forward again and hide the
        // rebound.
        f.Release(Key.W);
        f.Run(0.1);
        Assert.True(f.Body.Velocity.Z < -0.2f, $"rebound {f.Body.Velocity}"); // moving back, not stopped dead
    }

    [Fact]
    public void Driving_into_something_that_moves_thuds_and_is_told_but_gets_no_push_of_its_own()
    {
        var f = new VehicleFixture();
        var bus = new GameObject(f.World, "Bus");
        bus.Transform.Position = new Vector3(0f, 1.5f, 30f);
        // Kinematic, so the vehicle's hit does not shift it; having a body is what sets it apart
        // from the building in the test above.
        bus.AddComponent<Rigidbody>().IsKinematic = true;
        bus.AddComponent<BoxCollider>().Size = new Vector3(30f, 3f, 2f);
        var thud = new GameObject(f.World, "Thud").AddComponent<AudioSource>();
        var bump = f.Car.GameObject.AddComponent<VehicleBump>();
        bump.sound = thud;
        var told = new List<float>();
        bump.Bumped += told.Add;
        f.Hold(Key.W);
        // Waits for the event rather than for LastBumpSpeed, which stays 0 here and would never
        // end the loop early.
        for (int i = 0; i < 500 && told.Count == 0; i++) f.Run(0.02);
        Assert.Equal(1, thud.PlayCount);
        // Single() also fails if the one collision was reported more than once.
        Assert.True(told.Single() > bump.minSpeed, "never hit the bus hard");
        Assert.Equal(0f, bump.LastBumpSpeed); // the rebound is for what stands still
    }

    [Fact]
    public void A_new_target_makes_the_camera_jump_behind_it_and_a_pause_holds_it_still()
    {
        var f = new VehicleFixture();
        var other = VehicleFixture.Make(f.World, "Other", new Vector3(50f, 0.05f, 50f), 90f, 400f, 50f, 2000f, 2000f);
        var cam = Camera(f.World, f.Car.Transform);
        f.Run(1);
        cam.target = other.Transform;
        // One frame is all the camera gets to cover some 70 m, which a smooth follow could not do.
        // The other vehicle has a heading of 90 degrees and faces +X, so the place behind it is
        // along -X.
        f.Run(0.02);
        Vector3 expected = other.Transform.Position + new Vector3(-cam.distance, cam.height, 0f);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 0.5f, $"at {cam.Transform.Position}, wanted {expected}");

        Vector3 held = cam.Transform.Position;
        // The frames still run but the clock stands still, so the position must be equal to the
        // last bit.
        f.World.Clock.TimeScale = 0f;
        f.Run(1);
        Assert.Equal(held, cam.Transform.Position);
    }

    /// <summary>
    /// Builds a canvas with the controls, the steer buttons and a wheel that starts hidden. The
    /// mode is forced to On, since under Auto the controls show only once a pointer is used. The
    /// wheel is 400 pixels square, 100 in from the left and bottom edges, and its place on the
    /// screen matters to Drag().
    /// </summary>
    static (VehicleFixture F, OnScreenDrivingControls Controls, GameObject Buttons, GameObject Wheel) OnScreen()
    {
        var f = new VehicleFixture();
        f.World.Settings.SetOnScreenControls(OnScreenControlsMode.On);
        var canvas = new GameObject(f.World, "Canvas");
        canvas.AddComponent<Canvas>();
        var root = new GameObject(f.World, "Controls", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        var controls = root.AddComponent<OnScreenDrivingControls>();
        var buttons = new GameObject(f.World, "SteerButtons", root.Transform);
        buttons.AddComponent<RectTransform>().Stretch();
        var wheel = new GameObject(f.World, "Wheel", root.Transform);
        wheel.AddComponent<RectTransform>().At(RectTransform.Anchors.BottomLeft, 100, -100, 400, 400);
        wheel.AddComponent<Image>();
        wheel.SetActive(false);
        controls.steerButtons = buttons;
        controls.steeringWheel = wheel;
        return (f, controls, buttons, wheel);
    }

    [Fact]
    public void On_screen_pedals_and_steer_buttons_drive_through_the_same_axes()
    {
        var (f, controls, _, _) = OnScreen();
        controls.gasDown();
        f.Run(1);
        Assert.Equal(1f, f.Car.ThrottleInput);
        controls.rightDown();
        f.Run(1.5);
        Assert.Equal(1f, f.Car.SteerInput);
        Assert.True(f.Position.X > 0.5f);
        // Right and gas are released before the brake is pressed, so the readings that follow owe
        // nothing to them.
        controls.rightUp();
        controls.gasUp();
        controls.brakeDown();
        f.Run(0.1);
        Assert.Equal(0f, f.Car.SteerInput);
        Assert.True(f.Car.BrakeInput > 0f);
        controls.brakeUp();

        // Held pedals are released when the controls go away (a scene change, a hidden HUD).
        controls.gasDown();
        f.Run(0.1);
        controls.GameObject.SetActive(false);
        f.Run(0.1);
        // Reads the axis rather than the vehicle, because it is a value left behind in the input
        // state that would keep driving it.
        Assert.Equal(0f, f.World.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void The_steering_wheel_steers_only_while_the_setting_is_on()
    {
        var (f, controls, buttons, wheel) = OnScreen();
        // Drag() counts on this height: the wheel's centre is 1080 - 100 - 200 = 780 pixels from
        // the top.
        f.World.ScreenWidth = 1920;
        f.World.ScreenHeight = 1080;
        f.Run(0.1);
        Assert.True(buttons.ActiveSelf);
        Assert.False(wheel.ActiveSelf);

        // Dragging where the wheel would be does nothing while it is off.
        Vector2 centre = new(100 + 200, 1080 - 100 - 200);
        Drag(f, centre + new Vector2(0, -150), centre + new Vector2(150, 0));
        Assert.Equal(0f, f.Car.SteerInput);
        // Drag() leaves the button down, so it is released here; otherwise the wheel would appear
        // in the middle of an old press.
        Release(f);

        VehicleSettings.useSteeringWheel = true;
        f.Run(0.1);
        Assert.True(wheel.ActiveSelf);
        Assert.False(buttons.ActiveSelf);
        // A quarter turn clockwise from the top: 90 of the wheel's 120 degrees of lock.
        Drag(f, centre + new Vector2(0, -150), centre + new Vector2(150, 0));
        Assert.Equal(90f, controls.WheelAngle, 1);
        // 90 of 120 degrees gives 0.75 on the steering axis.
        Assert.Equal(0.75f, f.Car.SteerInput, 2);

        // Switched off with the pointer still down on the turned wheel, so the steering must let
        // go by itself. The setting is static, and this also leaves it off for whatever runs next.
        VehicleSettings.useSteeringWheel = false;
        f.Run(0.1);
        Assert.Equal(0f, f.Car.SteerInput);
        Assert.True(buttons.ActiveSelf);
    }

    [Fact]
    public void By_default_the_on_screen_controls_follow_the_device_in_use_and_let_go_when_they_hide()
    {
        var (f, controls, buttons, _) = OnScreen();
        var pedal = new GameObject(f.World, "Gas", controls.Transform);
        // The pedals listed here are shown and hidden together with the controls, so one is enough
        // to watch.
        controls.pedals = [pedal];
        f.World.Settings.SetOnScreenControls(OnScreenControlsMode.Auto);
        f.Run(0.1);
        Assert.False(controls.Shown || buttons.ActiveSelf || pedal.ActiveSelf); // nothing used yet: the desktop's keyboard

        f.World.Input.SetPointerButton(PointerButton.Left, true);
        f.Run(0.04);
        Assert.True(buttons.ActiveSelf && pedal.ActiveSelf);
        controls.gasDown();
        // The pointer button and the pedal are separate inputs: letting go of the first does not
        // lift the pedal, so the throttle must still be on.
        f.World.Input.SetPointerButton(PointerButton.Left, false);
        f.Run(0.04);
        Assert.True(f.World.Input.GetAxis(InputState.Vertical) > 0.5f);

        f.World.Input.SetKey(Key.W, true); // the keyboard takes over: the controls hide and the pedal lets go
        f.Run(0.04);
        // With W up again nothing else feeds the axis, so a reading of 0 below proves that hiding
        // released the pedal.
        f.World.Input.SetKey(Key.W, false);
        f.Run(0.04);
        Assert.False(buttons.ActiveSelf || pedal.ActiveSelf);
        Assert.Equal(0f, f.World.Input.GetAxis(InputState.Vertical));

        f.World.Input.SetAxis(InputState.Horizontal, 0.9f, OnScreenDrivingControls.Source); // not a device of the player's
        f.World.Input.SetAxis(InputState.Horizontal, 0.9f, InputState.GamepadSource);
        f.Run(0.04);
        Assert.Equal(InputDevice.Gamepad, f.World.Input.LastDevice);
        Assert.False(pedal.ActiveSelf);

        f.World.Settings.SetOnScreenControls(OnScreenControlsMode.On); // a setting may keep them on whatever is used
        f.Run(0.04);
        Assert.True(pedal.ActiveSelf);
    }

    /// <summary>
    /// Presses at the first point and moves to the second along a circle, with frames in between so
    /// that the press and each move are seen. The button stays down so the caller can read the
    /// steering while the wheel is held; Release() ends it.
    /// </summary>
    static void Drag(VehicleFixture f, Vector2 from, Vector2 to)
    {
        f.World.Input.SetPointer(from);
        f.Run(0.04);
        f.World.Input.SetPointerButton(PointerButton.Left, true);
        f.Run(0.04);
        for (int i = 1; i <= 10; i++)
        {
            // Round the wheel's centre, not across it.
            Vector2 centre = new(300, 780);
            // Screen Y grows downwards, so a growing angle is clockwise: from the top at -90
            // degrees to the right at 0 is a quarter turn. The angles are joined directly, so a
            // drag must not cross the left side, where they jump from 180 to -180.
            float a0 = MathF.Atan2(from.Y - centre.Y, from.X - centre.X), a1 = MathF.Atan2(to.Y - centre.Y, to.X - centre.X);
            float a = a0 + (a1 - a0) * i / 10f;
            f.World.Input.SetPointer(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 150f);
            f.Run(0.02);
        }
        f.Run(0.04);
    }

    /// <summary>
    /// Lifts the button and runs for a second, so the input can come to rest before the next check.
    /// </summary>
    static void Release(VehicleFixture f)
    {
        f.World.Input.SetPointerButton(PointerButton.Left, false);
        f.Run(1);
    }
}
