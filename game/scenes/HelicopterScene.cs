using System.Numerics;
using Snowline.Engine;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game;

/// <summary>
/// The helicopter flights: the snowy town with its traffic, a helipad on the hospital's roof, the
/// helicopter with its follow camera, the current course's chain of rings with the pointer toward
/// the next, and the session (<see cref="SessionKit"/>) with the flight HUD and its information panel.
/// </summary>
public static partial class HelicopterScene
{
    public const string Name = HelicopterLevels.SceneName;

    [Scene(Name)]
    internal static void Build(World world)
    {
        var mode = HelicopterLevels.Mode;
        var course = mode.Enter();
        world.Input.Mode = GameInputModes.Helicopter;
        Town.Build(world);
        TownTraffic.Build(world, course.TrafficPaths);
        // Beyond the town the snow goes on past the fog, and the flight area ends well inside it.
        Builders.SnowGround(world, null, "Outer Snow", new Vector3(0f, TownMap.GroundY - 0.3f, 0f), new Vector2(2f * OuterSnowHalf, 2f * OuterSnowHalf));
        var pad = BuildHelipad(world);

        var music = BgSoundController.Instance is { IsDestroyed: false } kept && kept.World == world
            ? kept.GetComponent<AudioSource>()!
            : MenuKit.Music(world).GetComponent<AudioSource>()!;
        var heli = BuildHelicopter(world, pad, StartHeading, music);
        var camera = BuildCamera(world, heli);

        CheckpointController chain = null!;
        var gpm = SessionKit.Open(world, new SessionPlan
        {
            Mode = mode,
            Player = heli.Root,
            Camera = camera,
            Hud = (hud, gpm) =>
            {
                // The dialog at the top, where the countdown shows once it has gone: the helicopter sits low in the view.
                var box = gpm.dialogScript.GetComponent<RectTransform>()!;
                box.At(A.Top, 0f, 60f, box.SizeDelta.X, box.SizeDelta.Y);
                chain = BuildCourse(world, course, heli.Pointer, heli.Root.Transform);
                BuildFlightHud(world, hud, gpm, heli, chain);
            },
        });
        var failHint = FlightPanels(gpm, course);

        var crash = heli.Root.AddComponent<CrashSensor>();
        crash.gpm = gpm;
        crash.failText = failHint;
        var finish = new GameObject(world, "Flight Finish").AddComponent<FlightFinish>();
        finish.gpm = gpm;
        finish.chain = chain;
        var flightLock = finish.GameObject.AddComponent<FlightLock>();
        flightLock.gpm = gpm;
        flightLock.heli = heli.Controller;
        var ui = world.FindObjectOfType<UIGameController>()!;
        flightLock.ui = ui;
        ui.overlays = [gpm.pausePanel, gpm.loadingPanel, gpm.levelFailPanel, gpm.levelCompletePanel];

        if (GameBoot.Options.Autoplay)
        {
            var pilot = new GameObject(world, "Autopilot").AddComponent<HeliAutopilot>();
            pilot.gpm = gpm;
            pilot.heli = heli.Controller;
            pilot.chain = chain;
            pilot.flyButton = ui.InfoPanel.Transform.Find("Fly")?.GameObject.GetComponent<Button>();
        }
    }

    /// <summary>Half the side of the snow around the town, metres.</summary>
    public const float OuterSnowHalf = 800f;
    /// <summary>How far from the town's centre the helicopter may fly before it is turned back.</summary>
    public const float FlightRadius = 480f;

    /// <summary>The helicopter starts facing north, to the edge of town, with the hospital's sign below and behind the camera.</summary>
    public const float StartHeading = 0f;

    /// <summary>Where the helicopter stands at the start: the middle of the helipad.</summary>
    public static Vector3 PadCentre
    {
        get
        {
            Vector3 c = Town.HospitalCentre;
            return new Vector3(c.X, Town.HospitalSize.Y + PadTop, c.Z);
        }
    }

    // The pad's top over the building's flat top (the roof's snow is 0.4 m thick).
    const float PadTop = 0.7f;

    static Vector3 BuildHelipad(World world)
    {
        Vector3 top = PadCentre;
        var pad = Builders.Box(world, "Helipad", null, top - new Vector3(0f, 0.15f, 0f), new Vector3(12f, 0.3f, 12f), new Color(0.28f, 0.3f, 0.33f), solid: true);
        var t = pad.Transform;
        var yellow = new Color(1f, 0.8f, 0.15f);
        var white = new Color(0.95f, 0.95f, 0.95f);
        Builders.Shape(world, "Circle", t, Shape.Cylinder, new Vector3(0f, 0.16f, 0f), new Vector3(10f, 0.01f, 10f), yellow);
        Builders.Shape(world, "Circle Inside", t, Shape.Cylinder, new Vector3(0f, 0.17f, 0f), new Vector3(9f, 0.01f, 9f), new Color(0.28f, 0.3f, 0.33f));
        Builders.Shape(world, "H", t, Shape.Box, new Vector3(-1.3f, 0.18f, 0f), new Vector3(0.7f, 0.01f, 4.4f), white);
        Builders.Shape(world, "H", t, Shape.Box, new Vector3(1.3f, 0.18f, 0f), new Vector3(0.7f, 0.01f, 4.4f), white);
        Builders.Shape(world, "H", t, Shape.Box, new Vector3(0f, 0.18f, 0f), new Vector3(2.0f, 0.01f, 0.7f), white);
        foreach (var (x, z) in new[] { (-5.6f, -5.6f), (5.6f, -5.6f), (-5.6f, 5.6f), (5.6f, 5.6f) })
            Builders.Shape(world, "Pad Light", t, Shape.Box, new Vector3(x, 0.25f, z), new Vector3(0.3f, 0.2f, 0.3f), new Color(0.4f, 1f, 0.5f), emissive: true);
        return top + new Vector3(0f, 0.02f, 0f);
    }

    // From the air the town is seen further than from the road.
    static GameObject BuildCamera(World world, Helicopter heli)
    {
        var o = SceneCamera.Build(world, new CameraView(300f, 90f, 280f, CameraView.TownSky), heli.CameraMount.Position);
        o.Transform.Rotation = Rotation.Euler(0f, StartHeading, 0f);
        o.AddComponent<FollowTargetCamera>().Target = heli.CameraMount;
        SceneCamera.TownWeather(world, o);
        return o;
    }

    /// <summary>The course's rings, each facing the way it is flown into, and the chain that shows them one at a time.</summary>
    static CheckpointController BuildCourse(World world, FlightRow course, LookAtTargetController pointer, Transform heli)
    {
        var root = new GameObject(world, "Course");
        var chain = root.AddComponent<CheckpointController>();
        chain.Arrow = pointer;
        Vector3 from = PadCentre;
        for (int i = 0; i < course.Rings.Count; i++)
        {
            Vector3 at = course.Rings[i];
            float heading = Rotation.Heading((at - from) with { Y = 0f });
            chain.CheckpointsList.Add(Ring(world, root.Transform, i + 1, course.Rings.Count, at, heading, heli));
            from = at;
        }
        return chain;
    }
}
