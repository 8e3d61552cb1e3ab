using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;
using static Snowline.Game.Builders;
using ShapeKind = Snowline.Engine.Shape;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game;

/// <summary>
/// The garbage run: the driving scene's town with its traffic, the garbage truck as the session's
/// player, and the level's legs from <see cref="GarbageLevels"/>: pickup stops at the kerb (bags,
/// a pulsing ring, a civilian with the bin, a cut-scene camera of their own) and, in levels 2 and 3,
/// the depot. Each objective opens the next: the truck itself opens the second stop, a stop opens
/// the depot.
/// </summary>
public static partial class GarbageRunScene
{
    public const string Name = GarbageLevels.SceneName;

    public const string DepotText = "Bins emptied! Now drive back to the depot";
    public const string NextStopText = "Bins emptied! On to the next street";

    static readonly Color StopColor = new(1f, 0.55f, 0.08f);
    static readonly Color DepotColor = new(0.2f, 0.85f, 0.35f);
    static readonly Color BagColor = new(0.1f, 0.1f, 0.12f);

    [Scene(Name)]
    internal static void Build(World world)
    {
        var mode = GarbageLevels.Mode;
        var level = mode.Enter();
        GameConstants.activeCharacter = 1;

        Town.Build(world);
        var (truckObject, truck) = BuildTruck(world, new GameObject(world, "Vehicles").Transform);
        var plan = TownMap.PlanOf(level);
        truckObject.Transform.Position = plan.StartPosition + new Vector3(0f, 0.05f, 0f);
        truckObject.Transform.Rotation = Rotation.Euler(0f, plan.StartHeading, 0f);
        var camera = SceneCamera.Chase(world, truckObject, CameraView.Town, distance: 12f, height: 5.5f, lookHeight: 2f);
        SceneCamera.TownWeather(world, camera);

        // The truck is the only vehicle of the round.
        var gpm = SessionKit.Open(world, new SessionPlan
        {
            Mode = mode,
            Player = truckObject,
            Camera = camera,
            Hud = (hud, gpm) =>
            {
                truck.gpm = gpm;
                DrivingHud.Build(hud, gpm);
                // Nothing to clear here: no gauge.
                gpm.snowCountSlider.Transform.Parent!.GameObject.SetActive(false);
                // Beside the countdown, on an element of its own: the countdown is off while the dialog shows.
                var penalty = Element(hud, "Penalty", A.Top, 250, 90, 200, 70);
                var flash = penalty.AddComponent<PenaltyFlash>();
                flash.timer = gpm.time;
                flash.text = Text(penalty.Transform, "Text", "\u22123 s", A.Center, 0, 0, 200, 70, 56f, new Color(1f, 0.35f, 0.25f));
                flash.text.GameObject.SetActive(false);
            },
        });

        if (level.TrafficPaths.Count > 0) TownTraffic.Build(world, level.TrafficPaths);

        var marker = LevelContent.Marker(world, null, "Guidance Arrow", gpm);
        marker.GetComponent<MarkerMount>()!.offset = new Vector3(0f, 4.7f, 0f);
        gpm.arrows = [marker];

        var content = new GameObject(world, "Level" + level.Level);
        var route = new GameObject(world, "Route", content.Transform).AddComponent<LevelRoute>();
        route.stopAtEnd = true;
        BuildLegs(world, content.Transform, gpm, truck, route, level);

        // Where the gauge would be: the way to the open stop, and how far it is along the streets.
        var guide = WayGuide.Build(gpm.mainCanvas.Transform, 40, 40);
        guide.player = () => truckObject.Transform;
        guide.way = () => route.line;
        guide.playing = () => camera.ActiveInHierarchy;
        guide.showDistance = true;

        if (GameBoot.Options.Autoplay)
        {
            var pilot = new GameObject(world, "Autopilot").AddComponent<Autopilot>();
            pilot.gpm = gpm;
            // In the right-hand lane, as the town's traffic drives, not on the centre line.
            pilot.laneOffset = TownTraffic.LaneOffset - 1.5f;
            // A heavy truck takes its corners slower, so a right turn stays out of the oncoming lane.
            pilot.cornerSpeed = 4.5f;
            pilot.yieldAtTurns = true;
        }
    }

    /// <summary>The lines of the level's legs and what waits at their ends, each but the first switched off until the one before opens it.</summary>
    internal static List<GameObject> BuildLegs(World world, Transform parent, GamePlayManager gpm, GarbageTruck truck, LevelRoute route, GarbageLevelRow level)
    {
        var objectives = new List<GameObject>();
        Vector3 from = TownMap.PlanOf(level).StartPosition;
        Vector3? before = null;
        for (int i = 0; i < level.Legs.Count; i++)
        {
            var leg = level.Legs[i];
            var corners = new List<Vector3>();
            if (before is { } b) corners.Add(b);
            corners.AddRange(leg.Through.Select(LevelLayout.CrossingCentre));
            Vector3 a = LevelLayout.CrossingCentre(leg.Through[^2]), z = LevelLayout.CrossingCentre(leg.Through[^1]);
            Vector3 end = Vector3.Lerp(a, z, leg.At);
            var line = new RouteLine(LevelLayout.LineThrough(from, corners, end));
            Vector3 dir = Vector3.Normalize(z - a);

            bool depot = level.EndsAtDepot && i == level.Legs.Count - 1;
            var objective = depot ? Depot(world, parent, end, dir) : Stop(world, parent, gpm, truck, $"Stop {i + 1}", end, dir);
            // The leg's turns have their signs, shown while the leg is open.
            LevelContent.TurnSigns(world, objective.Transform, LevelLayout.TurnsOf([from, .. corners, end]));
            var follow = objective.AddComponent<RouteLeg>();
            follow.route = route;
            follow.line = line;
            if (i == 0) route.line = line;
            else objective.SetActive(false);
            objectives.Add(objective);
            from = end;
            before = a;
        }

        // Who opens what: from level 4 the truck opens the second stop; before that a stop opens the depot.
        if (objectives.Count > 1)
        {
            var first = objectives[0].GetComponent<GarbageStop>()!;
            if (level.EndsAtDepot) first.opensAfter = objectives[1];
            first.nextText = level.EndsAtDepot ? DepotText : NextStopText;
            truck.nextDestination = objectives[1];
        }
        return objectives;
    }

    /// <summary>A pickup stop: the bags at the kerb on the right, the ring on the road, a civilian at a door with the way to the bin, and the stop's own camera.</summary>
    static GameObject Stop(World world, Transform parent, GamePlayManager gpm, GarbageTruck truck, string name, Vector3 at, Vector3 dir)
    {
        var o = new GameObject(world, name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.LookRotation(dir);
        var stop = o.AddComponent<GarbageStop>();
        stop.gpm = gpm;
        stop.truck = truck;
        stop.canRestPosition = CanRest;
        o.AddComponent<LookAtMe>();

        var ring = Shape(world, "Ring", o.Transform, ShapeKind.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(9f, 0.08f, 9f), StopColor.WithAlpha(0.55f),
            isStatic: false, emissive: true);
        ring.AddComponent<ScalingObject>();
        var post = Shape(world, "Beacon", o.Transform, ShapeKind.Cylinder, new Vector3(TownMap.RoadWidth / 2f + 0.6f, 3f, 0f), new Vector3(0.4f, 6f, 0.4f),
            StopColor.WithAlpha(0.5f), isStatic: false, emissive: true);
        post.AddComponent<ScalingObject>().maxSize = 1.3f;

        // The bags lie on the pavement level with the truck's back, where the arm works.
        float kerb = TownMap.RoadWidth / 2f;
        const float back = -4.3f;
        var pile = new GameObject(world, "Garbage", o.Transform);
        pile.Transform.LocalPosition = new Vector3(kerb + 1.2f, 0f, back);
        foreach (var (x, z, s) in new[] { (0f, 0f, 0.8f), (0.6f, 0.5f, 0.65f), (-0.5f, 0.6f, 0.7f), (0.3f, -0.6f, 0.6f), (0.1f, 0.2f, 0.55f) })
            Shape(world, "Bag", pile.Transform, ShapeKind.Sphere, new Vector3(x, s * 0.45f + (x == 0.1f ? 0.5f : 0f), z), new Vector3(s, s * 0.9f, s), BagColor,
                isStatic: false);
        stop.pile = pile;
        // The stop's can beside the bags: the arm lifts it from the truck's back, where the pickup puts it.
        var can = new GameObject(world, "Trash Can", o.Transform);
        can.Transform.LocalPosition = new Vector3(kerb + 1.0f, 0.6f, back - 1.5f);
        Box(world, "Bin", can.Transform, Vector3.Zero, new Vector3(0.95f, 1.2f, 0.85f), new Color(0.25f, 0.55f, 0.3f), isStatic: false);
        Box(world, "Lid", can.Transform, new Vector3(0f, 0.64f, 0f), new Vector3(1.0f, 0.08f, 0.9f), new Color(0.15f, 0.35f, 0.2f), isStatic: false);
        stop.can = can;

        // The civilian: out of a door on the block side to the truck's back, and home again; laid
        // out afresh where the truck stops.
        var path = new GameObject(world, "Civilian Path", o.Transform);
        stop.civilianPath = path.Transform;
        Vector3[] walk = [new(kerb + 4.5f, 0f, back - 1.2f), new(kerb + 0.5f, 0f, back - 1.2f), new(2.3f, 0f, back - 0.6f)];
        for (int k = 0; k < walk.Length; k++)
            new GameObject(world, "Point " + k, path.Transform).Transform.LocalPosition = walk[k];
        var civilian = TownTraffic.Figure(world, o.Transform, "Civilian", new Color(0.95f, 0.55f, 0.1f));
        civilian.Transform.LocalPosition = walk[0];
        civilian.Transform.Rotation = Rotation.LookRotation(o.Transform.TransformDirection(walk[1] - walk[0]));
        civilian.AddComponent<Animator>();
        var walker = civilian.AddComponent<MyWayPoint>();
        walker.path = path;
        walker.speed = 1.4f;
        walker.minDistance = 0.3f;
        walker.go = false;
        civilian.SetActive(false);
        stop.civilian = civilian;

        // The lift seen from behind the truck, sweeping from the road side to the kerb side.
        var cut = new GameObject(world, "Stop Camera", o.Transform);
        var camera = cut.AddComponent<Camera>();
        camera.Depth = -10f;
        camera.FieldOfView = 55f;
        camera.Background = new Color(0.78f, 0.84f, 0.9f);
        var orbit = cut.AddComponent<CutSceneCamera>();
        orbit.gpm = gpm;
        orbit.focus = at + dir * (back + 0.3f) + new Vector3(0f, 2.6f, 0f);
        orbit.radius = 10f;
        orbit.height = 3.5f;
        orbit.speed = -4f;
        orbit.angle = Rotation.Heading(dir) + 35f;
        cut.SetActive(false);
        stop.cutCamera = cut;
        return o;
    }

    /// <summary>The depot's gate: a final destination point across the road (tag "last") beside a shed with a sign.</summary>
    static GameObject Depot(World world, Transform parent, Vector3 at, Vector3 dir)
    {
        var point = LevelContent.Point(world, parent, "Depot", "last", at, dir, DepotColor);
        float kerb = TownMap.RoadWidth / 2f;
        var shed = Box(world, "Depot Shed", point.Transform, new Vector3(kerb + 5f, 2.5f, 0f), new Vector3(6f, 5f, 10f), new Color(0.5f, 0.52f, 0.55f),
            solid: true, isStatic: false);
        Shape(world, "Door", shed.Transform, ShapeKind.Box, new Vector3(-3.02f, -0.8f, 0f), new Vector3(0.05f, 3.2f, 5f), DepotColor.Scale(0.6f), isStatic: false);
        var sign = new GameObject(world, "Depot Sign", point.Transform);
        sign.Transform.LocalPosition = new Vector3(kerb + 1.5f, 5.8f, 0f);
        var text = sign.AddComponent<WorldText>();
        text.Text = "CITY DEPOT";
        text.Color = DepotColor;
        text.Size = 1.4f;
        return point;
    }
}
