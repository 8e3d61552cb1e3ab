using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The driving scene: the snowy town, the three vehicles, the chase camera, the session (HUD,
/// panels, mission dialog, fader) with the driving HUD, and the level groups with their start
/// points. The level setup switches on what the current level needs; the level content fills the groups.
/// </summary>
public static class GamePlayScene
{
    public const string Name = CampaignLevels.SceneName;

    [Scene(Name)]
    internal static void Build(World world)
    {
        var mode = CampaignLevels.Mode;
        mode.Enter();
        Town.Build(world);
        var (groups, startPoints) = BuildLevelSlots(world);
        var vehicles = BuildVehicles(world);
        var camera = SceneCamera.Chase(world, vehicles.Tractor, CameraView.Town);
        SceneCamera.TownWeather(world, camera);

        LevelManager levelManager = null!;
        var gpm = SessionKit.Open(world, new SessionPlan
        {
            Mode = mode,
            Player = vehicles.Tractor,
            Camera = camera,
            QuadBike = vehicles.QuadBike,
            Bulldozer = vehicles.Bulldozer,
            PlayerSpray = vehicles.TractorSpray,
            QuadSpray = vehicles.QuadSpray,
            BulldozerSpray = vehicles.BulldozerSpray,
            // The level setup starts before the HUD, as it always has.
            Hud = (hud, gpm) =>
            {
                levelManager = new GameObject(world, "LevelManager").AddComponent<LevelManager>();
                DrivingHud.Build(hud, gpm);
            },
            VehicleToChange = true,
        });
        levelManager.gpm = gpm;
        levelManager.levels = groups;
        levelManager.startingPoints = startPoints;

        // Under the gauge: how much is left, on a backing of its own.
        var leftBack = Builders.Image(gpm.mainCanvas.Transform, "RouteLeft", RectTransform.Anchors.TopLeft, 40, 165, 520, 70, new Color(0.08f, 0.12f, 0.2f, 0.75f), 20f);
        leftBack.RaycastTarget = false;
        var routeLeft = leftBack.GameObject.AddComponent<RouteLeftLabel>();
        routeLeft.gpm = gpm;
        routeLeft.levels = groups;
        routeLeft.text = Builders.Text(leftBack.Transform, "Text", "", RectTransform.Anchors.Left, 24, 0, 480, 60, 34f, align: TextAlign.Left);

        // Under that: the way to go.
        var guide = WayGuide.Build(gpm.mainCanvas.Transform, 40, 250);
        guide.player = () => CurrentVehicle.Of(gpm)?.Transform;
        guide.way = () => GameConstants.activeLevel is int n && n >= 1 && n <= groups.Length
            ? groups[n - 1].Transform.Find("Route")?.GameObject.GetComponent<LevelRoute>()?.line : null;
        guide.playing = () => gpm.mainCam.ActiveInHierarchy;
        // Snow missed on the way: once the band has run out, back to what is left of it.
        guide.beyond = () => GameConstants.activeLevel is int n && n >= 1 && n <= groups.Length
            && groups[n - 1].GetComponentInChildren<RemainingSnowTarget>() is { } left && left.GameObject.ActiveInHierarchy ? left.Transform.Position : null;

        var chosen = new GameObject(world, "ChosenCar").AddComponent<ChosenCar>();
        chosen.levelManager = levelManager;
        chosen.saloon = MenuKit.Car(world, "Saloon", chosen.Transform, VehicleSelection.LargeCarPaint, 1f, hatchback: false);
        chosen.coupe = MenuKit.Car(world, "Coupe", chosen.Transform, VehicleSelection.SmallCarPaint, 1f, hatchback: true);

        LevelContent.Build(new LevelBuild(world, gpm, levelManager, groups, startPoints));
    }

    /// <summary>The ten level groups (switched off) and start points, from the town's level plans.</summary>
    static (GameObject[] Groups, GameObject[] StartPoints) BuildLevelSlots(World world)
    {
        var levelsRoot = new GameObject(world, "Levels");
        var startRoot = new GameObject(world, "StartPoints");
        var groups = new GameObject[TownMap.Levels.Count];
        var points = new GameObject[TownMap.Levels.Count];
        foreach (var plan in TownMap.Levels)
        {
            var group = new GameObject(world, $"Level{plan.Level}", levelsRoot.Transform);
            group.SetActive(false);
            groups[plan.Level - 1] = group;
            var point = new GameObject(world, $"StartPoint{plan.Level}", startRoot.Transform);
            point.Transform.Position = plan.StartPosition + new Vector3(0f, 0.05f, 0f);
            point.Transform.Rotation = Rotation.Euler(0f, plan.StartHeading, 0f);
            points[plan.Level - 1] = point;
        }
        return (groups, points);
    }

    internal sealed record VehicleSet(GameObject Tractor, GameObject QuadBike, GameObject Bulldozer,
        GameObject TractorSpray, GameObject QuadSpray, GameObject BulldozerSpray);

    static VehicleSet BuildVehicles(World world)
    {
        var vehicles = new GameObject(world, "Vehicles");
        var (tractor, tractorSpray) = VehicleBuilder.Tractor(world, vehicles.Transform);
        Park(tractor, VehicleKind.Tractor);
        var (quad, quadSpray) = VehicleBuilder.QuadBike(world, vehicles.Transform);
        Park(quad, VehicleKind.QuadBike);
        quad.SetActive(false);
        var (dozer, dozerSpray) = VehicleBuilder.Bulldozer(world, vehicles.Transform);
        Park(dozer, VehicleKind.Bulldozer);
        dozer.SetActive(false);
        return new VehicleSet(tractor, quad, dozer, tractorSpray, quadSpray, dozerSpray);
    }

    // Each vehicle waits at the start of the first level that drives it.
    static void Park(GameObject vehicle, VehicleKind kind)
    {
        var plan = TownMap.Level(CampaignLevels.Mode.Levels.First(r => r.Vehicle == kind).Level);
        Park(vehicle, plan.StartPosition, plan.StartHeading);
    }

    static void Park(GameObject vehicle, Vector3 position, float heading)
    {
        vehicle.Transform.Position = position + new Vector3(0f, 0.05f, 0f);
        vehicle.Transform.Rotation = Rotation.Euler(0f, heading, 0f);
    }
}
