using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Fills the level groups: the snow band and its guidance in levels 1–8, the pickup and the
/// hospital in levels 9 and 10, the route line the autopilot follows, the ploughs on the blades,
/// the distance markers and the beacons.
/// </summary>
public static partial class LevelContent
{
    static readonly Color MarkerColor = new(1f, 0.55f, 0.08f);
    static readonly Color GoalColor = new(0.2f, 0.85f, 0.35f);

    static partial void Fill(LevelBuild build)
    {
        var world = build.World;
        var gpm = build.Gpm;

        foreach (var vehicle in new[] { gpm.player, gpm.quadBike, gpm.Buldozer })
        {
            var blade = vehicle.Transform.Find("Blade")?.GameObject;
            if (blade != null)
            {
                blade.AddComponent<SnowPlow>().gpm = gpm;
                blade.AddComponent<BladeSpray>().gpm = gpm;
                blade.AddComponent<BermBuilder>().bladeWidth = blade.GetComponent<BoxCollider>()!.Size.X;
            }
            AddBeacons(world, vehicle);
        }

        // The session's own marker (hidden from the mode's arrowsHiddenFrom level on).
        gpm.arrows = [.. gpm.arrows, Marker(world, null, "Guidance Arrow", gpm)];

        for (int level = 1; level <= build.Groups.Length && level <= CampaignLevels.Mode.LastLevel; level++)
        {
            var group = build.Group(level);
            var route = new GameObject(world, "Route", group.Transform).AddComponent<LevelRoute>();
            route.line = new RouteLine(LevelLayout.Line(level));
            if (LevelLayout.Shape(level).IsSnowLevel) SnowLevel(world, gpm, group, level, route.line);
            else DestinationLevel(world, gpm, group, level, route);
        }

        // Only the level being played gets its traffic: the others' groups never switch on.
        if (CampaignLevels.Mode.Row(build.ActiveLevel) is { } played)
            TownTraffic.Build(world, played.TrafficPaths, build.Group(played.Level).Transform);

        // A hospital run has no snow to count: its HUD shows no clearing gauge.
        if (CampaignLevels.Mode.Row(build.ActiveLevel) is { IsSnowLevel: false })
            gpm.snowCountSlider.Transform.Parent!.GameObject.SetActive(false);

        if (GameBoot.Options.Autoplay)
            new GameObject(world, "Autopilot").AddComponent<Autopilot>().gpm = gpm;
    }

    static void SnowLevel(World world, GamePlayManager gpm, GameObject group, int level, RouteLine line)
    {
        var target = new GameObject(world, "Snow Target", group.Transform);
        var remaining = target.AddComponent<RemainingSnowTarget>();
        remaining.gpm = gpm;
        target.AddComponent<LookAtMe>();
        var field = new GameObject(world, "Snow", group.Transform).AddComponent<SnowField>();
        field.level = level;
        field.target = remaining;
        field.vehicles = [gpm.player, gpm.quadBike, gpm.Buldozer];
        // The bulldozer's streets lie under the deepest snow.
        if (LevelLayout.Shape(level).Vehicle == VehicleKind.Bulldozer) field.depth = 1.0f;
        // Where the session hides its own marker, the level brings one of its own.
        if (level >= gpm.mode.ArrowsHiddenFrom) Marker(world, group.Transform, "Level Arrow", gpm);
        ChasingSign(world, group.Transform, line);
        if (level == GameConstants.activeLevel) TurnSigns(world, group.Transform, level); // the others stay switched off
    }

    /// <summary>
    /// At every turn of the route, a board across the crossing that faces the driver coming up to
    /// it, with an arrow the way the route turns: the way reads before the turn, not after it.
    /// </summary>
    internal static void TurnSigns(World world, Transform parent, int level) => TurnSigns(world, parent, LevelLayout.Turns(level));

    /// <summary>
    /// A turn sign at each of <paramref name="turns"/> (the crossing, the way in and the way out)
    /// that turns, beside a way <paramref name="kerb"/> metres either side of its middle (the
    /// town's roads unless told); the signs made, in order.
    /// </summary>
    internal static List<GameObject> TurnSigns(World world, Transform parent, IEnumerable<(Vector3 Crossing, Vector3 In, Vector3 Out)> turns, float kerb = TownMap.RoadWidth / 2f)
    {
        var signs = new List<GameObject>();
        foreach (var (crossing, into, outOf) in turns)
        {
            Vector3 right = new(into.Z, 0f, -into.X);
            float turn = Vector3.Dot(outOf, right);
            if (MathF.Abs(turn) < 0.5f) continue; // straight on
            var sign = new GameObject(world, "Turn Sign", parent);
            signs.Add(sign);
            // On the far corner of the crossing, on the outside of the turn: straight ahead of the
            // driver coming up to it, and off the road, where nothing drives through it.
            Vector3 outside = right * (turn > 0f ? -1f : 1f);
            sign.Transform.Position = (crossing + into * (kerb + 2f) + outside * (kerb + 2.2f)) with { Y = TownMap.GroundY };
            sign.Transform.Rotation = Rotation.LookRotation(-into);
            SignPost(world, sign.Transform, 2.6f, 0.18f);
            Builders.Box(world, "Board", sign.Transform, new Vector3(0f, 3.0f, 0f), new Vector3(3.2f, 1.3f, 0.12f), new Color(0.08f, 0.1f, 0.14f), solid: true);
            // Seen from the front the board's +X is the driver's left, so a right turn points to −X.
            float way = turn > 0f ? -1f : 1f;
            Builders.Shape(world, "Shaft", sign.Transform, Shape.Box, new Vector3(-0.25f * way, 3.0f, 0.08f), new Vector3(1.7f, 0.3f, 0.04f),
                MarkerColor, emissive: true);
            foreach (float tilt in new[] { 40f, -40f })
            {
                var head = Builders.Shape(world, "Head", sign.Transform, Shape.Box, new Vector3(0.75f * way, 3.0f + (tilt > 0 ? 0.22f : -0.22f) * way, 0.09f),
                    new Vector3(0.8f, 0.3f, 0.04f), MarkerColor, emissive: true);
                head.Transform.LocalRotation = Rotation.Euler(0f, 0f, -tilt);
            }
        }
        return signs;
    }

    static void DestinationLevel(World world, GamePlayManager gpm, GameObject group, int level, LevelRoute route)
    {
        var line = route.line;
        if (level == GameConstants.activeLevel) TurnSigns(world, group.Transform, level);
        Vector3 pickupAt = LevelLayout.PickupPoint(level);
        route.pickupAt = line.Project(pickupAt, 0f, line.Length);
        Vector3 pickupDir = line.DirectionAt(route.pickupAt);
        Vector3 hospitalAt = LevelLayout.HospitalPoint(level);
        Vector3 hospitalDir = line.DirectionAt(line.Length);

        var hospital = Point(world, group.Transform, "Hospital Point", "last", hospitalAt, hospitalDir, GoalColor);
        hospital.SetActive(false);

        var pickup = Point(world, group.Transform, "Pickup Point", "Start", pickupAt, pickupDir, MarkerColor);
        var dp = pickup.GetComponent<DestinationPoint>()!;
        dp.nextDestination = hospital;
        // The patient waits at the kerb and is carried off when the cut-scene starts.
        Vector3 kerb = pickupAt + new Vector3(pickupDir.Z, 0f, -pickupDir.X) * (TownMap.RoadWidth / 2f + 1.2f);
        var patient = new GameObject(world, "Patient", group.Transform);
        patient.Transform.Position = kerb;
        var body = Builders.Shape(world, "Body", patient.Transform, Shape.Cylinder, new Vector3(0f, 0.85f, 0f), new Vector3(0.5f, 1.3f, 0.5f), new Color(0.3f, 0.45f, 0.8f), isStatic: false);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.3f, 0.5f);
        Builders.Shape(world, "Head", patient.Transform, Shape.Sphere, new Vector3(0f, 1.75f, 0f), new Vector3(0.4f, 0.4f, 0.4f), new Color(0.95f, 0.8f, 0.65f), isStatic: false);
        dp.objHide = patient;

        // The cut-scene's camera: not under the pickup, which switches itself off. It sits below
        // the gameplay camera, so it is the one drawn exactly while that camera is off.
        var cut = new GameObject(world, "Pickup Camera", group.Transform);
        var camera = cut.AddComponent<Camera>();
        camera.Depth = -10f;
        camera.FieldOfView = 50f;
        var orbit = cut.AddComponent<CutSceneCamera>();
        orbit.gpm = gpm;
        orbit.focus = pickupAt + new Vector3(0f, 1.2f, 0f);

        Marker(world, group.Transform, "Level Arrow", gpm);
    }

    /// <summary>A destination point: a trigger across the road, with a pulsing ring and a beacon post.</summary>
    internal static GameObject Point(World world, Transform parent, string name, string tag, Vector3 at, Vector3 dir, Color color)
    {
        var o = new GameObject(world, name, parent) { Tag = tag };
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.LookRotation(dir);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(TownMap.RoadWidth, 4f, 6f);
        trigger.Center = new Vector3(0f, 2f, 0f);
        o.AddComponent<DestinationPoint>();
        o.AddComponent<LookAtMe>();
        var ring = Builders.Shape(world, "Ring", o.Transform, Shape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(7f, 0.08f, 7f), color.WithAlpha(0.6f), isStatic: false, emissive: true);
        ring.AddComponent<ScalingObject>();
        var post = Builders.Shape(world, "Beacon", o.Transform, Shape.Cylinder, new Vector3(0f, 4f, 0f), new Vector3(0.5f, 8f, 0.5f), color.WithAlpha(0.5f), isStatic: false, emissive: true);
        var pulse = post.AddComponent<ScalingObject>();
        pulse.maxSize = 1.3f;
        return o;
    }

    /// <summary>
    /// A distance marker tagged "arrow" that floats above the vehicle being driven, with its
    /// "Targets: N M" label on the HUD. Its label stays empty while its level is not played.
    /// </summary>
    internal static GameObject Marker(World world, Transform? parent, string name, GamePlayManager gpm)
    {
        var o = new GameObject(world, name, parent) { Tag = "arrow" };
        o.AddComponent<MarkerMount>().gpm = gpm; // moves first, then the marker turns
        var look = o.AddComponent<MyLookAt>();
        Builders.Shape(world, "Shaft", o.Transform, Shape.Box, new Vector3(0f, 0f, -0.22f), new Vector3(0.26f, 0.14f, 1.05f), MarkerColor, isStatic: false, emissive: true);
        var head = Builders.Shape(world, "Head", o.Transform, Shape.Box, new Vector3(0f, 0f, 0.42f), new Vector3(0.64f, 0.14f, 0.64f), MarkerColor, isStatic: false, emissive: true);
        head.Transform.LocalRotation = Rotation.Euler(0f, 45f, 0f);
        look.distTxt = Builders.Text(gpm.mainCanvas.Transform, name + " Distance", "", RectTransform.Anchors.Top, 0f, 175f, 520f, 60f, 44f,
            new Color(1f, 0.85f, 0.4f));
        return o;
    }

    /// <summary>A road sign beside the start with three chevrons that light in turn, along the way to go.</summary>
    static void ChasingSign(World world, Transform parent, RouteLine line)
    {
        Vector3 at = line.PointAt(14f);
        Vector3 dir = line.DirectionAt(14f);
        Vector3 right = new(dir.Z, 0f, -dir.X);
        var sign = new GameObject(world, "Chasing Sign", parent);
        sign.Transform.Position = at + right * (TownMap.RoadWidth / 2f + 1.5f);
        // The board faces the oncoming driver (its +Z towards them); its chevrons sit on that face
        // and point across it, to the road's side.
        sign.Transform.Rotation = Rotation.LookRotation(-dir);
        SignPost(world, sign.Transform, 2.4f, 0.15f);
        Builders.Box(world, "Board", sign.Transform, new Vector3(0f, 2.7f, 0f), new Vector3(2.6f, 1.0f, 0.12f), new Color(0.08f, 0.1f, 0.14f), solid: true);
        var anim = sign.AddComponent<DirectionArrowAnim>();
        for (int i = 0; i < 3; i++)
        {
            var chevron = Builders.Shape(world, "Chevron" + (i + 1), sign.Transform, Shape.Box, new Vector3(0.8f - 0.8f * i, 2.7f, 0.08f),
                new Vector3(0.5f, 0.7f, 0.04f), MarkerColor, isStatic: false, emissive: true);
            anim.Arrows.Add(chevron);
        }
    }

    /// <summary>A sign's post, as solid as it looks.</summary>
    static void SignPost(World world, Transform sign, float height, float thickness)
    {
        var post = Builders.Shape(world, "Post", sign, Shape.Cylinder, new Vector3(0f, height / 2f, 0f), new Vector3(thickness, height, thickness), new Color(0.4f, 0.4f, 0.42f));
        post.AddComponent<BoxCollider>().Size = new Vector3(thickness, height, thickness);
    }

    /// <summary>Two flashing roof lights on a vehicle, alternating.</summary>
    static void AddBeacons(World world, GameObject vehicle)
    {
        // On the highest part of the body (the cab roof of the tractor, the seat of the quad bike).
        float top = 1f, halfWidth = 0.5f;
        Vector3 over = Vector3.Zero;
        foreach (var child in vehicle.Transform.Children)
        {
            var r = child.GameObject.GetComponent<MeshRenderer>();
            if (r == null || child.Name.StartsWith("Beacon", StringComparison.Ordinal)) continue;
            float y = child.LocalPosition.Y + r.Size.Y / 2f;
            if (y <= top) continue;
            top = y;
            over = child.LocalPosition;
            halfWidth = MathF.Max(0.25f, r.Size.X * 0.35f);
        }
        var rig = new GameObject(world, "Beacons", vehicle.Transform);
        var fx = rig.AddComponent<BackLightsEffect>();
        foreach (var (side, list) in new[] { (-1f, fx.firstLights), (1f, fx.secondLights) })
        {
            var lamp = Builders.Shape(world, side < 0 ? "Beacon L" : "Beacon R", rig.Transform, Shape.Box, new Vector3(over.X + side * halfWidth, top + 0.1f, over.Z),
                new Vector3(0.22f, 0.18f, 0.22f), new Color(1f, 0.6f, 0.05f), isStatic: false, emissive: true);
            var light = lamp.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Color = new Color(1f, 0.6f, 0.1f);
            light.Range = 6f;
            light.Intensity = 1.5f;
            list.Add(light);
        }
    }
}
