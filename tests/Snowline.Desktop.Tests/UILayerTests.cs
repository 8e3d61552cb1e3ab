using Raylib_cs;
using Label = Snowline.Engine.Label;
using Color = Raylib_cs.Color;
using Snowline.Desktop.Rendering;
using Snowline.Engine;
using Snowline.Game;
using static Snowline.Engine.RectTransform;

namespace Snowline.Desktop.Tests;

/// <summary>A still UI that paints more than the screen is laid over it from a layer, with the pixels it has drawn straight.</summary>
public class UILayerTests
{
    const int W = 640, H = 360;

    // A menu behind a panel, over a backdrop of stripes that any wrong blending would show through.
    static (World World, Label Body) Menu(bool panel)
    {
        var world = new World { ScreenWidth = W, ScreenHeight = H };
        var canvas = Builders.Canvas(world).Transform;
        Builders.Button(canvas, "Play", "PLAY", Anchors.Center, 0, 300, 440, 130, Builders.ButtonColor, 68f);
        Label body = Builders.Text(canvas, "Title", "SNOWLINE", Anchors.Top, 0, 60, 1400, 170, 140f);
        if (panel)
        {
            var card = Builders.CardOf(Builders.Panel(canvas, "Panel", "Before you play", 1200, 740, active: true));
            body = Builders.Text(card, "Body", "Accept to allow personalised ads.", Anchors.Top, 0, 200, 1040, 250, 36f, null, TextAlign.Center, wrap: true);
            Builders.Button(card, "Accept", "Accept", Anchors.Bottom, 250, -50, 400, 110, Builders.ButtonColor, 50f);
        }
        world.Step(0.02);
        return (world, body);
    }

    static unsafe byte[] Frame(UIRenderer ui, World world)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        for (int x = 0; x < W; x += 40)
            Raylib.DrawRectangle(x, 0, 20, H, new Color((byte)(x * 255 / W), (byte)(255 - x * 255 / W), (byte)128, (byte)255));
        ui.Draw(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new byte[W * H * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    static void Near(byte[] straight, byte[] layered)
    {
        int worst = 0;
        for (int i = 0; i < straight.Length; i++) worst = Math.Max(worst, Math.Abs(straight[i] - layered[i]));
        Assert.True(worst <= 2, $"the layer differs from the straight drawing by up to {worst}/255");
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
            Raylib.CloseWindow();
        }
    }

    [NeedsDisplayFact]
    public void A_still_panel_comes_from_the_layer_as_it_was_drawn_and_a_change_is_drawn_straight()
    {
        Window(() =>
        {
            var (world, body) = Menu(panel: true);
            using var fonts = new Fonts();
            using var ui = new UIRenderer(fonts);
            var straight = Frame(ui, world);
            Assert.False(ui.FromLayer);
            var layered = Frame(ui, world);
            Assert.True(ui.FromLayer);
            Near(straight, layered);
            Assert.True(Frame(ui, world).AsSpan().SequenceEqual(layered), "the layer shown again draws the same");

            body.Text = "Decline to keep the ads plain.";
            world.Step(0.02);
            var changed = Frame(ui, world);
            Assert.False(ui.FromLayer);
            Assert.False(changed.AsSpan().SequenceEqual(layered));
            Near(changed, Frame(ui, world));
            Assert.True(ui.FromLayer);
        });
    }

    [NeedsDisplayFact]
    public void A_UI_that_paints_less_than_the_screen_is_always_drawn_straight()
    {
        Window(() =>
        {
            var (world, _) = Menu(panel: false);
            using var fonts = new Fonts();
            using var ui = new UIRenderer(fonts);
            for (int i = 0; i < 3; i++) Frame(ui, world);
            Assert.False(ui.FromLayer);
        });
    }
}
