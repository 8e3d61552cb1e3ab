using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;
using static Snowline.Game.Builders;
using ShapeKind = Snowline.Engine.Shape;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game;

/// <summary>
/// The wilderness: a snowy forest at moonrise where the player is a wolf. The wolf is moved by the
/// vehicle controller on its body (four ray wheels, not drawn) and acted by its
/// <see cref="AnimationLoader"/>; the level's rabbits, bears and howling spots come from its row
/// of <see cref="WildernessLevels"/>, on the trails of <see cref="WildernessMap"/>.
/// </summary>
public static partial class WildernessScene
{
    public const string Name = WildernessLevels.SceneName;

    /// <summary>Bears meet only the wolf's layer: whatever else they brush against, no contact counts a scratch.</summary>
    public const int BearLayer = 8, WolfLayer = 9;

    static readonly Color TrailColor = new(0.8f, 0.83f, 0.88f);
    static readonly Color RockColor = new(0.45f, 0.46f, 0.5f);
    static readonly Color MoonGlow = new(0.75f, 0.85f, 1f);

    [Scene(Name)]
    internal static void Build(World world)
    {
        var mode = WildernessLevels.Mode;
        var level = mode.Enter();
        world.Input.Mode = GameInputModes.Wolf;
        // The wolf is the session's "player" object, which the markers follow.
        GameConstants.activeCharacter = 1;

        for (int layer = 0; layer < PhysicsWorld.LayerCount; layer++)
            world.Physics.SetLayersMeet(BearLayer, layer, layer == WolfLayer);
        // A wolf standing its ground is held still, and so is a bear pressed against it: their
        // contact must still last, so that scratches count and the bear attacks once per contact.
        world.Physics.SetKinematicContactsReported(BearLayer, WolfLayer, true);
        BuildForest(world);
        var (wolf, loader, health) = BuildWolf(world);
        var camera = BuildCamera(world, wolf);
        PawPrints(world, wolf);

        var gpm = SessionKit.Open(world, new SessionPlan
        {
            Mode = mode,
            Player = wolf,
            Camera = camera,
            Hud = (hud, gpm) => BuildHud(world, hud, gpm, loader, health),
        });
        loader.gpm = gpm;
        // A wolf may run out of strength as well as time: the hint says which.
        if (gpm.levelFailPanel.Transform.Find("Card/Title")?.GameObject.GetComponent<Label>() is { } failTitle) failTitle.Text = "Level Failed!";
        var fall = wolf.AddComponent<WolfFall>();
        fall.wolf = loader;
        fall.health = health;
        fall.failHint = Builders.CardOf(gpm.levelFailPanel).Find("Hint")!.GameObject.GetComponent<Label>()!;

        var content = new GameObject(world, "Level" + level.Level);
        var target = new GameObject(world, "Objective Target", content.Transform).AddComponent<ObjectiveTarget>();
        foreach (var rabbit in level.Rabbits) target.rabbits.Add(BuildRabbit(world, content.Transform, rabbit, gpm, loader));
        foreach (var at in level.Bears) target.bears.Add(BuildBear(world, content.Transform, at, gpm, wolf, level.BearRange));
        foreach (var at in level.Spots) target.spots.Add(BuildHowlingSpot(world, content.Transform, at, gpm));
        if (world.FindObjectOfType<BearStrength>() is { } strength) strength.bears.AddRange(target.bears);
        target.gpm = gpm;
        target.GameObject.AddComponent<LookAtMe>();
        // Under the health gauge: the way along the trails to the objective, and how far it is.
        var guide = WayGuide.Build(gpm.mainCanvas.Transform, 40, 165);
        guide.player = () => wolf.Transform;
        guide.way = TrailTo(wolf.Transform, target);
        guide.playing = () => camera.ActiveInHierarchy;
        guide.showDistance = true;
        TrailSigns.Build(world, content.Transform).way = guide.way;

        var marker = LevelContent.Marker(world, null, "Guidance Arrow", gpm);
        // Over the wolf's back, below the countdown in the chase camera's view.
        marker.GetComponent<MarkerMount>()!.offset = new Vector3(0f, 3.2f, 0f);
        gpm.arrows = [marker];

        if (GameBoot.Options.Autoplay)
        {
            var pilot = new GameObject(world, "Autopilot").AddComponent<WolfAutopilot>();
            pilot.gpm = gpm;
            pilot.wolf = loader;
            pilot.target = target;
        }
    }

    // ------------------------------------------------------------ the forest

    static void BuildForest(World world)
    {
        var root = new GameObject(world, "Forest");
        SnowGround(world, root.Transform, "Ground", Vector3.Zero, new Vector2(WildernessMap.HalfWidth * 2f + 60f, WildernessMap.HalfLength * 2f + 60f));
        foreach (var (from, to) in WildernessMap.Trails)
        {
            Vector3 a = WildernessMap.Nodes[from], b = WildernessMap.Nodes[to];
            Vector3 d = b - a;
            var trail = Shape(world, $"Trail {from}{to}", root.Transform, ShapeKind.Box, (a + b) / 2f + new Vector3(0f, 0.01f, 0f),
                new Vector3(WildernessMap.TrailWidth, 0.02f, d.Length() + WildernessMap.TrailWidth), TrailColor);
            trail.Transform.LocalRotation = Rotation.Euler(0f, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0f);
        }

        // Firs on a jittered grid, kept off the trails and the clearings, a few rocks between them.
        var clearings = WildernessMap.Clearings.ToArray();
        var trees = new GameObject(world, "Trees", root.Transform);
        const float spacing = 10f;
        int i = 0;
        for (float x = -WildernessMap.HalfWidth; x <= WildernessMap.HalfWidth; x += spacing)
        for (float z = -WildernessMap.HalfLength; z <= WildernessMap.HalfLength; z += spacing)
        {
            i++;
            var p = new Vector3(x + (Hash(i, 1) - 0.5f) * spacing * 0.8f, 0f, z + (Hash(i, 2) - 0.5f) * spacing * 0.8f);
            if (WildernessMap.DistanceToTrail(p) < WildernessMap.TrailClearance) continue;
            if (clearings.Any(c => Vector3.Distance(c, p) < WildernessMap.ClearingRadius)) continue;
            if (Vector3.Distance(p, WildernessMap.Start) < 12f) continue;
            if (Hash(i, 3) < 0.12f)
            {
                float s = 1.2f + Hash(i, 4) * 1.6f;
                Box(world, "Rock", trees.Transform, p + new Vector3(0f, s * 0.35f, 0f), new Vector3(s * 1.3f, s * 0.7f, s), RockColor, solid: true,
                    heading: Hash(i, 5) * 90f);
                continue;
            }
            Tree(world, trees.Transform, p, 6f + Hash(i, 6) * 5f);
        }

        // The moon low over the north end of the forest, far beyond the fog.
        Shape(world, "Moon", root.Transform, ShapeKind.Sphere, new Vector3(-60f, 95f, 330f), new Vector3(28f, 28f, 28f), new Color(0.95f, 0.97f, 1f), emissive: true);
    }

    // A fixed pseudo-random number 0..1 for a tree and a purpose, so every build grows the same forest.
    static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    // ------------------------------------------------------------ the wolf

    static (GameObject Wolf, AnimationLoader Loader, PlayerHealth Health) BuildWolf(World world)
    {
        var root = new GameObject(world, "Wolf") { Tag = "Player", Layer = WolfLayer };
        root.Transform.Position = WildernessMap.Start + new Vector3(0f, 0.05f, 0f);
        root.Transform.Rotation = Rotation.Euler(0f, WildernessMap.StartHeading, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 90f;
        body.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        body.AngularDrag = 2f;
        body.IsKinematic = true;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(0.8f, 0.85f, 1.9f);
        hull.Center = new Vector3(0f, 0.78f, 0.15f);

        var controller = root.AddComponent<VehicleController>();
        controller.driver = PlayerDriver.Instance;
        controller.topSpeed = AnimationLoader.WalkSpeed;
        controller.reverseTopSpeed = 12f;
        controller.motorForce = 1500f;
        controller.brakeForce = 2400f;
        controller.maxSteerAngle = 42f;
        controller.highSpeedSteerAngle = 26f;
        controller.steerSpeed = 220f;
        controller.friction = 1.3f;
        // Stiff enough that the paws rest on the snow, not in it.
        controller.spring = body.Mass * 30f;
        controller.damper = body.Mass * 3f;
        controller.uprightTorque = 4000f;
        controller.wheels =
        [
            Paw(new Vector3(-0.3f, 0.47f, 0.6f), steered: true),
            Paw(new Vector3(0.3f, 0.47f, 0.6f), steered: true),
            Paw(new Vector3(-0.3f, 0.47f, -0.55f), steered: false),
            Paw(new Vector3(0.3f, 0.47f, -0.55f), steered: false),
        ];

        var model = WolfModel(world, root.Transform);
        var loader = root.AddComponent<AnimationLoader>();
        loader.wolf = model;
        var health = root.AddComponent<PlayerHealth>();
        root.AddComponent<WolfKeys>().wolf = loader;
        return (root, loader, health);
    }

    // The forest's snow takes the wolf's prints; it does not slow the wolf, whose pace is its gait's.
    static void PawPrints(World world, GameObject wolf)
    {
        var snow = new GameObject(world, "Forest Snow");
        var surface = snow.AddComponent<SnowSurface>();
        surface.everywhere = 0.3f;
        var prints = snow.AddComponent<SnowTracks>();
        prints.surface = surface;
        prints.vehicles = [wolf.GetComponent<VehicleController>()!];
        prints.prints = true;
        prints.most = 500;
        prints.snowColor = Builders.Snow;
        prints.snowTrack = Builders.Snow.Scale(0.72f);
    }

    // The controller's rays under the paws: they carry the body, the legs only look as if they do.
    static VehicleWheel Paw(Vector3 mount, bool steered) => new()
    {
        localPosition = mount,
        radius = 0.3f,
        suspensionLength = 0.25f,
        steered = steered,
        driven = true,
    };

    // The night closes in sooner among the trees than in town.
    static readonly CameraView ForestView = new(190f, 35f, 180f, new Color(0.16f, 0.2f, 0.32f));

    static GameObject BuildCamera(World world, GameObject follow)
    {
        // High enough to see over the wolf's back to what lies ahead of it.
        var o = SceneCamera.Chase(world, follow, ForestView, distance: 7.5f, height: 4.6f, lookHeight: 0.9f);
        Snowfall(world, o.Transform, 90f);

        // Moonlight: cool and low, with enough ambient light that the fur still reads.
        var moon = new GameObject(world, "Moonlight");
        moon.Transform.Rotation = Rotation.Euler(38f, 25f, 0f);
        var light = moon.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(0.78f, 0.84f, 1f);
        light.Ambient = new Color(0.42f, 0.46f, 0.6f);
        return o;
    }

    // ------------------------------------------------------------ the wild animals and the spots

    /// <summary>A fleeing rabbit outpaces a walking wolf (5.5 m/s) and is caught by a running one (7.5 m/s).</summary>
    public const float RabbitSpeed = 6.5f;

    static RabitAnimator BuildRabbit(World world, Transform parent, WildernessMap.Rabbit plan, GamePlayManager gpm, AnimationLoader wolf)
    {
        var o = new GameObject(world, "Rabbit", parent);
        o.Transform.Position = plan.At;
        o.Transform.Rotation = Rotation.LookRotation((plan.FleePath[0] - plan.At) with { Y = 0f });
        // Moved along its path by code; a solid body the wolf cannot walk through, inside the
        // larger trigger the wolf stands in to scratch it. The body stays below the look-out's eye.
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4.5f, 3f, 4.5f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        var solid = o.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.55f, 0.7f, 0.85f);
        solid.Center = new Vector3(0f, 0.35f, 0f);
        var animator = o.AddComponent<Animator>();
        RabbitModel(world, o.Transform, animator);
        var path = SplinePath.Create(world, "Flee Path", [plan.At, .. plan.FleePath], closed: false, parent);
        var flee = o.AddComponent<SplineFollower>();
        flee.Path = path;
        flee.Speed = RabbitSpeed;
        flee.End = PathEnd.Once;
        flee.PlayOnStart = false;
        var rabbit = o.AddComponent<RabitAnimator>();
        rabbit.gpm = gpm;
        rabbit.wolf = wolf;
        var eye = new GameObject(world, "Detector", o.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.2f);
        eye.AddComponent<PlayerDetect>();
        return rabbit;
    }

    static BearAnimator BuildBear(World world, Transform parent, Vector3 at, GamePlayManager gpm, GameObject wolf, float range)
    {
        var o = new GameObject(world, "Bear", parent) { Layer = BearLayer };
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.LookRotation((WildernessMap.Start - at) with { Y = 0f });
        // The body floats clear of the ground, keeps off the trees and meets only the wolf's layer,
        // so the only thing it ever touches is the wolf: its hit counting listens to every contact.
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 320f;
        body.UseGravity = false;
        body.Drag = 8f;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var hull = o.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.5f, 1.1f, 2.6f);
        hull.Center = new Vector3(0f, 1.0f, 0.1f);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 4.6f;
        agent.Radius = 1.6f;
        agent.Height = 2.2f;
        agent.AngularSpeed = 300f;
        agent.CellSize = 1f;
        var animator = o.AddComponent<Animator>();
        BearModel(world, o.Transform, animator);
        var bear = o.AddComponent<BearAnimator>();
        bear.targetWolf = wolf;
        bear.gpm = gpm;
        bear.maxRange = range;
        return bear;
    }

    /// <summary>A howling spot: a moonlit clearing with a rock at its edge, the trigger over the clearing.</summary>
    static WolfHawl BuildHowlingSpot(World world, Transform parent, Vector3 at, GamePlayManager gpm)
    {
        var o = new GameObject(world, "Howling Spot", parent);
        o.Transform.Position = at;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(9f, 4f, 9f);
        trigger.Center = new Vector3(0f, 2f, 0f);
        var ring = Shape(world, "Moonlight", o.Transform, ShapeKind.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(9f, 0.06f, 9f), MoonGlow.WithAlpha(0.55f),
            isStatic: false, emissive: true);
        ring.AddComponent<ScalingObject>();
        var rock = Box(world, "Howling Rock", o.Transform, new Vector3(5.8f, 0.9f, 1.5f), new Vector3(2.6f, 1.8f, 2.2f), RockColor, solid: true, heading: 20f);
        Shape(world, "Snow", rock.Transform, ShapeKind.Box, new Vector3(0f, 0.95f, 0f), new Vector3(2.4f, 0.15f, 2f), Snow);
        var beam = Shape(world, "Beam", o.Transform, ShapeKind.Cylinder, new Vector3(0f, 6f, 0f), new Vector3(0.6f, 12f, 0.6f), MoonGlow.WithAlpha(0.35f),
            isStatic: false, emissive: true);
        beam.AddComponent<ScalingObject>().maxSize = 1.4f;
        var spot = o.AddComponent<WolfHawl>();
        spot.gpm = gpm;
        return spot;
    }

    // ------------------------------------------------------------ HUD

    static readonly Color ControlBack = new(0.2f, 0.22f, 0.26f, 0.8f);

    /// <summary>The way along the trails from the wolf to the current objective, laid again when either has moved on.</summary>
    static Func<RouteLine?> TrailTo(Transform wolf, ObjectiveTarget target)
    {
        RouteLine? line = null;
        Vector3 laidFrom = default, laidTo = default;
        return () =>
        {
            if (target.Current == null) return null;
            Vector3 here = wolf.Position with { Y = 0f }, there = target.Transform.Position with { Y = 0f };
            if (line == null || Vector3.Distance(there, laidTo) > 4f || Vector3.Distance(here, laidFrom) > 25f)
            {
                var points = WildernessMap.Route(here, there);
                points.Insert(0, here);
                line = new RouteLine(points);
                (laidFrom, laidTo) = (here, there);
            }
            return line;
        };
    }

    static void BuildHud(World world, Transform hud, GamePlayManager gpm, AnimationLoader loader, PlayerHealth health)
    {
        var (_, slider) = Gauge(hud, "HealthGauge", "Health", 40, new Color(0.08f, 0.12f, 0.2f, 0.75f), health.startingHealth, new Color(0.9f, 0.3f, 0.25f));
        health.healthSlider = slider;
        // The session counts snow nowhere here, but its gauge slot must hold something.
        gpm.snowCountSlider = slider;
        BuildBearStrength(world, hud, health.GameObject);

        Button(hud, "PauseButton", "II", A.TopRight, -40, 40, 120, 120, new Color(0.15f, 0.2f, 0.3f, 0.85f), 56f)
            .Bind(gpm, nameof(GamePlayManager.pauseGame));

        var controlsObject = Cover(hud, "DrivingControls");
        var controls = controlsObject.AddComponent<OnScreenDrivingControls>();
        var walk = Button(controlsObject.Transform, "GasPedal", "WALK", A.BottomRight, -60, -60, 200, 260, new Color(0.2f, 0.6f, 0.3f, 0.85f));
        var back = Button(controlsObject.Transform, "BrakePedal", "BACK", A.BottomRight, -290, -60, 200, 200, new Color(0.55f, 0.3f, 0.2f, 0.85f), 40f);
        Hold(walk, controls, "gas");
        Hold(back, controls, "brake");
        // Shown with the steering as the on-screen controls setting says.
        controls.pedals = [walk.GameObject, back.GameObject];
        var steer = Cover(controlsObject.Transform, "SteerButtons");
        Hold(Button(steer.Transform, "SteerLeft", "<", A.BottomLeft, 60, -60, 200, 200, ControlBack, 90f), controls, "left");
        Hold(Button(steer.Transform, "SteerRight", ">", A.BottomLeft, 290, -60, 200, 200, ControlBack, 90f), controls, "right");
        controls.steerButtons = steer;

        var attack = Action(world, hud, "AttackButton", "ATTACK", GameActions.Attack, -60, -350, new Color(0.75f, 0.2f, 0.18f, 0.88f));
        attack.BindDown(loader, nameof(AnimationLoader.scratch)).BindUp(loader, nameof(AnimationLoader.notScratch));
        var eat = Action(world, hud, "EatButton", "EAT", GameActions.Eat, -290, -290, new Color(0.7f, 0.5f, 0.15f, 0.88f));
        eat.BindDown(loader, nameof(AnimationLoader.eat)).BindUp(loader, nameof(AnimationLoader.notEat));
        // Run and howl stand above the mission dialog's place at the bottom centre, which they
        // covered while it showed.
        var run = Action(world, hud, "RunButton", "RUN", GameActions.Run, -520, -360, new Color(0.2f, 0.45f, 0.75f, 0.88f));
        run.BindDown(loader, nameof(AnimationLoader.run)).BindUp(loader, nameof(AnimationLoader.idle));
        run.GameObject.SetActive(false);
        loader.runbutton = run.GameObject;
        var howl = Action(world, hud, "HowlButton", "HOWL", GameActions.Howl, -520, -520, new Color(0.45f, 0.35f, 0.65f, 0.88f));
        howl.BindDown(loader, nameof(AnimationLoader.Howl)).BindUp(loader, nameof(AnimationLoader.notHowl));
        howl.GameObject.SetActive(false);
        gpm.howlButton = howl.GameObject;
    }

    // Under the health gauge and the way guide below it.
    const float BearGaugeY = 310f;

    /// <summary>The fought bear's strength, under the wolf's health and the way guide, shown while a bear is on the wolf.</summary>
    static void BuildBearStrength(World world, Transform hud, GameObject wolf)
    {
        var (back, bar) = Gauge(hud, "BearGauge", "Bear", BearGaugeY, new Color(0.2f, 0.1f, 0.06f, 0.78f), BearAnimator.HitsToKill, new Color(0.85f, 0.55f, 0.2f));
        var count = Text(back.Transform, "Left", "", A.TopRight, -24, 12, 300, 40, 30f, new Color(1f, 0.86f, 0.6f), TextAlign.Right);
        var strength = new GameObject(world, "Bear Strength").AddComponent<BearStrength>();
        strength.wolf = wolf;
        strength.gauge = back.GameObject;
        strength.bar = bar;
        strength.count = count;
        back.GameObject.SetActive(false);
    }

    /// <summary>A gauge at the top left: a caption over a full bar that shows a value from 0 to <paramref name="full"/>.</summary>
    static (Image Back, Slider Bar) Gauge(Transform hud, string name, string caption, float y, Color back, float full, Color fill)
    {
        var plate = Image(hud, name, A.TopLeft, 40, y, 520, 110, back, 20f);
        plate.RaycastTarget = false;
        Text(plate.Transform, "Caption", caption, A.TopLeft, 24, 12, 200, 40, 32f, align: TextAlign.Left);
        var bar = Element(plate.Transform, "Slider", A.Bottom, 0, -18, 470, 34).AddComponent<Slider>();
        bar.MinValue = 0f;
        bar.MaxValue = full;
        bar.Value = full;
        bar.Interactable = false;
        bar.ShowHandle = false;
        bar.FillColor = fill;
        return (plate, bar);
    }

    static Button Action(World world, Transform hud, string name, string text, InputAction key, float x, float y, Color color)
    {
        var b = Button(hud, name, text, A.BottomRight, x, y, 200, 130, color, 40f);
        Text(b.Transform, "Key", "", A.Bottom, 0, -8, 190, 32, 26f, new Color(1f, 1f, 1f, 0.75f)).GameObject.AddComponent<KeyCaption>().action = key;
        b.Transform.Find("Text")!.GameObject.GetComponent<RectTransform>()!.At(A.Center, 0, -12, 190, 60);
        return b;
    }
}
