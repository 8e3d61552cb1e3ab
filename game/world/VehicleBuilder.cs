/*
 * Assembles three drivable vehicles with snow blades from engine components and simple shapes.
 * Tractor, QuadBike and Bulldozer each pass a design to Chassis, which creates the root, its
 * physics, the controller and the blade; they then add the engine sound, make four wheels, hand
 * these to the controller and hang the painted shapes on the root. Chassis must run first, because
 * the later steps need its root or controller, and it leaves the wheels for its caller to assign.
 * No state is kept between calls. Lengths are in the root's space, with the front at +Z and wheels
 * marked right at +X.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The vehicles of the town: the body every vehicle shares (a tagged root with a rigid body, a box
/// collider, a controller, a blade and its spray), ray wheels, and the campaign's three vehicles.
/// Heavy vehicles differ by their numbers, not by code.
/// </summary>
public static class VehicleBuilder
{
    /// <summary>Numbers that make a vehicle: body, wheels, blade and driving feel.</summary>
    internal sealed record VehicleDesign(string Name, float Mass, Vector3 BodySize, float BodyBottom, float TopSpeed, float MotorForce, float BrakeForce,
        float SteerLock, float SteerLockFast, float Friction, Vector3 BladeCentre, Vector3 BladeSize, float CentreOfMassHeight);

    /// <summary>
    /// BodyBottom has to stay above the highest wheel mount: 1.0 here against 0.95 for the rear
    /// wheels. The blade, 3.4 wide, reaches 1.7 to each side, past the rear tyres' outer faces at
    /// 1.4, so the wheels follow inside the cleared strip.
    /// </summary>
    static readonly VehicleDesign TractorDesign = new("Tractor", 2600f, new(2.1f, 1.7f, 4.0f), 1.0f, 42f, 10000f, 16000f, 34f, 10f, 1.1f,
        new(0f, 0.45f, 2.75f), new(3.4f, 1.0f, 0.35f), 0.7f);
    /// <summary>
    /// The lightest design has the most motor force for its mass, 2600 / 420 or about 6.2, against
    /// about 3.8 for the tractor and 3.3 for the bulldozer. Its hull starts at 0.55, just above the
    /// rear mounts at 0.5.
    /// </summary>
    static readonly VehicleDesign QuadDesign = new("Quad Bike", 420f, new(1.2f, 0.8f, 2.0f), 0.55f, 58f, 2600f, 3200f, 32f, 8f, 1.05f,
        new(0f, 0.3f, 1.55f), new(2.2f, 0.6f, 0.25f), 0.45f);
    /// <summary>
    /// The hull starts at 0.75, just above the mounts at 0.7. The blade's lower edge is at 0.6 -
    /// 0.7 = -0.1, slightly under the root's origin.
    /// </summary>
    static readonly VehicleDesign BulldozerDesign = new("Bulldozer", 9000f, new(3.0f, 2.4f, 4.6f), 0.75f, 24f, 30000f, 50000f, 30f, 14f, 1.2f,
        new(0f, 0.6f, 3.3f), new(4.4f, 1.4f, 0.45f), 0.8f);

    /// <summary>How far past each end of its steel the blade gathers snow, metres.</summary>
    internal const float BladeReach = 0.5f;

    /// <summary>The body every vehicle shares: a tagged root with a rigid body, a box collider, a controller, a blade and a spray.</summary>
    internal static (GameObject Root, VehicleController Controller, GameObject Spray) Chassis(World world, Transform parent, VehicleDesign design)
    {
        // The tag and layer go on the root only; the blade below gets a tag of its own, which lets
        // a lookup by tag tell the two colliders apart.
        var root = new GameObject(world, design.Name, parent) { Tag = "Player", Layer = GameLayers.Player };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = design.Mass;
        // Set by hand well below the hull's middle, 0.7 against 1.85 for the tractor, because a
        // low centre of mass resists tipping over in turns.
        body.CenterOfMass = new Vector3(0f, design.CentreOfMassHeight, 0f);
        body.AngularDrag = 0.5f;
        // The collider sits above the wheels' mount points, so the wheel rays start outside it.
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = design.BodySize;
        // Half the height is added because Center is the middle of the box: for the tractor 1.0 +
        // 1.7 / 2 = 1.85, so the hull spans 1.0 to 2.7.
        hull.Center = new Vector3(0f, design.BodyBottom + design.BodySize.Y / 2f, 0.1f);

        var controller = root.AddComponent<VehicleController>();
        controller.driver = PlayerDriver.Instance;
        controller.topSpeed = design.TopSpeed;
        controller.motorForce = design.MotorForce;
        controller.brakeForce = design.BrakeForce;
        controller.maxSteerAngle = design.SteerLock;
        controller.highSpeedSteerAngle = design.SteerLockFast;
        controller.friction = design.Friction;
        // Springs sized so that the vehicle rests at about half travel, damped well below critical.
        controller.spring = design.Mass * 13.5f;
        // Spring and damper both scale with mass, so a heavier design keeps a similar ride without
        // retuning. The tractor gets 2600 * 13.5 = 35100 and 2600 * 1.4 = 3640.
        controller.damper = design.Mass * 1.4f;
        // Unlike the spring and damper, this is one fixed figure for light and heavy designs
        // alike.
        controller.uprightTorque = 6000f;
        // Just ahead of the blade's trigger: the snow it is about to push.
        controller.pushPoint = new Vector3(0f, 0f, design.BladeCentre.Z + design.BladeSize.Z / 2f + 0.55f);

        // The bump has its own source on a child object, apart from the engine's source, which
        // EngineSound puts on the root.
        var thud = new GameObject(world, "BumpSound", root.Transform).AddComponent<AudioSource>();
        thud.Clip = "bump";
        root.AddComponent<VehicleBump>().sound = thud;

        var blade = new GameObject(world, "Blade", root.Transform) { Tag = "spike" };
        blade.Transform.LocalPosition = design.BladeCentre;
        var edge = blade.AddComponent<BoxCollider>();
        // The blade takes what it pushes (a hand ahead of the steel) and a hand past each end: a
        // pass a little off the band's middle still clears it, as a player sees it do.
        edge.Size = design.BladeSize + new Vector3(2f * BladeReach, 0f, 0.6f);
        // The trigger is centred on the steel, so the extra 0.6 of depth adds 0.3 in front and 0.3
        // behind. For the tractor it is 4.4 wide and ends at Z 2.75 + 0.475 = 3.225, which leaves
        // pushPoint, at 3.475, a constant 0.25 ahead of it. Changing either depth figure alone
        // alters that gap.
        edge.IsTrigger = true;
        var steel = blade.AddComponent<MeshRenderer>();
        steel.Color = new Color(0.95f, 0.55f, 0.1f);
        // The drawn steel keeps the design's size, so the wider gathering area is not visible.
        steel.Size = design.BladeSize;

        var spray = new GameObject(world, "Spray", blade.Transform);
        // Relative to the blade's centre, this is the top corner at its right-hand end; it follows
        // the blade size, giving (1.7, 0.5, 0.2) for the tractor.
        spray.Transform.LocalPosition = new Vector3(design.BladeSize.X / 2f, design.BladeSize.Y / 2f, 0.2f);
        spray.Transform.LocalRotation = Rotation.Euler(-35f, 70f, 0f);
        var flakes = spray.AddComponent<ParticleEmitter>();
        flakes.Rate = 90f;
        flakes.Speed = 6f;
        flakes.Spread = 22f;
        flakes.Lifetime = 0.9f;
        flakes.Size = 0.14f;
        flakes.Gravity = 9f;
        // Starts switched off and is returned so that the caller can turn it on.
        spray.SetActive(false);
        return (root, controller, spray);
    }

    /// <summary>A vehicle's engine: a looping clip whose pitch follows the speed and which labours in snow.</summary>
    internal static void EngineSound(GameObject root, string clip = "engine", float volume = 0.4f)
    {
        var engine = root.AddComponent<AudioSource>();
        engine.Clip = clip;
        engine.Loop = true;
        engine.Volume = volume;
        engine.PlayOnAwake = true;
        // EngineHum is given the source directly and so does not have to search the root for it.
        root.AddComponent<EngineHum>().source = engine;
    }

    /// <summary>
    /// Builds the drawn wheel and returns the record the controller works from. The mount is the
    /// top of the suspension, in the root's space; a null hub colour gives yellow.
    /// </summary>
    internal static VehicleWheel Wheel(World world, Transform root, string name, Vector3 mount, float radius, float width, float travel,
        bool steered, bool driven, Color? hub = null)
    {
        var visual = new GameObject(world, name, root);
        // Draws the wheel at half travel below its mount. A rear tractor wheel sits at 0.95 -
        // 0.175 = 0.775, so its 0.8 radius reaches about the root's origin height.
        visual.Transform.LocalPosition = mount - new Vector3(0f, travel * 0.5f, 0f);
        var tyre = Builders.Shape(world, "Tyre", visual.Transform, Shape.Cylinder, Vector3.Zero, new Vector3(radius * 2f, width, radius * 2f), new Color(0.12f, 0.12f, 0.13f), isStatic: false);
        // The cylinder's length runs along Y, so a quarter turn about Z lays it along the axle.
        // Only the tyre is turned; the hub hangs on the unrotated parent, and its offsets stay in
        // plain axes.
        tyre.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        // An off-centre hub plate makes the wheel's turning visible.
        Builders.Shape(world, "Hub", visual.Transform, Shape.Box, new Vector3(MathF.Sign(mount.X) * (width / 2f + 0.02f), radius * 0.35f, 0f),
            new Vector3(0.05f, radius * 0.5f, radius * 0.5f), hub ?? new Color(0.85f, 0.8f, 0.2f), isStatic: false);
        return new VehicleWheel
        {
            localPosition = mount,
            radius = radius,
            suspensionLength = travel,
            width = width,
            steered = steered,
            driven = driven,
            visual = visual.Transform,
        };
    }

    /// <summary>
    /// Steers with the small front wheels and drives with the large rear ones; the last two
    /// arguments of Wheel are steered and driven.
    /// </summary>
    internal static (GameObject Root, GameObject Spray) Tractor(World world, Transform parent)
    {
        var design = TractorDesign;
        var (root, controller, spray) = Chassis(world, parent, design);
        EngineSound(root);
        VehicleWheel[] wheels =
        [
            Wheel(world, root.Transform, "Wheel FL", new Vector3(-0.95f, 0.7f, 1.35f), 0.5f, 0.4f, 0.35f, true, false),
            Wheel(world, root.Transform, "Wheel FR", new Vector3(0.95f, 0.7f, 1.35f), 0.5f, 0.4f, 0.35f, true, false),
            Wheel(world, root.Transform, "Wheel RL", new Vector3(-1.1f, 0.95f, -1.1f), 0.8f, 0.6f, 0.35f, false, true),
            Wheel(world, root.Transform, "Wheel RR", new Vector3(1.1f, 0.95f, -1.1f), 0.8f, 0.6f, 0.35f, false, true),
        ];
        // Chassis does not set the wheels, so each builder has to do this before the vehicle can
        // drive.
        controller.wheels = wheels;
        var red = new Color(0.78f, 0.12f, 0.1f);
        Builders.Shape(world, "Bonnet", root.Transform, Shape.Box, new Vector3(0f, 1.25f, 0.9f), new Vector3(1.3f, 0.9f, 2.2f), red, isStatic: false);
        Builders.Shape(world, "Chassis", root.Transform, Shape.Box, new Vector3(0f, 0.9f, 0.1f), new Vector3(1.2f, 0.5f, 3.6f), new Color(0.2f, 0.2f, 0.22f), isStatic: false);
        Builders.Shape(world, "Cab", root.Transform, Shape.Box, new Vector3(0f, 2.1f, -0.9f), new Vector3(1.8f, 1.6f, 1.7f), new Color(0.7f, 0.85f, 0.95f, 0.85f), isStatic: false);
        // The roof rests on the cab, whose top is at 2.1 + 0.8 = 2.9, and the beacon rests on the
        // roof; move the three together.
        Builders.Shape(world, "Cab Roof", root.Transform, Shape.Box, new Vector3(0f, 2.95f, -0.9f), new Vector3(2.0f, 0.12f, 1.9f), red, isStatic: false);
        Builders.Shape(world, "Fenders", root.Transform, Shape.Box, new Vector3(0f, 1.75f, -1.1f), new Vector3(2.9f, 0.12f, 1.6f), red, isStatic: false);
        Builders.Shape(world, "Exhaust", root.Transform, Shape.Cylinder, new Vector3(0.45f, 2.2f, 1.6f), new Vector3(0.12f, 1.2f, 0.12f), new Color(0.15f, 0.15f, 0.15f), isStatic: false);
        Builders.Shape(world, "Beacon", root.Transform, Shape.Box, new Vector3(0f, 3.1f, -0.9f), new Vector3(0.3f, 0.2f, 0.3f), new Color(1f, 0.6f, 0.05f), isStatic: false, emissive: true);
        // Spans Z 1.8 to 2.7, joining the chassis front at 1.9 to the steel's back at 2.575. It
        // hangs on the root and does not follow BladeCentre, so a moved blade needs this shape
        // adjusted too.
        Builders.Shape(world, "Blade Arms", root.Transform, Shape.Box, new Vector3(0f, 0.6f, 2.25f), new Vector3(1.0f, 0.2f, 0.9f), new Color(0.2f, 0.2f, 0.22f), isStatic: false);
        return (root, spray);
    }

    /// <summary>
    /// All four wheels drive and the front pair steers. The rear mounts are 0.02 higher to match
    /// their 0.02 larger radius, so front and rear tyres are drawn with their lowest points level.
    /// </summary>
    internal static (GameObject Root, GameObject Spray) QuadBike(World world, Transform parent)
    {
        var design = QuadDesign;
        var (root, controller, spray) = Chassis(world, parent, design);
        EngineSound(root);
        VehicleWheel[] wheels =
        [
            Wheel(world, root.Transform, "Wheel FL", new Vector3(-0.6f, 0.48f, 0.7f), 0.3f, 0.28f, 0.22f, true, true),
            Wheel(world, root.Transform, "Wheel FR", new Vector3(0.6f, 0.48f, 0.7f), 0.3f, 0.28f, 0.22f, true, true),
            Wheel(world, root.Transform, "Wheel RL", new Vector3(-0.6f, 0.5f, -0.7f), 0.32f, 0.32f, 0.22f, false, true),
            Wheel(world, root.Transform, "Wheel RR", new Vector3(0.6f, 0.5f, -0.7f), 0.32f, 0.32f, 0.22f, false, true),
        ];
        controller.wheels = wheels;
        var green = new Color(0.2f, 0.6f, 0.25f);
        Builders.Shape(world, "Frame", root.Transform, Shape.Box, new Vector3(0f, 0.65f, 0f), new Vector3(0.7f, 0.35f, 1.7f), new Color(0.2f, 0.2f, 0.22f), isStatic: false);
        Builders.Shape(world, "Front Fairing", root.Transform, Shape.Box, new Vector3(0f, 0.9f, 0.65f), new Vector3(1.2f, 0.2f, 0.7f), green, isStatic: false);
        Builders.Shape(world, "Rear Rack", root.Transform, Shape.Box, new Vector3(0f, 0.9f, -0.7f), new Vector3(1.2f, 0.15f, 0.7f), green, isStatic: false);
        Builders.Shape(world, "Seat", root.Transform, Shape.Box, new Vector3(0f, 1.0f, -0.1f), new Vector3(0.45f, 0.18f, 0.8f), new Color(0.1f, 0.1f, 0.1f), isStatic: false);
        Builders.Shape(world, "Handlebar", root.Transform, Shape.Box, new Vector3(0f, 1.25f, 0.45f), new Vector3(0.9f, 0.06f, 0.06f), new Color(0.15f, 0.15f, 0.15f), isStatic: false);
        Builders.Shape(world, "Headlight", root.Transform, Shape.Box, new Vector3(0f, 0.95f, 1.0f), new Vector3(0.4f, 0.12f, 0.05f), new Color(1f, 0.95f, 0.8f), isStatic: false, emissive: true);
        return (root, spray);
    }

    internal static (GameObject Root, GameObject Spray) Bulldozer(World world, Transform parent)
    {
        var design = BulldozerDesign;
        var (root, controller, spray) = Chassis(world, parent, design);
        EngineSound(root);
        // Tracks: the wheels are rays under the track frames, not drawn.
        VehicleWheel[] wheels =
        [
            Wheel(world, root.Transform, "Track FL", new Vector3(-1.25f, 0.7f, 1.5f), 0.45f, 0.1f, 0.25f, true, true),
            Wheel(world, root.Transform, "Track FR", new Vector3(1.25f, 0.7f, 1.5f), 0.45f, 0.1f, 0.25f, true, true),
            Wheel(world, root.Transform, "Track RL", new Vector3(-1.25f, 0.7f, -1.5f), 0.45f, 0.1f, 0.25f, false, true),
            Wheel(world, root.Transform, "Track RR", new Vector3(1.25f, 0.7f, -1.5f), 0.45f, 0.1f, 0.25f, false, true),
        ];
        // Hide the object before clearing the reference, since visual is the only handle to it
        // here. The 0.1 given to Wheel sized just the hidden tyre; 0.75 is the drawn track's width
        // and must change with it.
        foreach (var w in wheels) { w.visual!.GameObject.SetActive(false); w.visual = null; w.width = 0.75f; }
        controller.wheels = wheels;
        var yellow = new Color(0.95f, 0.72f, 0.08f);
        var dark = new Color(0.14f, 0.14f, 0.15f);
        // Each track box runs from height 0 to 1.0 and from Z -2.2 to 2.2, covering its wheels at
        // Z 1.5 and -1.5 with radius 0.45.
        Builders.Shape(world, "Track L", root.Transform, Shape.Box, new Vector3(-1.25f, 0.5f, 0f), new Vector3(0.75f, 1.0f, 4.4f), dark, isStatic: false);
        Builders.Shape(world, "Track R", root.Transform, Shape.Box, new Vector3(1.25f, 0.5f, 0f), new Vector3(0.75f, 1.0f, 4.4f), dark, isStatic: false);
        Builders.Shape(world, "Body", root.Transform, Shape.Box, new Vector3(0f, 1.45f, 0.4f), new Vector3(2.2f, 1.0f, 3.2f), yellow, isStatic: false);
        Builders.Shape(world, "Cab", root.Transform, Shape.Box, new Vector3(0f, 2.55f, -0.8f), new Vector3(1.8f, 1.3f, 1.6f), new Color(0.7f, 0.85f, 0.95f, 0.85f), isStatic: false);
        Builders.Shape(world, "Cab Roof", root.Transform, Shape.Box, new Vector3(0f, 3.25f, -0.8f), new Vector3(2.0f, 0.12f, 1.8f), yellow, isStatic: false);
        Builders.Shape(world, "Exhaust", root.Transform, Shape.Cylinder, new Vector3(0.6f, 2.5f, 1.2f), new Vector3(0.16f, 1.2f, 0.16f), dark, isStatic: false);
        // Spans Z 1.9 to 3.1, from the body's front at 2.0 to the steel's back at 3.075, and must
        // be moved by hand if the blade's design changes.
        Builders.Shape(world, "Push Arms", root.Transform, Shape.Box, new Vector3(0f, 0.8f, 2.5f), new Vector3(2.6f, 0.25f, 1.2f), dark, isStatic: false);
        return (root, spray);
    }
}
