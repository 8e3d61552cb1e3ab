using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The driving scene: the snowy town, the three vehicles, the chase camera, the HUD, the session's
/// panels, the mission dialog, a screen fader, and the ten level groups with their start points.
/// The level setup switches on what the current level needs; the level content fills the groups.
/// Creation order matters where frame callbacks meet: the countdown is made before the session
/// manager, so the manager sees the fail flag in the frame it is raised.
/// </summary>
public static partial class GamePlayScene
{
    public const string Name = CampaignLevels.SceneName;

    [Scene(Name)]
    internal static void Build(World world)
    {
        var mode = GameModes.Campaign;
        GameModes.Current = mode;
        BuildTown(world);
        var (groups, startPoints) = BuildLevelSlots(world);
        var vehicles = BuildVehicles(world);
        var camera = BuildCamera(world, vehicles.Tractor);

        var gpm = OpenSession(world, mode, camera);
        var lmObject = new GameObject(world, "LevelManager");
        var levelManager = lmObject.AddComponent<LevelManager>();

        gpm.player = vehicles.Tractor;
        gpm.quadBike = vehicles.QuadBike;
        gpm.Buldozer = vehicles.Bulldozer;
        gpm.playerSnow = vehicles.TractorSpray;
        gpm.quadSnow = vehicles.QuadSpray;
        gpm.buldozerSnow = vehicles.BulldozerSpray;

        BuildHud(world, gpm.mainCanvas.Transform, gpm);
        CloseSession(world, gpm, vehicleToChange: true);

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

        var chosen = new GameObject(world, "ChosenCar").AddComponent<ChosenCar>();
        chosen.levelManager = levelManager;
        chosen.saloon = MenuKit.Car(world, "Saloon", chosen.Transform, VehicleSelection.LargeCarPaint, 1f, hatchback: false);
        chosen.coupe = MenuKit.Car(world, "Coupe", chosen.Transform, VehicleSelection.SmallCarPaint, 1f, hatchback: true);

        LevelContent.Build(new LevelBuild(world, gpm, levelManager, groups, startPoints));
    }

    /// <summary>
    /// The session of a mode's scene: its HUD canvas (<c>gpm.mainCanvas</c>), the countdown and the
    /// mission dialog on it (made before the manager, see the note on creation order), and the
    /// manager holding them. The scene then adds its own HUD and calls <see cref="CloseSession"/>.
    /// </summary>
    internal static GamePlayManager OpenSession(World world, GameMode mode, GameObject camera)
    {
        var hud = Builders.Canvas(world, "MainCanvas");
        var countdown = BuildCountdown(world, hud.Transform);
        var dialog = BuildDialog(world, hud.Transform);
        return BuildSession(world, mode, camera, hud, countdown, dialog);
    }

    /// <summary>The session's panels over the HUD and the fader over everything; a player with no vehicle to change gets a pause card without that button.</summary>
    internal static void CloseSession(World world, GamePlayManager gpm, bool vehicleToChange)
    {
        BuildPanels(world, gpm);
        if (!vehicleToChange) DropVehicleButton(gpm);
        BuildFader(world);
    }

    /// <summary>The session manager of a mode's scene, with its click sound and keys, holding the camera, the HUD, the countdown and the dialog.</summary>
    internal static GamePlayManager BuildSession(World world, GameMode mode, GameObject camera, GameObject hud, Timer countdown, DialogScript dialog)
    {
        var gpmObject = new GameObject(world, "GamePlayManager");
        var gpm = gpmObject.AddComponent<GamePlayManager>();
        var click = gpmObject.AddComponent<AudioSource>();
        click.Clip = "click";
        gpmObject.AddComponent<SessionKeys>().gpm = gpm;
        gpm.UseMode(mode);
        gpm.mainCam = camera;
        gpm.mainCanvas = hud;
        gpm.time = countdown;
        gpm.dialogScript = dialog;
        gpm.BtnSound = click;
        dialog.gpm = gpm;
        return gpm;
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

    internal static GameObject BuildCamera(World world, GameObject follow)
    {
        var o = new GameObject(world, "MainCamera");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Near = 0.3f;
        cam.Far = 260f;
        cam.FogStart = 70f;
        cam.FogEnd = 240f;
        cam.Background = new Color(0.78f, 0.84f, 0.9f);
        var chase = o.AddComponent<ChaseCamera>();
        chase.target = follow.Transform;
        // Traffic passes between the camera and the player all the time; only the town blocks the view.
        chase.sightMask = ~(1 << GameLayers.Traffic);
        o.AddComponent<CameraDistanceSetting>().chase = chase;
        o.Transform.Position = follow.Transform.Position + new Vector3(0f, 4f, -9f);

        Builders.Snowfall(world, o.Transform);
        Builders.Sun(world);
        return o;
    }
}
