/*
 * Runs the Demo scene at several window sizes and checks that controls are hit where they are laid
 * out. Each test boots a world, steps once so the scene exists, reads rectangles from UI.Layout
 * and feeds the pointer through world.Input. Input is taken up by the next Step, so a press and
 * its release need separate steps.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Game;
using Snowline.Game.Scenes;

namespace Snowline.Desktop.Tests;

public class UIScalingTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(2560, 1080)] // wider than 16:9: the extra width goes to the anchors
    public void Hit_tests_land_on_the_button_drawn_there(int width, int height)
    {
        var world = new World { ScreenWidth = width, ScreenHeight = height };
        GameBoot.Start(world, new BootOptions { FirstScene = "Demo" });
        world.Step(0.02);
        // The smaller ratio rules, so the whole 1920 × 1080 design fits: 2560 × 1080 gives
        // min(1.33, 1) = 1, and 1280 × 720 gives 0.67.
        float scale = Math.Min(width / 1920f, height / 1080f);

        var button = world.UI.Layout().Single(e => e.Object.GetComponent<Button>() != null);
        // Top-left anchored: panel at (40, 40), button at (40, 150) inside it, 260 × 76.
        Assert.Equal(80 * scale, button.ScreenRect.X, 3);
        Assert.Equal(190 * scale, button.ScreenRect.Y, 3);
        Assert.Equal(260 * scale, button.ScreenRect.Width, 3);
        Assert.Equal(scale, button.Scale);
        Assert.Same(button.Object.GetComponent<Button>(), world.UI.SelectableAt(button.ScreenRect.Center));
        // 0.6 of the width from the centre is 0.1 past the right edge.
        Assert.Null(world.UI.SelectableAt(button.ScreenRect.Center + new Vector2(button.ScreenRect.Width, 0) * 0.6f));

        // Bottom-anchored hint stays 30 units above the bottom edge at any aspect.
        var hint = world.UI.Layout().Single(e => e.Object.Name == "Hint");
        Assert.Equal(height - 30 * scale, hint.ScreenRect.YMax, 2);
        Assert.Equal(width / 2f, hint.ScreenRect.Center.X, 2);

        // A click there counts.
        world.Input.SetPointer(button.ScreenRect.Center);
        world.Input.SetPointerButton(PointerButton.Left, true);
        world.Step(0.02);
        // Released only after a step has seen the press; set within one step, the press would be
        // overwritten unseen.
        world.Input.SetPointerButton(PointerButton.Left, false);
        world.Step(0.02);
        Assert.Equal(1, world.FindObjectOfType<DemoPanel>()!.clicks);
        Assert.Equal("Clicks: 1", world.Find("Clicks")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Dragging_the_slider_sets_the_speed_and_the_toggle_the_snowfall()
    {
        var world = new World { ScreenWidth = 1280, ScreenHeight = 720 };
        GameBoot.Start(world, new BootOptions { FirstScene = "Demo" });
        world.Step(0.02);
        var slider = world.UI.Layout().Single(e => e.Object.GetComponent<Slider>() != null).ScreenRect;
        // A quarter of the way along the track; pressing there is enough to set the speed, with no
        // movement needed.
        world.Input.SetPointer(new Vector2(slider.X + slider.Width * 0.25f, slider.Center.Y));
        world.Input.SetPointerButton(PointerButton.Left, true);
        world.Step(0.02);
        Assert.Equal(3f, world.FindObjectOfType<DemoPanel>()!.mover!.speed, 2);
        world.Input.SetPointerButton(PointerButton.Left, false);

        var toggle = world.UI.Layout().Single(e => e.Object.GetComponent<Toggle>() != null).ScreenRect;
        world.Input.SetPointer(toggle.Center);
        // Lets the slider's release be handled before the next press; without this step the button
        // would seem held throughout.
        world.Step(0.02);
        world.Input.SetPointerButton(PointerButton.Left, true);
        world.Step(0.02);
        world.Input.SetPointerButton(PointerButton.Left, false);
        world.Step(0.02);
        Assert.Null(world.Find("Snowfall"));
    }
}
