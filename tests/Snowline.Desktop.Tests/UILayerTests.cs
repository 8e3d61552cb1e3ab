/*
 * Compares frames read back from a real Raylib window, byte by byte. Frame draws one picture and
 * returns its pixels, UntilStill repeats it until the UI comes from its layer, and Near bounds the
 * difference between two pictures. Tests run inside Window, and they create fonts, scene and UI
 * renderer in its callback, so that their using declarations dispose them before the window
 * closes. The world is stepped before drawing, and again after a change to it.
 */
using System.Numerics;
using Raylib_cs;
using Label = Snowline.Engine.Label;
using Color = Raylib_cs.Color;
using Snowline.Desktop.Rendering;
using Snowline.Engine;
using Snowline.Game;
using static Snowline.Engine.RectTransform;

namespace Snowline.Desktop.Tests;

/// <summary>
/// A still UI is laid over the screen from a layer, and a panel's dimming is drawn by the scene
/// beneath it: either way with the pixels that drawing it straight gives.
/// </summary>
public class UILayerTests
{
    /// <summary>
    /// Window and world share this size, and Frame relies on it for the length of its pixel buffer.
    /// </summary>
    const int W = 640, H = 360;

    // A menu behind a panel, over a backdrop of stripes that any wrong blending would show through.
    static (World World, Label Body) Menu()
    {
        var world = new World { ScreenWidth = W, ScreenHeight = H };
        var canvas = Builders.Canvas(world).Transform;
        Builders.Button(canvas, "Play", "PLAY", Anchors.Center, 0, 300, 440, 130, Builders.ButtonColor, 68f);
        Builders.Text(canvas, "Title", "SNOWLINE", Anchors.Top, 0, 60, 1400, 170, 140f);
        var card = Builders.CardOf(Builders.Panel(canvas, "Panel", "Before you play", 1200, 740, active: true));
        var body = Builders.Text(card, "Body", "Accept to allow personalised ads.", Anchors.Top, 0, 200, 1040, 250, 36f, null, TextAlign.Center, wrap: true);
        Builders.Button(card, "Accept", "Accept", Anchors.Bottom, 250, -50, 400, 110, Builders.ButtonColor, 50f);
        world.Step(0.02);
        return (world, body);
    }

    /// <summary>
    /// Without a scene the UI goes over stripes. With one, beneath chooses who draws the panel's
    /// dimming: the scene, as Beneath sets it up, or the UI over the finished scene. ui.Draw comes
    /// last in either case.
    /// </summary>
    static unsafe byte[] Frame(UIRenderer ui, World world, SceneRenderer? scene = null, bool beneath = false)
    {
        Raylib.BeginDrawing();
        if (scene == null)
        {
            Raylib.ClearBackground(Color.Black);
            // Stripes are 20 wide with 20 of black between them, and their colour shifts across
            // the screen: at x = 320 red is 127 and green 128.
            for (int x = 0; x < W; x += 40)
                Raylib.DrawRectangle(x, 0, 20, H, new Color((byte)(x * 255 / W), (byte)(255 - x * 255 / W), (byte)128, (byte)255));
        }
        else
        {
            if (beneath) ui.Beneath(world, scene);
            else
            {
                // The covered rectangles are still handed over, so only the dimming differs
                // between the two ways. The veil is cleared because one scene is drawn both ways
                // in turn and could still hold that of an earlier frame.
                ui.Hiding(world, scene.Covered);
                scene.Veil = default;
            }
            scene.Draw(world, W, H, 0.02f);
        }
        ui.Draw(world);
        // Raylib queues draw calls, so the batch is flushed before the screen is read; otherwise
        // the last shapes could be missing. The read comes before EndDrawing, which swaps the
        // buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new byte[W * H * 4];
        // Copied into managed memory while the image is still loaded, since UnloadImage frees its
        // data. Four bytes a pixel make 921,600.
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    // The frames a UI is drawn straight before it counts as still: the last of them, and the first from the layer.
    static (byte[] Straight, byte[] Layered) UntilStill(UIRenderer ui, World world, SceneRenderer? scene = null, bool beneath = false)
    {
        byte[] straight = [];
        // The count has to start afresh here: a UI that was already still would come from the
        // layer too early and fail the assertion in the loop.
        for (int i = 0; i < UIRenderer.StillFrames; i++)
        {
            straight = Frame(ui, world, scene, beneath);
            Assert.False(ui.FromLayer, $"frame {i + 1} of a UI that has just changed came from the layer");
        }
        var layered = Frame(ui, world, scene, beneath);
        Assert.True(ui.FromLayer);
        return (straight, layered);
    }

    /// <summary>
    /// Looks at the largest difference in any one channel rather than the average, so a single
    /// wrong pixel is enough to fail.
    /// </summary>
    static void Near(byte[] straight, byte[] layered, int within = 2)
    {
        int worst = 0;
        for (int i = 0; i < straight.Length; i++) worst = Math.Max(worst, Math.Abs(straight[i] - layered[i]));
        Assert.True(worst <= within, $"the picture differs from the straight drawing by up to {worst}/255");
    }

    static void Window(Action test)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "Snowline UI layer test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            test();
        }
        finally
        {
            // Runs after a failed assertion too, so the next test can open its own window.
            Raylib.CloseWindow();
        }
    }

    [NeedsDisplayFact]
    public void A_still_panel_comes_from_the_layer_as_it_was_drawn_and_a_change_is_drawn_straight()
    {
        Window(() =>
        {
            var (world, body) = Menu();
            using var fonts = new Fonts();
            using var ui = new UIRenderer(fonts);
            var (straight, layered) = UntilStill(ui, world);
            Near(straight, layered);
            Assert.True(Frame(ui, world).AsSpan().SequenceEqual(layered), "the layer shown again draws the same");

            body.Text = "Decline to keep the ads plain.";
            world.Step(0.02);
            var (changed, layeredAgain) = UntilStill(ui, world);
            // Proves that the new text shows in the pixels; without it, the comparison below would
            // say nothing about the change.
            Assert.False(changed.AsSpan().SequenceEqual(layered));
            Near(changed, layeredAgain);
        });
    }

    [NeedsDisplayFact]
    public void A_still_UI_that_would_cost_more_laid_over_than_drawn_is_drawn_straight()
    {
        Window(() =>
        {
            // A thin frame round the screen: laying its box over would cover the whole screen.
            var world = new World { ScreenWidth = W, ScreenHeight = H };
            var frame = Builders.Cover(Builders.Canvas(world).Transform, "Frame").AddComponent<Engine.Image>();
            (frame.Color, frame.Outline, frame.OutlineWidth) = (Builders.Dim.WithAlpha(0f), Engine.Color.White, 3f);
            world.Step(0.02);
            using var fonts = new Fonts();
            using var ui = new UIRenderer(fonts);
            // One frame past StillFrames would be enough for a UI that uses its layer, as
            // UntilStill shows; the extra ones make sure that staying still longer does not bring
            // the layer in either.
            for (int i = 0; i < UIRenderer.StillFrames + 3; i++) Frame(ui, world);
            Assert.False(ui.FromLayer);
        });
    }

    [NeedsDisplayFact]
    public void A_panel_dimming_drawn_by_the_scene_beneath_looks_as_the_dimming_drawn_over_it()
    {
        Window(() =>
        {
            var (world, _) = Menu();
            // Near fog, a see-through box and a moving one: each of the scene's shaders draws.
            var camera = new GameObject(world, "Camera").AddComponent<Engine.Camera>();
            camera.Transform.Position = new Vector3(0, 4, -12);
            camera.Transform.LookAt(new Vector3(0, 1, 0));
            (camera.FogStart, camera.FogEnd) = (6f, 40f);
            Builders.Sun(world);
            Builders.SnowGround(world, null, "Ground", Vector3.Zero, new Vector2(80, 80));
            Builders.Shape(world, "House", null, Engine.Shape.Box, new Vector3(-6, 2, 8), new Vector3(5, 4, 5), Builders.ButtonColor);
            Builders.Shape(world, "Ice", null, Engine.Shape.Box, new Vector3(5, 1, 2), new Vector3(3, 2, 3), Builders.Snow.WithAlpha(0.5f));
            Builders.Shape(world, "Car", null, Engine.Shape.Box, new Vector3(2, 0.8f, -3), new Vector3(2, 1.5f, 4), Builders.RoadLine, isStatic: false);
            world.Step(0.02);
            using var fonts = new Fonts();
            using var scene = new SceneRenderer();
            using var ui = new UIRenderer(fonts);
            for (int i = 0; i < 3; i++) Frame(ui, world, scene, beneath: true);

            // The reference picture, with the dimming drawn by the UI. UntilStill follows with the
            // other way and expects straight frames at first, so going from one to the other must
            // count as a change.
            var over = Frame(ui, world, scene, beneath: false);
            var (beneath, layered) = UntilStill(ui, world, scene, beneath: true);
            // Makes sure the scene really did the dimming; if both pictures had been drawn the
            // same way, they would match without proving anything.
            Assert.NotEqual(default, scene.Veil);
            // Under the card what lay beneath shows through by its 2 % dimmed rather than not.
            Near(over, beneath, within: 4);
            Near(over, layered, within: 4);

            // Without a camera the scene still paints the sky, dimmed, and the card's colour under it.
            camera.GameObject.SetActive(false);
            world.Step(0.02);
            over = Frame(ui, world, scene, beneath: false);
            (_, layered) = UntilStill(ui, world, scene, beneath: true);
            Near(over, layered, within: 4);
        });
    }
}
