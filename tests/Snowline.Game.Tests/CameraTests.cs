/*
 * Exercises the camera rigs one at a time in a bare headless world: set the input or move the
 * target, step the world, then compare the rig's angles and position with worked-out values.
 * NewWorld supplies the world without booting the game, Wrap and Signed bring Euler angles into a
 * signed range, and Vec3Tolerance lets vectors be compared within a distance. Input axes, keys and
 * buttons keep their value until a test changes them, so the length of a run decides how far a rig
 * turns or moves.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

public class CameraTests
{
    /// <summary>
    /// An angle beyond a full turn is first brought back by 360 and then limited to -20..80: 370
    /// becomes 10, -370 becomes -10, while 200 is within one turn and is cut to 80. The three rigs
    /// have their own ClampAngle and must agree.
    /// </summary>
    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(-370f, -10f)]
    [InlineData(200f, 80f)]
    [InlineData(-30f, -20f)]
    [InlineData(45f, 45f)]
    public void ClampAngle_brings_one_turn_back_then_limits(float angle, float expected)
    {
        Assert.Equal(expected, CameraAngles.ClampAngle(angle, -20f, 80f), 4);
        Assert.Equal(expected, OrbitCam.ClampAngle(angle, -20f, 80f), 4);
        Assert.Equal(expected, SmoothMouseLook.ClampAngle(angle, -20f, 80f), 4);
    }

    static World NewWorld() => new(new WorldOptions { Prefs = new PrefsStore(null), Platform = new HeadlessPlatform() });

    [Fact]
    public void The_free_camera_limits_pitch_but_not_yaw_while_dragging()
    {
        var world = NewWorld();
        var rig = new GameObject(world, "Free").AddComponent<CameraMovement>();
        world.Input.SetAxis(InputState.MouseX, 1f);
        world.Input.SetAxis(InputState.MouseY, 1f);
        world.RunFor(0.5);
        Assert.Equal(0f, rig.rotationX); // no button, no turn

        // With the button held, a full axis turns 100 degrees a second: 2 s give a yaw of 200,
        // while pitch stops at 45.
        world.Input.SetPointerButton(PointerButton.Left, true);
        world.RunFor(2);
        Assert.Equal(45f, rig.rotationY);
        Assert.Equal(200f, rig.rotationX, 2);
        // The yaw of 200 reads as 200 - 360 = -160 once wrapped, and the upward pitch appears as a
        // negative X angle.
        Assert.Equal(new Vector3(-45f, -160f, 0f), Wrap(rig.Transform.LocalEulerAngles), new Vec3Tolerance(0.05f));

        world.Input.SetAxis(InputState.MouseY, -1f);
        world.RunFor(4);
        Assert.Equal(-45f, rig.rotationY);
        // Another 4 s add 400 to the yaw; the stored value goes past 360 without being wrapped.
        Assert.Equal(600f, rig.rotationX, 2);
    }

    [Fact]
    public void The_free_camera_moves_along_the_world_axes_whichever_way_it_faces()
    {
        var world = NewWorld();
        var rig = new GameObject(world, "Free").AddComponent<CameraMovement>();
        // Turned to face +X, so movement relative to the rig would end elsewhere; the keys still
        // give 2 units along world X and 2 along world Z in one second.
        rig.Transform.EulerAngles = new Vector3(0, 90, 0);
        world.Input.SetKey(Key.Right, true);
        world.Input.SetKey(Key.Up, true);
        world.RunFor(1);
        Assert.Equal(new Vector3(2f, 0f, 2f), rig.Transform.Position, new Vec3Tolerance(1e-3f));

        // Without the release the held keys would add to the scroll step, which alone moves the
        // rig by 2 in Y and 2 in Z.
        world.Input.ReleaseAll();
        world.Input.AddScroll(1f);
        world.Step(0.02);
        Assert.Equal(new Vector3(2f, 2f, 4f), rig.Transform.Position, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void One_frame_of_pointer_movement_keeps_the_orbit_spinning_and_dying_away()
    {
        var world = NewWorld();
        var target = new GameObject(world, "Target");
        target.Transform.Position = new Vector3(1, 2, 3);
        var orbit = new GameObject(world, "Orbit").AddComponent<OrbitCam>();
        orbit.target = target.Transform;
        const double frame = 1.0 / 60.0;
        world.Step(frame);

        world.Input.SetAxis(InputState.MouseX, 1f);
        world.Step(frame);
        // The axis is back at zero after a single frame, so whatever turning follows comes from
        // the stored velocity alone.
        world.Input.SetAxis(InputState.MouseX, 0f);
        float previous = orbit.velocityX;
        Assert.True(previous > 0f);
        float angle = orbit.rotationYAxis;
        for (int i = 0; i < 10; i++)
        {
            world.Step(frame);
            // Each frame keeps 1 - 2/60, about 0.967, of the velocity, which shrinks without
            // changing sign; the angle therefore still grows in each of the ten frames.
            Assert.Equal(1f - 2f / 60f, orbit.velocityX / previous, 3);
            Assert.True(orbit.rotationYAxis > angle);
            previous = orbit.velocityX;
            angle = orbit.rotationYAxis;
        }
        Assert.Equal(5f, Vector3.Distance(orbit.Transform.Position, target.Transform.Position), 3);
    }

    [Fact]
    public void The_follower_turns_the_short_way_round()
    {
        var world = NewWorld();
        var target = new GameObject(world, "Target");
        target.Transform.EulerAngles = new Vector3(0, 10, 0);
        var follow = new GameObject(world, "Follow").AddComponent<SmoothFollowCSharp>();
        follow.target = target.Transform;
        world.RunFor(5);
        Assert.Equal(10f, follow.Transform.EulerAngles.Y, 1);

        target.Transform.EulerAngles = new Vector3(0, 350, 0);
        // From 10 to 350 degrees the short way is 20 degrees through 0. Checking each step for a
        // heading between 10 and 350 catches a swing through 180 that the final angle would not
        // reveal.
        for (int i = 0; i < 250; i++)
        {
            world.Step(0.02);
            float heading = follow.Transform.EulerAngles.Y;
            Assert.True(heading <= 10.01f || heading >= 349.99f, $"heading {heading} went the long way");
        }
        Assert.Equal(350f, follow.Transform.EulerAngles.Y, 1);
        Assert.Equal(5f, follow.Transform.Position.Y, 2);
        var flat = follow.Transform.Position - target.Transform.Position;
        // The height is checked separately above, so the distance of 10 is measured on the ground
        // plane only.
        flat.Y = 0;
        Assert.Equal(10f, flat.Length(), 2);
    }

    [Fact]
    public void Mouse_look_on_the_horizontal_axis_ignores_vertical_movement()
    {
        var world = NewWorld();
        var look = new GameObject(world, "Look").AddComponent<SmoothMouseLook>();
        look.axes = RotationAxes.MouseX;
        look.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // One step without input lets the rig start from its 30 degree heading; later turns are
        // expected on top of it.
        world.Step(0.02);
        world.Input.SetAxis(InputState.MouseY, 1f);
        world.RunFor(0.5);
        Assert.Equal(0f, look.rotationY);
        Assert.Equal(30f, look.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(0f, Wrap(look.Transform.LocalEulerAngles).X, 3);

        world.Input.SetAxis(InputState.MouseX, 0.5f);
        world.Step(0.02);
        // Half an axis for one step gives 7.5 degrees, and 30 + 7.5 = 37.5 is the resulting
        // heading.
        Assert.Equal(7.5f, look.rotationX, 3);
        Assert.Equal(37.5f, look.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Mouse_look_on_both_axes_stops_pitch_at_its_limit()
    {
        var world = NewWorld();
        var look = new GameObject(world, "Look").AddComponent<SmoothMouseLook>();
        world.Input.SetAxis(InputState.MouseY, 1f);
        world.RunFor(1);
        Assert.Equal(60f, look.rotationY);
        // Up on the pointer looks up: a turn about −X.
        Assert.Equal(-60f, Wrap(look.Transform.LocalEulerAngles).X, 2);
    }

    [Fact]
    public void Rigs_without_a_target_stay_where_they_are()
    {
        var world = NewWorld();
        var orbit = new GameObject(world, "Orbit").AddComponent<OrbitCam>();
        var follow = new GameObject(world, "Follow").AddComponent<SmoothFollowCSharp>();
        var look = new GameObject(world, "LookAt").AddComponent<CameraTarget>();
        orbit.Transform.Position = follow.Transform.Position = look.Transform.Position = new Vector3(4, 5, 6);
        // Gives the orbit rig pointer movement that it must ignore while it has no target.
        world.Input.SetAxis(InputState.MouseX, 1f);
        world.RunFor(1);
        foreach (var rig in new Component[] { orbit, follow, look })
        {
            // Compared exactly, without a tolerance, so even a tiny drift in position or rotation
            // fails.
            Assert.Equal(new Vector3(4, 5, 6), rig.Transform.Position);
            Assert.Equal(Quaternion.Identity, rig.Transform.Rotation);
        }
    }

    [Fact]
    public void The_look_at_rig_faces_its_target_after_it_moved()
    {
        var world = NewWorld();
        var target = new GameObject(world, "Target");
        var look = new GameObject(world, "LookAt").AddComponent<CameraTarget>();
        look.m_TargetOffset = target.Transform;
        // Moved after the rig was given its target, so the rig has to read the position during the
        // step and not when it is assigned.
        target.Transform.Position = new Vector3(10, 0, 0);
        world.Step(0.02);
        Assert.Equal(Vector3.UnitX, look.Transform.Forward, new Vec3Tolerance(1e-4f));
    }

    /// <summary>
    /// Maps angles from 0..360 to -180..180 so that expected values can be written with a sign: 315
    /// becomes -45, and 180 stays 180. Only one turn is taken off.
    /// </summary>
    static Vector3 Wrap(Vector3 euler) => new(Signed(euler.X), Signed(euler.Y), Signed(euler.Z));
    static float Signed(float a) => a > 180f ? a - 360f : a;

    /// <summary>
    /// Treats two vectors as equal when the distance between them is at most the tolerance, rather
    /// than comparing each component.
    /// </summary>
    sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Nearby vectors may count as equal, so they must share a hash; a constant is the simple
        /// way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
