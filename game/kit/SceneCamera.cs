using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>The main camera every play scene has: one object named "MainCamera" with the view, and the chase rig that most of them put on it.</summary>
public static class SceneCamera
{
    public static GameObject Build(World world, CameraView view, Vector3 at)
    {
        var o = new GameObject(world, "MainCamera");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Near = 0.3f;
        cam.Far = view.Far;
        cam.FogStart = view.FogStart;
        cam.FogEnd = view.FogEnd;
        cam.Background = view.Background;
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// A chase camera behind <paramref name="follow"/> at the given distance and height (scaled by
    /// the player's camera distance setting), looking at a point <paramref name="lookHeight"/> above it.
    /// </summary>
    public static GameObject Chase(World world, GameObject follow, CameraView view, float distance = 9f, float height = 4f, float lookHeight = 1.4f)
    {
        var o = Build(world, view, follow.Transform.Position + new Vector3(0f, height, -distance));
        var chase = o.AddComponent<ChaseCamera>();
        chase.target = follow.Transform;
        chase.distance = distance;
        chase.height = height;
        chase.lookHeight = lookHeight;
        // Traffic blocks the view as the town does: a bus passing behind the player would fill the
        // screen, so the camera comes in front of it (the sensors ahead of it are triggers, never met).
        o.AddComponent<CameraDistanceSetting>().chase = chase;
        o.AddComponent<HitShake>();
        return o;
    }

    /// <summary>The town's weather: snow falling round the camera and the low winter sun.</summary>
    public static void TownWeather(World world, GameObject camera)
    {
        Builders.Snowfall(world, camera.Transform);
        Builders.Sun(world);
    }
}
