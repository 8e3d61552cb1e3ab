using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>
/// The garage: both cars side by side on turntables under an orbiting camera, the car of the last
/// choice marked "YOUR CAR", and a button under each car that picks it and goes on to the level
/// selection.
/// </summary>
public static class CharacterSelectionScene
{
    [Scene("CharacterSelection")]
    static void Build(World world)
    {
        VehicleSelectionScene.Showroom(world);
        MenuKit.Music(world);

        var leftTable = MenuKit.Turntable(world, "SaloonTable", new Vector3(-4.6f, 0, 0), 3f, 15f);
        var rightTable = MenuKit.Turntable(world, "CoupeTable", new Vector3(4.6f, 0, 0), 3f, -15f);
        MenuKit.Car(world, "Saloon", leftTable, VehicleSelection.LargeCarPaint, 0.9f, hatchback: false);
        MenuKit.Car(world, "Coupe", rightTable, VehicleSelection.SmallCarPaint, 0.9f, hatchback: true);

        // The spotlights follow the car being picked; both are dark until a choice is known.
        var saloonSpot = Spot(world, "SaloonSpot", new Vector3(-4.6f, 0, 0));
        var coupeSpot = Spot(world, "CoupeSpot", new Vector3(4.6f, 0, 0));

        // The last choice's marker, painted with the colour of the current vehicle number.
        var saloonBadge = Badge(world, "SaloonBadge", new Vector3(-4.6f, 0, 0));
        var coupeBadge = Badge(world, "CoupeBadge", new Vector3(4.6f, 0, 0));
        var badges = new GameObject(world, "YourCar").AddComponent<SelectVehicle>();
        badges.largeCar = saloonBadge;
        badges.smallCar = coupeBadge;

        var focus = new GameObject(world, "ShowroomCentre");
        focus.Transform.Position = new Vector3(0, 1f, 0);
        var camera = MenuKit.Camera(world, "MainCamera", new Vector3(0, 4f, -13f), focus.Transform.Position, 50f);
        camera.Transform.EulerAngles = new Vector3(14f, 0f, 0f);
        var orbit = camera.GameObject.AddComponent<OrbitCam>();
        orbit.target = focus.Transform;
        orbit.distance = 14f;
        // Gentle: the pointer also travels to the buttons, so it should only nudge the view.
        orbit.xSpeed = 1.5f;
        orbit.ySpeed = 0.6f;
        orbit.yMinLimit = 6f;
        orbit.yMaxLimit = 35f;

        var selection = new GameObject(world, "VehicleSelection").AddComponent<VehicleSelection>();
        selection.btnSound = MenuKit.ClickSound(world);
        selection.largeCar = saloonSpot;
        selection.smallCar = coupeSpot;

        var canvas = Builders.Canvas(world).Transform;
        Builders.Text(canvas, "Title", "Garage", Anchors.Top, 0, 50, 1200, 110, 84f);
        selection.carName = MenuKit.Caption(canvas, "CarName", "Pick the car you want to drive", 44f, Anchors.Top, 0, 165, 900, 76, MenuKit.SoftInk);
        MenuKit.Caption(canvas, "SaloonName", VehicleSelection.LargeCarName, 44f, Anchors.Bottom, -SpotX, -200, 500, 76);
        MenuKit.Caption(canvas, "CoupeName", VehicleSelection.SmallCarName, 44f, Anchors.Bottom, SpotX, -200, 500, 76);

        // Paging from any start (0 to 3) with next then previous lands on car 1, and one more next
        // on car 2, so each button leaves a valid car in the shared state before it moves on.
        Builders.Button(canvas, "DriveSaloonButton", "Drive this one", Anchors.Bottom, -SpotX, -70, 500, 110, MenuKit.Primary, 46f)
            .Bind(selection, nameof(VehicleSelection.nextCar))
            .Bind(selection, nameof(VehicleSelection.prevCar))
            .Bind(selection, nameof(VehicleSelection.toLevelSelection));
        Builders.Button(canvas, "DriveCoupeButton", "Drive this one", Anchors.Bottom, SpotX, -70, 500, 110, MenuKit.Primary, 46f)
            .Bind(selection, nameof(VehicleSelection.nextCar))
            .Bind(selection, nameof(VehicleSelection.prevCar))
            .Bind(selection, nameof(VehicleSelection.nextCar))
            .Bind(selection, nameof(VehicleSelection.toLevelSelection));
        Builders.Button(canvas, "BackButton", "Back", Anchors.TopLeft, 40, 40, 220, 84, MenuKit.Quiet, 36f)
            .Shortcut(Key.Escape).Bind(selection, nameof(VehicleSelection.toMainMenu));
    }

    // The names and buttons stand under each car, clear of the banners at the bottom centre.
    const float SpotX = 520f;

    static GameObject Spot(World world, string name, Vector3 at)
    {
        var spot = Builders.Shape(world, name, null, Shape.Cone, at + new Vector3(0, 3.4f, 0), new Vector3(5.8f, 6.8f, 5.8f), Color.Hex("#fff3c466"), isStatic: false);
        spot.GetComponent<MeshRenderer>()!.Emissive = true;
        spot.SetActive(false);
        return spot;
    }

    static GameObject Badge(World world, string name, Vector3 at)
    {
        // Sized by its renderer, not its transform, so the label above it keeps its proportions.
        var ring = Builders.Shape(world, name, null, Shape.Cylinder, at + new Vector3(0, 0.04f, 0), Vector3.One, Color.Hex("#e8c25a"), isStatic: false);
        var renderer = ring.GetComponent<MeshRenderer>()!;
        renderer.Size = new Vector3(7.2f, 0.05f, 7.2f);
        renderer.Emissive = true;
        var skin = ring.AddComponent<LoadPlayer>();
        skin.firstSkin = new SkinMaterial("Saloon red", Color.Hex("#e0574f"));
        skin.secondSkin = new SkinMaterial("Coupe teal", Color.Hex("#3fc1b9"));
        skin.thirdSkin = new SkinMaterial("Quad green", Color.Hex("#7bc043"));
        skin.fourthSkin = new SkinMaterial("Dozer yellow", Color.Hex("#f2c12e"));
        skin.MaterialLayerNumber = 0;
        var label = new GameObject(world, "Label", ring.Transform);
        label.Transform.Position = at + new Vector3(0, 3.6f, 0);
        var text = label.AddComponent<WorldText>();
        text.Text = "YOUR CAR";
        text.Size = 0.6f;
        text.Color = Color.Hex("#ffe9a8");
        return ring;
    }
}
