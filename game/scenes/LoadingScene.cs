/*
 * Builds the start-up screen in one pass: a wooded backdrop and camera, then a canvas whose status
 * text and fill image are handed to a LoadingBar. That component shares a GameObject with Loading
 * and gets its references here, so the widgets must exist before it is wired.
 */
using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>The first scene of a run: the title, a bar that fills over the wait, and the start-up services.</summary>
public static class LoadingScene
{
    /// <summary>
    /// GameScenes finds this private method by reflection and makes a delegate of it, so it must
    /// stay static, return void and take just a World.
    /// </summary>
    [Scene("Loading")]
    static void Build(World world)
    {
        MenuKit.Outdoors(world);
        for (int i = 0; i < 14; i++)
        {
            // Fourteen trees run from x -26 to 26, cycling through depths 14, 19 and 24 so they
            // don't stand in a straight row.
            float x = -26f + i * 4f, z = 14f + (i % 3) * 5f;
            Builders.Tree(world, null, new Vector3(x, 0, z), 4f + (i % 4));
        }
        MenuKit.Camera(world, "MainCamera", new Vector3(0, 3f, -12f), new Vector3(0, 3.5f, 10f));
        MenuKit.Music(world);

        var loading = new GameObject(world, "Loading").AddComponent<Loading>();

        var canvas = Builders.Canvas(world).Transform;
        Builders.Cover(canvas, "Shade", Color.Hex("#0b152299"));
        Builders.Text(canvas, "Title", "SNOWLINE", Anchors.Center, 0, -170, 1400, 190, 150f);
        // On a backing of its own: the tree tops behind would run through bare text.
        MenuKit.Caption(canvas, "Subtitle", "Plough the town before the clock runs out", 44f, Anchors.Center, 0, -40, 1120, 76, MenuKit.SoftInk);

        var status = Builders.Text(canvas, "Status", "Starting up…", Anchors.Bottom, 0, -220, 1000, 60, 36f, MenuKit.SoftInk);
        var track = Builders.Image(canvas, "ProgressBar", Anchors.Bottom, 0, -150, 1000, 40, Color.Hex("#1a2736d9"), 20f).GameObject;
        var fillObject = Builders.Image(track.Transform, "Fill", Anchors.Left, 0, 0, 1000, 40, MenuKit.Primary, 20f).GameObject;
        var fill = fillObject.GetComponent<Image>()!;
        // The image has the full size of its track, and FillAmount sets how much of it shows, from
        // the empty bar at 0.
        fill.Fill = ImageFill.Horizontal;
        fill.FillAmount = 0f;

        var bar = loading.GameObject.AddComponent<LoadingBar>();
        bar.loading = loading;
        bar.fill = fill;
        bar.status = status;

        StartupServices.Build(world);
    }
}
