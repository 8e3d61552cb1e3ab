/*
 * Checks that a hit offsets the camera's Shake value and leaves its transform alone. Rig builds a
 * world with one camera and its HitShake and steps it once; a test then reports a hit with its
 * speed, and Largest steps the world and returns the peak offset.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>A hit shakes the picture, never the camera: harder for a harder hit, gone soon after, off when the player says so.</summary>
public class HitShakeTests
{
    static (World World, Camera View, HitShake Bump) Rig()
    {
        var world = new World();
        var camera = new GameObject(world, "MainCamera");
        camera.Transform.Position = new Vector3(1f, 4f, -9f);
        var view = camera.AddComponent<Camera>();
        var shake = camera.AddComponent<HitShake>();
        world.Step(0.02);
        return (world, view, shake);
    }

    static void Hit(HitShake shake, float speed) => shake.Hit(speed);

    /// <summary>
    /// Steps before it reads, so a hit reported just before the call is included. The peak is used
    /// because a single frame may catch the shake near zero.
    /// </summary>
    static float Largest(World world, Camera view, int frames)
    {
        float most = 0f;
        for (int i = 0; i < frames; i++)
        {
            world.Step(0.02);
            most = MathF.Max(most, view.Shake.Length());
        }
        return most;
    }

    [Fact]
    public void A_harder_hit_shakes_more_and_the_shake_dies_away_without_moving_the_camera()
    {
        var (world, view, bump) = Rig();
        Hit(bump, 3f);
        float soft = Largest(world, view, 30);
        Hit(bump, 12f);
        float hard = Largest(world, view, 5);
        Assert.InRange(soft, 0.01f, hard * 0.6f);
        // After another second the offset must be exactly zero, not merely small.
        world.RunFor(1);
        Assert.Equal(Vector3.Zero, view.Shake);
        Assert.Equal(new Vector3(1f, 4f, -9f), view.Transform.Position);
    }

    [Fact]
    public void With_the_setting_off_a_hit_does_not_shake()
    {
        var (world, view, bump) = Rig();
        world.Settings.SetCameraShake(false);
        Hit(bump, 12f);
        Assert.Equal(0f, Largest(world, view, 10));
    }
}
