/*
 * Drives the UI with a simulated gamepad and checks which control gets the focus and which buttons
 * are pressed. Each test builds buttons on a 1920 by 1080 canvas, feeds presses through
 * world.Input and steps the world so that the UI reacts. Every button is bound to the one
 * Recorder, whose log the tests read back through Clicks. Focus carries over from one press to the
 * next, so the order of the calls is part of each test.
 */
using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Engine.Tests;

public class PadNavigationTests
{
    readonly World world = new() { ScreenWidth = 1920, ScreenHeight = 1080 };
    readonly List<string> log = new();
    readonly Recorder target;
    readonly Transform canvas;

    public PadNavigationTests()
    {
        target = new GameObject(world, "Target").AddComponent<Recorder>();
        target.Log = log;
        var o = new GameObject(world, "Canvas");
        o.AddComponent<Canvas>();
        canvas = o.Transform;
    }

    /// <summary>
    /// X and Y are offsets from the middle of the parent, with Y growing downwards. The name
    /// doubles as the argument of Say, which is how a click can be traced to its button.
    /// </summary>
    Button AddButton(string name, float x, float y, Transform? parent = null)
    {
        var o = new GameObject(world, name, parent ?? canvas);
        o.AddComponent<RectTransform>().At(Anchors.Center, x, y, 200, 100);
        o.AddComponent<Image>();
        return o.AddComponent<Button>().Bind(target, nameof(Recorder.Say), name);
    }

    /// <summary>
    /// The second step, with the button up, matters: without it the next call for the same button
    /// would look like one long hold and not a new press.
    /// </summary>
    void Pad(PadButton button)
    {
        world.Input.SetPadButton(button, true);
        world.Step(0.02);
        world.Input.SetPadButton(button, false);
        world.Step(0.02);
    }

    /// <summary>
    /// Evaluated anew at each use over the whole log, so it lists the clicks since the test began.
    /// The name is what follows the last colon: "Say:play" gives "play".
    /// </summary>
    IEnumerable<string> Clicks => log.Where(l => l.Contains("Say:")).Select(l => l[(l.LastIndexOf(':') + 1)..]);

    [Fact]
    public void On_a_menu_the_d_pad_starts_at_the_default_button_moves_to_the_nearest_ahead_and_A_presses()
    {
        //   vehicles   play   settings
        //              modes
        var play = AddButton("play", 0, 0);
        play.IsDefault = true;
        var vehicles = AddButton("vehicles", -400, 0);
        var settings = AddButton("settings", 400, -20);
        var modes = AddButton("modes", 30, 250);
        world.Step(0.02);

        Pad(PadButton.A); // nothing focused: the default button
        Pad(PadButton.DpadRight); // the first step only shows where the focus is
        Assert.True(play.IsFocused);
        Pad(PadButton.DpadRight);
        Assert.Equal("settings", (world.UI.Focused as Button)?.GameObject.Name);
        Pad(PadButton.DpadRight); // nothing further right: it stays
        Assert.True(settings.IsFocused);
        // From settings, modes lies 270 down but 370 to the left; it still counts as ahead because
        // it is the only button below.
        Pad(PadButton.DpadDown);
        Assert.True(modes.IsFocused);
        Pad(PadButton.DpadUp);
        Assert.True(play.IsFocused); // straight above wins over settings up and to the right
        Pad(PadButton.DpadLeft);
        Assert.True(vehicles.IsFocused);
        Pad(PadButton.A);
        // The first entry comes from A with nothing focused, the second from A on the focused
        // button.
        Assert.Equal(["play", "vehicles"], Clicks);
    }

    [Fact]
    public void Without_a_default_button_or_a_panel_the_pad_is_left_to_the_game()
    {
        var pause = AddButton("pause", 800, -400);
        world.Step(0.02);
        Pad(PadButton.DpadUp);
        Pad(PadButton.A);
        Assert.False(pause.IsFocused);
        Assert.Empty(Clicks);

        // A panel over it: its own buttons, never the one under its backdrop.
        var panel = new GameObject(world, "Panel", canvas);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>();
        var resume = AddButton("resume", 0, -100, panel.Transform);
        var menu = AddButton("menu", 0, 100, panel.Transform);
        world.Step(0.02);
        // The first press only shows the focus, on resume. The second finds nothing above it in
        // the panel, although pause lies further up on the canvas behind.
        Pad(PadButton.DpadUp);
        Assert.True(resume.IsFocused);
        Pad(PadButton.DpadUp);
        Assert.True(resume.IsFocused);
        Pad(PadButton.DpadDown);
        Pad(PadButton.A);
        // Only menu is listed, which also shows that the earlier press of A, before the panel was
        // there, clicked nothing.
        Assert.Equal(["menu"], Clicks);

        panel.SetActive(false);
        world.Step(0.02);
        Pad(PadButton.DpadUp); // back in play: the d-pad drives, and the card's ring is gone
        Assert.Null(world.UI.Focused);
    }

    [Fact]
    public void The_stick_moves_once_past_half_way_then_repeats_while_held_and_steps_a_focused_slider()
    {
        var top = AddButton("top", 0, -300);
        top.IsDefault = true;
        var o = new GameObject(world, "Volume", canvas);
        o.AddComponent<RectTransform>().At(Anchors.Center, 0, 0, 600, 60);
        var slider = o.AddComponent<Slider>();
        slider.Value = 0.5f;
        AddButton("bottom", 0, 300);
        world.Step(0.02);

        // The three controls stand in a column at Y -300, 0 and 300, so each move down goes to the
        // next one.
        Pad(PadButton.DpadDown); // shows the focus on the default
        world.Input.SetAxis(InputState.Vertical, -0.3f, InputState.GamepadSource); // inside the threshold
        world.Step(0.02);
        Assert.True(top.IsFocused);
        world.Input.SetAxis(InputState.Vertical, -0.9f, InputState.GamepadSource); // down (stick y is up-positive)
        world.Step(0.02);
        Assert.True(slider.IsFocused);
        for (int i = 0; i < 10; i++) world.Step(0.02); // 0.2 s: no repeat yet
        Assert.True(slider.IsFocused);
        // With these the stick has been held for about 0.6 s, long enough for a repeat. Bottom is
        // the last control, so further repeats would have nowhere to go.
        for (int i = 0; i < 20; i++) world.Step(0.02);
        Assert.Equal("bottom", (world.UI.Focused as Button)?.GameObject.Name);
        // The stick must be centred first, or its repeats would go on pushing the focus down
        // during the presses below.
        world.Input.SetAxis(InputState.Vertical, 0f, InputState.GamepadSource);
        world.Step(0.02);

        Pad(PadButton.DpadUp);
        Assert.True(slider.IsFocused);
        // On a slider, left and right change the value by 0.05 and keep the focus, while up and
        // down still move on: 0.5 goes to 0.6 after two steps and back to 0.55 after one.
        Pad(PadButton.DpadRight);
        Pad(PadButton.DpadRight);
        Assert.Equal(0.6f, slider.Value, 4);
        Pad(PadButton.DpadLeft);
        Assert.Equal(0.55f, slider.Value, 4);
        Assert.True(slider.IsFocused);
    }
}
