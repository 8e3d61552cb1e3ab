/*
 * Lays out the screen where the player picks a car, with both cars on one turntable and a single
 * VehicleSelection component in charge of them. Build creates that component first, hands it the
 * cars, the click sound and the name caption, then binds the canvas buttons to its methods.
 * Showroom adds only the backdrop.
 */
using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>The two display cars on a turntable, their name, paging, select and back.</summary>
public static class VehicleSelectionScene
{
    [Scene("VehicleSelection")]
    static void Build(World world)
    {
        Showroom(world);
        MenuKit.Music(world);
        var table = MenuKit.Turntable(world, "Turntable", Vector3.Zero, 3.4f, 18f);
        var largeCar = MenuKit.Car(world, "LargeCar", table, VehicleSelection.LargeCarPaint, 1f, hatchback: false);
        var smallCar = MenuKit.Car(world, "SmallCar", table, VehicleSelection.SmallCarPaint, 1f, hatchback: true);
        // Authored display: the large car and its name, until the player pages.
        smallCar.SetActive(false);
        MenuKit.Camera(world, "MainCamera", new Vector3(0, 3.4f, -9.5f), new Vector3(0, 0.9f, 0), 45f);

        // Made before the canvas because the buttons bind to it; its carName stays unset until the
        // caption below exists.
        var selection = new GameObject(world, "VehicleSelection").AddComponent<VehicleSelection>();
        selection.btnSound = MenuKit.ClickSound(world);
        selection.largeCar = largeCar;
        selection.smallCar = smallCar;

        var canvas = Builders.Canvas(world).Transform;
        MenuKit.Caption(canvas, "Title", "Choose Your Ride", 72f, Anchors.Top, 0, 40, 820, 116); // backed: tree tops stand behind it
        // Starts with the large car's name to match the car left active above, so change both
        // together. Its offset is 150 higher than that of the 120-tall Select button, which keeps
        // the two apart.
        selection.carName = MenuKit.Caption(canvas, "CarName", VehicleSelection.LargeCarName, 60f, Anchors.Bottom, 0, -MenuKit.AboveBanners - 150, 760, 100);
        Builders.Button(canvas, "PrevButton", "<", Anchors.Left, 80, 0, 150, 150, MenuKit.Quiet, 90f)
            .Shortcut(Key.Left).Bind(selection, nameof(VehicleSelection.prevCar));
        Builders.Button(canvas, "NextButton", ">", Anchors.Right, -80, 0, 150, 150, MenuKit.Quiet, 90f)
            .Shortcut(Key.Right).Bind(selection, nameof(VehicleSelection.nextCar));
        Builders.Button(canvas, "SelectButton", "Select", Anchors.Bottom, 0, -MenuKit.AboveBanners, 440, 120, MenuKit.Primary, 56f)
            .Default().Bind(selection, nameof(VehicleSelection.toLevelSelection));
        Builders.Button(canvas, "BackButton", "Back", Anchors.TopLeft, 40, 40, 220, 84, MenuKit.Quiet, 36f)
            .Shortcut(Key.Escape).Bind(selection, nameof(VehicleSelection.toMainMenu));
    }

    /// <summary>A snowy yard with a dark backdrop of trees and a couple of houses.</summary>
    internal static void Showroom(World world)
    {
        MenuKit.Outdoors(world);
        // Trees run from x -22 to 22 in two staggered rows: i = 5 gives x -2, z 20 and size 6.5.
        for (int i = 0; i < 12; i++)
            Builders.Tree(world, null, new Vector3(-22f + i * 4f, 0, 16f + (i % 2) * 4f), 4.5f + (i % 3));
        // Both houses stand beyond the back row of trees at z 20.
        MenuKit.House(world, new Vector3(-14f, 0, 26f), 10f, Color.Hex("#c4553d"));
        MenuKit.House(world, new Vector3(13f, 0, 28f), -15f, Color.Hex("#6f8fb0"), 7f);
    }
}
