/*
 * Flies the helicopter scene's own machine on scripted input and checks its engine force, tilt,
 * rotors, key panel, music, camera, crashes and ring course. Flight tests go through Rig, which
 * builds a fresh world and runs one step, since the controller subscribes to its panel in that
 * step. A test then sets keys, axes or the engine force, steps on, and reads the body, rotors or
 * sound. Tests of a single part build a bare World, or take a MiniSession and deliver the contact
 * by reflection. GameConstants is static and outlives a test, so Rig and MiniSession reset it
 * before they build their world.
 */
using System.Numerics;
using System.Reflection;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>The flight kit on the scene's own helicopter, in a world of its own, stepped at 0.02 s.</summary>
public class HelicopterTests
{
    /// <summary>
    /// Holds one world with one helicopter. Controller and Body are read through Heli at each call,
    /// so a test sees the same objects that the physics step moves.
    /// </summary>
    sealed class Rig
    {
        public readonly World World;
        public readonly HelicopterScene.Helicopter Heli;
        public readonly AudioSource Music;
        public HelicopterController Controller => Heli.Controller;
        public Rigidbody Body => Heli.Controller.HelicopterModel;

        /// <summary>
        /// Order matters: the constants are reset before anything can read them, the input mode is
        /// chosen before the first step, and the music source exists before the helicopter that is
        /// given it. Gravity is set before that step too, so a weightless rig has not begun to fall
        /// when the test starts.
        /// </summary>
        public Rig(Vector3 at, bool ground = false, bool gravity = true)
        {
            GameConstants.Reset();
            World = new World();
            World.Input.Mode = GameInputModes.Helicopter;
            if (ground) Builders.SnowGround(World, null, "Ground", Vector3.Zero, new Vector2(400f, 400f));
            Music = new GameObject(World, "Music").AddComponent<AudioSource>();
            // Below full volume on purpose: the music test can then see the key raise it to 1.
            Music.Volume = 0.3f;
            Heli = HelicopterScene.BuildHelicopter(World, at, 0f, Music);
            Body.UseGravity = gravity;
            Step(); // creation and start: the controller subscribes to its panel
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Step(0.02);
        }
    }

    /// <summary>
    /// One key step is worth 0.1, so 49.95 would become 50.05. That is past the limit of 50, and
    /// the setter refuses the value instead of cutting it to 50; the tail rotor therefore stays at
    /// 49.95 × 40 = 1998. Setting 50.01 directly is refused in the same way.
    /// </summary>
    [Fact]
    public void Raising_the_engine_force_from_49_95_is_dropped_whole()
    {
        var rig = new Rig(new Vector3(0f, 200f, 0f), gravity: false);
        rig.Controller.EngineForce = 49.95f;
        rig.Controller.OnKeyPressed([PressedKeyCode.SpeedUpPressed]);
        Assert.Equal(49.95f, rig.Controller.EngineForce);
        Assert.Equal(49.95f * 40f, rig.Heli.TailRotor.RotarSpeed);
        rig.Controller.EngineForce = 50.01f;
        Assert.Equal(49.95f, rig.Controller.EngineForce);
    }

    /// <summary>
    /// The main rotor gets 80 times the force, held to 0 to 3000: 10 gives 800, while 40 would give
    /// 3200 and is stored as 3000. The tail rotor gets 40 times the force, so 48 gives 1920. The
    /// pitch is the force over 40, so 10 gives 0.25. A force of -0.07 is kept as it is, though both
    /// rotors stop at 0.
    /// </summary>
    [Theory]
    [InlineData(40f, 3000f, 1600f, 1.0f)]
    [InlineData(48f, 3000f, 1920f, 1.2f)]
    [InlineData(10f, 800f, 400f, 0.25f)]
    [InlineData(0f, 0f, 0f, 0.05f)]   // the sound's lowest pitch
    [InlineData(-0.07f, 0f, 0f, 0.05f)]
    public void The_engine_force_sets_the_rotor_speeds_and_the_pitch(float force, float main, float tail, float pitch)
    {
        var rig = new Rig(new Vector3(0f, 200f, 0f), gravity: false);
        rig.Controller.EngineForce = force;
        Assert.Equal(force, rig.Controller.EngineForce);
        Assert.Equal(main, rig.Heli.MainRotor.RotarSpeed, 3);
        Assert.Equal(tail, rig.Heli.TailRotor.RotarSpeed, 3);
        Assert.Equal(pitch, rig.Controller.HelicopterSound.Pitch, 5);
    }

    /// <summary>
    /// The two controls have different floors. From 0.05 the key lands on exactly 0, while a full
    /// downward axis takes 0.12 in one step and leaves -0.07.
    /// </summary>
    [Fact]
    public void The_speed_down_key_stops_at_0_while_the_throttle_axis_goes_below()
    {
        var rig = new Rig(new Vector3(0f, 200f, 0f), gravity: false);
        rig.Controller.EngineForce = 0.05f;
        rig.World.Input.SetKey(Key.C, true);
        rig.Step();
        Assert.Equal(0f, rig.Controller.EngineForce);

        // The key must be up before the second half, or both controls would lower the force in the
        // same step.
        rig.World.Input.SetKey(Key.C, false);
        rig.Controller.EngineForce = 0.05f;
        rig.World.Input.SetAxis(InputState.MouseY, -1f, "test");
        rig.Step();
        Assert.Equal(-0.07f, rig.Controller.EngineForce, 5);
        Assert.Equal(0f, rig.Heli.MainRotor.RotarSpeed);

        // Upward the axis adds 0.1 a step, less than it takes downward: -0.07 + 3 × 0.1 = 0.23.
        rig.World.Input.SetAxis(InputState.MouseY, 1f, "test");
        rig.Step(3);
        Assert.Equal(0.23f, rig.Controller.EngineForce, 4);
    }

    /// <summary>
    /// The share is 1 - height / 100, never below 0. At 50 m a force of 20 accelerates the body by
    /// 10, which makes 0.2 m/s after one step of 0.02 s; at 150 m the lift is 0 and does not turn
    /// into a downward push.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 0f)]
    [InlineData(150f, 0f)]
    public void Lift_fades_with_height_and_is_gone_at_the_effective_height(float height, float share)
    {
        var rig = new Rig(new Vector3(0f, height, 0f), gravity: false);
        // Without drag or gravity the speed after one step comes from the lift alone.
        rig.Body.Drag = 0f;
        rig.Controller.EngineForce = 20f;
        rig.Step();
        Assert.Equal(20f * share * 0.02f, rig.Body.Velocity.Y, 4);
    }

    /// <summary>
    /// The tilt closes in on its limit gradually, so 400 steps (8 s) are run before it is read.
    /// Euler angles are reported from 0 to 360, so a tilt of -20 reads as 340. The engine force is
    /// 0 and gravity is off, so a speed of 0 shows that backward input tilts without pushing.
    /// </summary>
    [Fact]
    public void Full_backward_input_tilts_the_nose_up_to_20_degrees_without_thrust_and_forward_input_pushes()
    {
        var rig = new Rig(new Vector3(0f, 200f, 0f), gravity: false);
        rig.World.Input.SetAxis(InputState.Vertical, -1f, "test");
        rig.Step(400);
        Assert.Equal(-20f, rig.Controller.hTilt.Y, 1);
        Assert.Equal(340f, rig.Body.Transform.LocalEulerAngles.X, 1);
        Assert.Equal(0f, rig.Body.Velocity.Length(), 4);

        rig.World.Input.SetAxis(InputState.Vertical, 1f, "test");
        rig.Step(50);
        // Measured along the body's own forward direction, since the nose is no longer level.
        Assert.True(Vector3.Dot(rig.Body.Velocity, rig.Body.Transform.Forward) > 1f);
    }

    [Fact]
    public void Sideways_input_yaws_rolls_and_yaws_less_at_full_forward_input()
    {
        // Each call flies a new rig, so the two headings start from the same state. The roll
        // covers 2 % of the remaining way to -30 degrees in each step: after 50 steps that is -30
        // × (1 - 0.98^50), about -19.1. It is checked on both calls, so forward input must not
        // change it.
        float Turned(float forward)
        {
            var rig = new Rig(new Vector3(0f, 200f, 0f), gravity: false);
            rig.World.Input.SetAxis(InputState.Horizontal, 1f, "test");
            rig.World.Input.SetAxis(InputState.Vertical, forward, "test");
            rig.Step(50);
            Assert.InRange(MathX.DeltaAngle(0f, rig.Body.Transform.LocalEulerAngles.Z), -30f * (1f - MathF.Pow(0.98f, 50)) - 0.2f, -30f * (1f - MathF.Pow(0.98f, 50)) + 0.2f);
            return rig.Body.Transform.LocalEulerAngles.Y;
        }
        float still = Turned(0f), flying = Turned(1f);
        // A heading between 1 and 180 has not wrapped round at 360 and is not near 0, which the
        // division below relies on.
        Assert.InRange(still, 1f, 180f);
        // At full forward input the yaw is x × (1.5 − 1): half of what it is at no forward input.
        Assert.InRange(flying / still, 0.4f, 0.6f);
    }

    /// <summary>
    /// The angle on the turning axis starts at 0 whatever the object had there, grows by speed ×
    /// time and wraps at 360. A Y rotor placed at 45 therefore stands at 100 × 0.02 = 2 after one
    /// step, not at 47, and 3000 × 0.2 = 600 ends as 240. The X and Z rows keep their Y angle of
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(Axis.Y, 0f, 45f, 0f, 100f, 0.02f, 0f, 2f, 0f)]
    [InlineData(Axis.Y, 0f, 45f, 0f, 3000f, 0.2f, 0f, 240f, 0f)]
    [InlineData(Axis.X, 0f, 30f, 0f, 500f, 0.1f, 50f, 30f, 0f)]
    [InlineData(Axis.Z, 0f, 30f, 0f, 250f, 0.04f, 0f, 30f, 10f)]
    public void A_rotor_spins_from_0_about_its_axis_and_keeps_its_other_angles(Axis axis, float ox, float oy, float oz, float speed, float seconds,
        float ex, float ey, float ez)
    {
        GameConstants.Reset();
        var world = new World();
        var o = new GameObject(world, "Rotor");
        o.Transform.LocalRotation = Rotation.Euler(ox, oy, oz);
        var rotor = o.AddComponent<HeliRotorController>();
        rotor.RotateAxis = axis;
        rotor.RotarSpeed = speed;
        // Rounded before the cast, because a float quotient just under a whole number would lose a
        // step.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) world.Step(0.02);
        // OriginalRotate must still hold the starting angles after the turning; the orientation is
        // then compared as a rotation, since different Euler triples can describe the same one.
        Assert.True(Vector3.Distance(new Vector3(ox, oy, oz), rotor.OriginalRotate) < 1e-3f, $"{rotor.OriginalRotate}");
        var angles = Rotation.Euler(ex, ey, ez);
        Assert.True(Rotation.Angle(angles, o.Transform.LocalRotation) < 0.05f, $"{o.Transform.LocalEulerAngles}");
        Assert.InRange(rotor.rotateDegree, 0f, 360f);
    }

    /// <summary>
    /// The setter itself applies the limits: no step is run between writing the speed and reading
    /// it back.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(1500f, 1500f)]
    [InlineData(3200f, 3000f)]
    public void Rotor_speed_is_kept_within_0_and_3000(float set, float stored)
    {
        var rotor = new GameObject(new World(), "Rotor").AddComponent<HeliRotorController>();
        rotor.RotarSpeed = set;
        Assert.Equal(stored, rotor.RotarSpeed);
    }

    /// <summary>
    /// E goes down first, yet the list follows the panel's index order, not the order of pressing.
    /// The subscription comes after the rig's own step, so the count is 3 steps with keys, 2
    /// without and 2 in the long frame: 7. Steps without a key still raise the event, with an empty
    /// array.
    /// </summary>
    [Fact]
    public void The_key_list_is_raised_every_physics_step_in_index_order_and_also_empty()
    {
        var rig = new Rig(new Vector3(0f, 200f, 0f), gravity: false);
        var seen = new List<PressedKeyCode[]>();
        rig.Heli.Panel.KeyPressed += keys => seen.Add(keys);
        rig.World.Input.SetKey(Key.E, true);
        rig.World.Input.SetKey(Key.W, true);
        rig.World.Input.SetKey(Key.Space, true);
        rig.Step(3);
        rig.World.Input.ReleaseAll();
        rig.Step(2);
        // A 0.05 s frame holds two steps and a half: the list comes with each step, not each frame.
        rig.World.Step(0.05);

        Assert.Equal(7, seen.Count);
        foreach (var keys in seen.Take(3))
            Assert.Equal([PressedKeyCode.SpeedUpPressed, PressedKeyCode.ForwardPressed, PressedKeyCode.TurnRightPressed], keys);
        Assert.All(seen.Skip(3), keys => Assert.Empty(keys));
    }

    /// <summary>
    /// One input comes from the keyboard and one from the pad, and both must land in the same list,
    /// again in index order.
    /// </summary>
    [Fact]
    public void A_bound_second_key_or_pad_button_counts_as_the_panel_key()
    {
        var rig = new Rig(new Vector3(0f, 200f, 0f), gravity: false);
        var seen = new List<PressedKeyCode[]>();
        rig.Heli.Panel.KeyPressed += keys => seen.Add(keys);
        rig.World.Input.SetKey(Key.Up, true);
        rig.World.Input.SetPadButton(PadButton.RightBumper, true);
        rig.Step();
        Assert.Equal([PressedKeyCode.SpeedUpPressed, PressedKeyCode.ForwardPressed], seen[^1]);
    }

    /// <summary>
    /// The first step lets the panel take over the new binding; only then does holding R for one
    /// step raise the force from 0 to 0.1.
    /// </summary>
    [Fact]
    public void A_rebound_key_takes_effect_in_flight()
    {
        var rig = new Rig(new Vector3(0f, 200f, 0f), gravity: false);
        rig.World.Input.Bindings.Rebind(GameInputModes.Helicopter, GameActions.EngineUp, Key.R);
        rig.Step();
        Assert.Equal(Key.R, rig.Heli.Panel.SpeedUp);
        rig.World.Input.SetKey(Key.R, true);
        rig.Step();
        Assert.Equal(0.1f, rig.Controller.EngineForce, 5);
    }

    /// <summary>
    /// The key is held for three steps but playback starts only once, and letting go leaves the
    /// volume at 1.
    /// </summary>
    [Fact]
    public void The_music_key_only_turns_the_music_on()
    {
        var rig = new Rig(new Vector3(0f, 200f, 0f), gravity: false);
        rig.World.Input.SetKey(Key.M, true);
        rig.Step(3);
        Assert.Equal(1f, rig.Music.Volume);
        Assert.Equal(1, rig.Music.PlayCount);
        rig.World.Input.SetKey(Key.M, false);
        rig.Step();
        Assert.Equal(1f, rig.Music.Volume);
    }

    /// <summary>
    /// The climb stops where lift equals gravity: force × (1 - h / 100) = 9.81. A force of 20
    /// balances at about 51 m, 30 at about 67 m and 45 at about 78 m.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void A_steady_engine_force_settles_within_a_metre_of_the_balance_height(float force)
    {
        var rig = new Rig(new Vector3(0f, 0.02f, 0f), ground: true);
        rig.Controller.EngineForce = force;
        float balance = 100f * (1f - 9.81f / force);
        // 40 s for the climb and its swings to die down. The largest error of the next 10 s is
        // then taken, so a body that merely passes through the height while still swinging fails.
        rig.Step(2000);
        float worst = 0f;
        for (int i = 0; i < 500; i++)
        {
            rig.Step();
            worst = MathF.Max(worst, MathF.Abs(rig.Body.Transform.Position.Y - balance));
        }
        Assert.InRange(worst, 0f, 1f);
        Assert.True(balance < 80f);
    }

    /// <summary>
    /// The mount is pitched up by 60 degrees, but the camera must look level along +X, its heading
    /// alone. After the turn straight down the mount's forward has no horizontal part and so gives
    /// no heading; the camera then looks along +Z and ignores the yaw of 90.
    /// </summary>
    [Fact]
    public void The_camera_glides_to_its_mount_and_looks_along_the_flat_heading()
    {
        GameConstants.Reset();
        var world = new World();
        var mount = new GameObject(world, "Mount");
        mount.Transform.Position = new Vector3(10f, 0f, 0f);
        mount.Transform.Rotation = Rotation.Euler(-60f, 90f, 0f);
        var cam = new GameObject(world, "Camera").AddComponent<FollowTargetCamera>();
        cam.Target = mount.Transform;
        world.Step(0.02);
        Assert.Equal(1f, cam.Transform.Position.X, 4); // 5 × 0.02 of the way
        for (int i = 0; i < 400; i++) world.Step(0.02);
        Assert.True(Vector3.Distance(Vector3.UnitX, cam.Transform.Forward) < 1e-3f, $"{cam.Transform.Forward}");

        mount.Transform.Rotation = Rotation.Euler(90f, 90f, 0f); // straight down: the world's forward
        for (int i = 0; i < 400; i++) world.Step(0.02);
        Assert.True(Vector3.Distance(Vector3.UnitZ, cam.Transform.Forward) < 1e-3f, $"{cam.Transform.Forward}");
    }

    /// <summary>
    /// The tower is 8 deep round z = -12, so it fills z from -16 to -8, while the camera's free
    /// place is (0, 26, -16), at its far face. The camera must stop short of the near face. Once
    /// the tower is switched off it must glide out to the full distance, so the shortening is not
    /// permanent.
    /// </summary>
    [Fact]
    public void The_camera_comes_in_to_this_side_of_a_building_behind_the_helicopter()
    {
        var rig = new Rig(new Vector3(0f, 20f, 0f), gravity: false);
        var tower = Builders.Building(rig.World, null, "Tower", new Vector3(0f, 0f, -12f), new Vector3(12f, 40f, 8f), Color.Gray);
        var camera = new GameObject(rig.World, "Camera").AddComponent<FollowTargetCamera>();
        camera.Target = rig.Heli.CameraMount;
        camera.Transform.Position = new Vector3(0f, 26f, 0f);
        rig.Step(200);
        Vector3 at = camera.Transform.Position;
        Assert.True(at.Z > -8f, $"camera at {at}, the tower's face at z = -8");
        Assert.True(at.Z < 0f && at.Y > 20f, $"camera at {at}: still behind and above");

        tower.SetActive(false);
        rig.Step(200);
        Assert.True(Vector3.Distance(new Vector3(0f, 26f, -16f), camera.Transform.Position) < 0.1f, $"{camera.Transform.Position}");
    }

    /// <summary>
    /// Without drag, 20 m of fall gives about 19.8 m/s and 0.6 m about 3.4 m/s. The final height
    /// check proves that the body reached the ground in both rows, so the second is a soft landing
    /// and not a fall cut short.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(0.6f, false)]
    public void Falling_onto_the_ground_with_the_engine_off_is_a_crash_and_a_short_drop_is_not(float height, bool crash)
    {
        var rig = new Rig(new Vector3(0f, height, 0f), ground: true);
        var session = new GameObject(rig.World, "Session");
        // Switched off before the manager is added: the object is here to give the sensor its gpm
        // reference.
        session.SetActive(false);
        var sensor = rig.Heli.Root.AddComponent<CrashSensor>();
        sensor.gpm = session.AddComponent<GamePlayManager>();
        rig.Step(300);
        Assert.Equal(crash, sensor.crashed);
        Assert.Equal(crash, GameConstants.isLevelFail);
        Assert.True(rig.Body.Transform.Position.Y < 0.5f);
    }

    /// <summary>
    /// What counts is the part of the velocity against the surface normal: 8, 5, 12 and 0 in these
    /// rows. The limit thus lies somewhere from 5 to 8, and 12 m/s along a wall adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, -8f, 0f, 0f, 1f, 0f, true)]    // dropping onto a roof
    [InlineData(0f, -5f, 0f, 0f, 1f, 0f, false)]   // landing a little hard
    [InlineData(12f, 0f, 0f, -1f, 0f, 0f, true)]   // flying into a wall
    [InlineData(0f, 0f, 12f, -1f, 0f, 0f, false)]  // brushing along it
    public void A_crash_is_the_speed_into_the_surface(float vx, float vy, float vz, float nx, float ny, float nz, bool crash)
    {
        var session = new MiniSession();
        var heli = new GameObject(session.World, "Heli");
        var own = heli.AddComponent<BoxCollider>();
        var sensor = heli.AddComponent<CrashSensor>();
        sensor.gpm = session.Gpm;
        var wall = new GameObject(session.World, "Wall").AddComponent<BoxCollider>();
        // The step lets the new components start before the callback is invoked by hand; it is
        // non-public, hence the reflection.
        session.World.Step(0.02);
        typeof(CrashSensor).GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(sensor, [new Collision(wall, own, Vector3.Zero, new Vector3(nx, ny, nz), new Vector3(vx, vy, vz))]);
        Assert.Equal(crash, GameConstants.isLevelFail);
    }

    /// <summary>
    /// The last ring counts only after the first two were entered in order. Entering it twice must
    /// still raise activeLevel by just one. The second contact arrives although the ring is already
    /// switched off, because Contacts calls the callback directly and does not ask whether the
    /// object is active.
    /// </summary>
    [Fact]
    public void The_last_ring_wins_once_and_only_in_its_turn()
    {
        var session = new MiniSession();
        var world = session.World;
        var chain = new GameObject(world, "Course").AddComponent<CheckpointController>();
        chain.Arrow = new GameObject(world, "Pointer").AddComponent<LookAtTargetController>();
        var rings = new List<Checkpoint>();
        for (int i = 0; i < 3; i++)
        {
            var ring = new GameObject(world, $"Ring {i + 1}");
            ring.AddComponent<BoxCollider>().IsTrigger = true;
            rings.Add(ring.AddComponent<Checkpoint>());
        }
        // The list is filled and the finish linked before the first step, so the components find
        // the whole course when they start.
        chain.CheckpointsList.AddRange(rings);
        var finish = new GameObject(world, "Finish").AddComponent<FlightFinish>();
        finish.gpm = session.Gpm;
        finish.chain = chain;
        var heli = new GameObject(world, "Heli").AddComponent<BoxCollider>();
        world.Step(0.02);
        int level = GameConstants.activeLevel;

        Contacts.Enter(rings[2], heli); // out of turn: not the finish yet
        Assert.False(session.Gpm.adCheck);
        Contacts.Enter(rings[0], heli);
        Contacts.Enter(rings[1], heli);
        Assert.Same(rings[2], chain.CurrentCheckpoint);
        Assert.True(rings[2].GameObject.ActiveSelf);
        Contacts.Enter(rings[2], heli);
        Contacts.Enter(rings[2], heli);

        Assert.True(session.Gpm.levelCompletePanel.ActiveSelf);
        Assert.Equal(level + 1, GameConstants.activeLevel);
        Assert.False(rings[2].GameObject.ActiveSelf);
        Assert.False(chain.Arrow.GameObject.ActiveSelf);
    }
}
