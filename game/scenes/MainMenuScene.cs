using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>
/// The main menu over a live view of the town (a plough doing its round, the camera drifting
/// round), with the exit panel and the privacy panel on top.
/// </summary>
public static class MainMenuScene
{
    [Scene("MainMenu")]
    static void Build(World world)
    {
        Town(world);
        MenuKit.Music(world);
        var click = MenuKit.ClickSound(world);

        var menu = new GameObject(world, "MainMenu").AddComponent<MainMenu>();
        menu.btnSound = click;
        var privacy = new GameObject(world, "PrivacyPolicy").AddComponent<PrivacyPolicy>();
        privacy.privacyLink = GameSettings.Default.PrivacyLink;

        var canvas = Builders.Canvas(world).Transform;
        Builders.Text(canvas, "Title", "SNOWLINE", Anchors.Top, 0, 60, 1400, 170, 140f);
        MenuKit.Caption(canvas, "Subtitle", "Plough the town before the clock runs out", 40f, Anchors.Top, 0, 225, 960, 70, MenuKit.SoftInk);

        Builders.Button(canvas, "PlayButton", "PLAY", Anchors.Center, 0, 120, 440, 130, MenuKit.Primary, 68f)
            .Default().Bind(menu, nameof(MainMenu.toLevelSelection));
        Builders.Button(canvas, "VehiclesButton", "Vehicles", Anchors.Center, -450, 290, 400, 100, MenuKit.Secondary)
            .Bind(menu, nameof(MainMenu.toVehicleSelection));
        Builders.Button(canvas, "ModesButton", "Modes", Anchors.Center, 0, 290, 400, 100, MenuKit.Secondary)
            .Bind(menu, nameof(MainMenu.toModes));
        Builders.Button(canvas, "GarageButton", "Garage", Anchors.Center, 450, 290, 400, 100, MenuKit.Secondary)
            .Bind(menu, nameof(MainMenu.toCharacterSelection));
        Builders.Button(canvas, "RateButton", "Rate Us", Anchors.BottomLeft, 40, -40, 260, 84, MenuKit.Quiet, 36f)
            .Bind(menu, nameof(MainMenu.RateUs));
        Builders.Button(canvas, "MoreGamesButton", "More Games", Anchors.BottomLeft, 320, -40, 320, 84, MenuKit.Quiet, 36f)
            .Bind(menu, nameof(MainMenu.MoreApps));
        Builders.Button(canvas, "ExitButton", "Exit", Anchors.TopRight, -40, 40, 200, 84, MenuKit.Danger, 36f)
            .Bind(menu, nameof(MainMenu.toggleExitScreen), true);
        Builders.Button(canvas, "SettingsButton", "Settings", Anchors.TopRight, -260, 40, 260, 84, MenuKit.Quiet, 36f)
            .Bind(menu, nameof(MainMenu.toSettings));
        var aboutButton = Builders.Button(canvas, "AboutButton", "About", Anchors.BottomLeft, 660, -40, 220, 84, MenuKit.Quiet, 36f);
        aboutButton.Bind(AboutPanel.Build(world, canvas), nameof(AboutPanel.Show));

        menu.loading = MenuKit.LoadingOverlay(canvas);

        // The dialogs sit on a canvas above the banners, so their dimming covers the ads too.
        var modals = Builders.Canvas(world, "ModalCanvas", sortOrder: ModalSortOrder).Transform;
        var exit = Builders.Panel(modals, "ExitPanel", "Leave Snowline?", 900, 440, active: true);
        var exitCard = Builders.CardOf(exit);
        Builders.Text(exitCard, "Body", "Your unlocked levels are kept.", Anchors.Top, 0, 150, 800, 60, 38f, MenuKit.SoftInk);
        Builders.Button(exitCard, "YesButton", "Quit", Anchors.Bottom, 200, -50, 320, 100, MenuKit.Danger)
            .Default().Bind(menu, nameof(MainMenu.YesExit));
        Builders.Button(exitCard, "NoButton", "Stay", Anchors.Bottom, -200, -50, 320, 100, MenuKit.Quiet)
            .Shortcut(Key.Escape).Bind(menu, nameof(MainMenu.NoResumePlay));
        exit.SetActive(false);
        menu.exitPanel = exit;

        // Authored as shown: the start-up only ever hides it.
        var panel = Builders.Panel(modals, "PrivacyPanel", "Before you play", 1200, 740, active: true);
        var card = Builders.CardOf(panel);
        Builders.Text(card, "Body",
            "Snowline is free because it shows ads, and it counts how levels are played so we can make them better. " +
            "Accept to allow personalised ads and analytics, or decline and the ads will not be personalised.", Anchors.Top, 0, 150, 1040, 250,
            36f, MenuKit.SoftInk, TextAlign.Center, wrap: true);
        Builders.Button(card, "PolicyButton", "Read the privacy policy", Anchors.Top, 0, 410, 480, 70, MenuKit.Quiet, 32f)
            .Bind(privacy, nameof(PrivacyPolicy.visitWebsite));
        Builders.Button(card, "AcceptButton", "Accept", Anchors.Bottom, 250, -50, 400, 110, MenuKit.Primary, 50f)
            .Default().Bind(privacy, nameof(PrivacyPolicy.acceptPolicy));
        Builders.Button(card, "DeclineButton", "Decline", Anchors.Bottom, -250, -50, 400, 110, MenuKit.Quiet, 50f)
            .Bind(privacy, nameof(PrivacyPolicy.declinePolicy));
        privacy.privacyPanel = panel;
    }

    /// <summary>Above the ads' banner canvas: a dialog dims the banners with everything else.</summary>
    public const int ModalSortOrder = 5;

    /// <summary>A snowed-in town square: houses round a ring road, trees, a plough on its round.</summary>
    internal static void Town(World world, bool drift = true, VehicleKind ring = VehicleKind.Tractor)
    {
        MenuKit.Outdoors(world);
        // The green lies over the road's middle, leaving a ring from 7.5 to 12 from the centre.
        // The vehicle at 10.5 and the cars at 8.6 have to stay within it, so change these sizes
        // together.
        Builders.Shape(world, "Road", null, Shape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(24f, 0.02f, 24f), Color.Hex("#9aa4ae"));
        Builders.Shape(world, "Green", null, Shape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(15f, 0.03f, 15f), Builders.Snow);
        Builders.Tree(world, null, new Vector3(0, 0, 0), 5f);
        Color[] walls = [Color.Hex("#c4553d"), Color.Hex("#e0b45a"), Color.Hex("#6f8fb0"), Color.Hex("#8a5a83"), Color.Hex("#d98b5f"), Color.Hex("#5f8a6a")];
        for (int i = 0; i < 10; i++)
        {
            // Ten steps of 36 degrees close the circle. House 1, for example, stands at x = sin
            // 36° × 20 ≈ 11.8 and z = cos 36° × 20 ≈ 16.2.
            float angle = i * 36f * MathX.Deg2Rad;
            var at = new Vector3(MathF.Sin(angle) * 20f, 0, MathF.Cos(angle) * 20f);
            MenuKit.House(world, at, i * 36f, walls[i % walls.Length], 6f + i % 3, 5f, 3.5f + (i % 2) * 1.5f);
            // Half a step further on, so each tree stands in the gap between two houses, 2 further
            // out.
            float treeAngle = angle + 18f * MathX.Deg2Rad;
            Builders.Tree(world, null, new Vector3(MathF.Sin(treeAngle) * 22f, 0, MathF.Cos(treeAngle) * 22f), 4.5f + i % 3);
        }

        // The plough (or the chosen mode's own vehicle) drives the ring: a turning pivot carries
        // it round, facing along the road.
        var route = new GameObject(world, "PloughRoute");
        route.AddComponent<Spinner>().degreesPerSecond = 14f;
        route.Transform.EulerAngles = new Vector3(0, -90f, 0); // it starts on the far side, in view
        var plough = MenuKit.RingVehicle(world, ring, route.Transform);
        // Keeps the height RingVehicle gave it and replaces only x and z. With the pivot turned by
        // -90, local x 10.5 comes out at world z 10.5, opposite the camera.
        plough.Transform.LocalPosition = new Vector3(10.5f, plough.Transform.LocalPosition.Y, 0);
        // A positive spin carries a point on the pivot's +X towards its -Z, so the half turn
        // points the vehicle the way it travels; reversing the spin would need 0 here.
        plough.Transform.LocalEulerAngles = new Vector3(0, 180, 0);

        // A few cars on the inner lane, the other way round.
        TownTraffic.Ring(world, Vector3.Zero, 8.6f, 3, 4f);

        var focus = new GameObject(world, "CameraFocus");
        focus.Transform.Position = new Vector3(0, 2.5f, 6f);
        var rig = new GameObject(world, "CameraRig");
        // Without drift the rig, and the camera on it, stays still. At -4 degrees a second a full
        // round takes 90 seconds, against the plough's direction.
        if (drift) rig.AddComponent<Spinner>().degreesPerSecond = -4f;
        // Just inside the ring of houses, looking across the square to the sky behind the far side.
        var camera = MenuKit.Camera(world, "MainCamera", new Vector3(0, 7f, -17f), focus.Transform.Position);
        camera.Transform.SetParent(rig.Transform, true);
        // The focus is not a child of the rig, so it stays put while the camera circles the
        // origin: their distance along the ground goes from 23 at the start to 11 half a round
        // later.
        camera.GameObject.AddComponent<CameraTarget>().m_TargetOffset = focus.Transform;
    }
}
