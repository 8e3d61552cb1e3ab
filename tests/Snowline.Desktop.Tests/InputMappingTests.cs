/*
 * Checks how raw gamepad and mouse readings become the game's axes, buttons and clicks. The dead
 * zone, GamepadAxes, MissedClick and WheelThrottle are called directly with numbers. The other
 * tests go through a World in a fixed order: apply a snapshot to world.Input, call Step, then read
 * the input, since it is read as the game sees it in that frame.
 */
using System.Numerics;
using Snowline.Desktop.Input;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Desktop.Tests;

public class InputMappingTests
{
    /// <summary>
    /// Past the dead zone the remaining travel is stretched to the full range with its sign kept:
    /// 0.6 gives (0.6 - 0.2) / 0.8 = 0.5. Readings beyond 1 are held at 1, and NaN counts as rest,
    /// so that it cannot spread into the axes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.19f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Dead_zone_of_0_2_then_the_rest_of_the_travel(float raw, float expected)
        => Assert.Equal(expected, InputMapping.ApplyDeadZone(raw), 4);

    /// <summary>
    /// Triggers rest at -1 and reach 1 when fully pulled, hence their defaults: a pad built with no
    /// arguments is connected and untouched. The snapshot takes its values in another order than
    /// this helper does.
    /// </summary>
    static GamepadSnapshot Pad(float x = 0, float y = 0, float lt = -1, float rt = -1, bool up = false, bool down = false,
        bool left = false, bool right = false, bool a = false, bool b = false)
        => new(true, x, y, up, down, left, right, lt, rt, a, b);

    /// <summary>
    /// Expected values are horizontal, vertical, throttle and brake. A trigger is first brought
    /// from -1..1 to 0..1 and then through the dead zone: 0.2 becomes 0.6, then 0.5. Vertical adds
    /// throttle and subtracts brake, so two full triggers cancel to 0 there while each keeps its
    /// own axis at 1.
    /// </summary>
    public static TheoryData<GamepadSnapshot, float, float, float, float> Pads => new()
    {
        { Pad(), 0, 0, 0, 0 },
        { Pad(x: 0.15f, y: -0.1f), 0, 0, 0, 0 },          // resting stick inside the dead zone
        { Pad(x: 1f, y: -1f), 1, 1, 0, 0 },               // stick up is negative on the device, forward in the game
        { Pad(x: -0.6f, y: 0.6f), -0.5f, -0.5f, 0, 0 },
        { Pad(left: true, up: true), 0, 0, 0, 0 },        // the d-pad is buttons, read through the bindings
        { Pad(rt: 1f), 0, 1, 1, 0 },                      // right trigger: throttle, and forward on "Vertical"
        { Pad(lt: 1f), 0, -1, 0, 1 },                     // left trigger: brake, and back on "Vertical"
        { Pad(rt: 0.2f), 0, 0.5f, 0.5f, 0 },              // half-pulled trigger (0.6 of its travel)
        { Pad(rt: 1f, lt: 1f), 0, 0, 1, 1 },
        { Pad(y: -1f, rt: 1f), 0, 1, 1, 0 },              // stick and trigger together stay within −1..1
    };

    [Theory]
    [MemberData(nameof(Pads))]
    public void Gamepad_to_axes(GamepadSnapshot pad, float horizontal, float vertical, float throttle, float brake)
    {
        var (h, v, t, b) = InputMapping.GamepadAxes(pad);
        Assert.Equal(horizontal, h, 4);
        Assert.Equal(vertical, v, 4);
        Assert.Equal(throttle, t, 4);
        Assert.Equal(brake, b, 4);
    }

    /// <summary>
    /// Sticks, triggers and buttons are set as if in use, so the zeros can come only from the pad
    /// being disconnected.
    /// </summary>
    [Fact]
    public void A_disconnected_pad_writes_nothing()
        => Assert.Equal((0f, 0f, 0f, 0f), InputMapping.GamepadAxes(new GamepadSnapshot(false, 1, 1, true, false, true, false, 1, 1, true, true)));

    [Fact]
    public void The_pad_reaches_the_game_s_axes_with_the_keyboard_and_B_is_back()
    {
        var world = new World();
        InputMapping.ApplyGamepad(world.Input, Pad(x: 0.6f, rt: 1f));
        world.Input.SetKey(Key.A, true); // keyboard left and stick right add up
        world.Step(0.02);
        // The key gives -1 and the stick 0.5 after its dead zone, which add up to -0.5.
        Assert.Equal(-0.5f, world.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, world.Input.GetAxis("Vertical"), 4);
        Assert.Equal(1f, world.Input.GetAxis(InputMapping.Throttle), 4);
        Assert.False(world.Input.BackPressed);

        InputMapping.ApplyGamepad(world.Input, Pad(a: true, b: true, left: true));
        world.Step(0.02);
        Assert.True(world.Input.GetPadButton(PadButton.A));
        Assert.True(world.Input.BackPressed);
        Assert.Equal(0f, world.Input.GetAxis(InputMapping.Throttle)); // released sources are removed
        // The A key and the d-pad both steer left here, yet the axis stops at -1 instead of
        // reaching -2.
        Assert.Equal(-1f, world.Input.GetAxis("Horizontal"), 4);

        // The d-pad steers through its binding, so a rebound d-pad no longer steers.
        world.Input.SetKey(Key.A, false);
        world.Step(0.02);
        // With the key up, the d-pad alone holds the axis at -1.
        Assert.Equal(-1f, world.Input.GetAxis("Horizontal"), 4);
        // Giving DpadLeft to the handbrake takes it away from steering. No new snapshot is
        // applied, so the button still counts as held in the next step and shows up under its new
        // action.
        world.Input.Bindings.RebindButton(GameInputModes.Driving, InputAction.Handbrake, PadButton.DpadLeft);
        world.Step(0.02);
        Assert.Equal(0f, world.Input.GetAxis("Horizontal"), 4);
        Assert.True(world.Input.GetAction(InputAction.Handbrake));
    }

    [Fact]
    public void The_mouse_writes_pointer_buttons_and_wheel()
    {
        var world = new World();
        InputMapping.ApplyPointer(world.Input, new PointerSnapshot(true, new Vector2(100, 50), true, false, false, 1f));
        world.Step(0.02);
        Assert.Equal(new Vector2(100, 50), world.Input.PointerPosition);
        Assert.True(world.Input.GetPointerButtonDown(PointerButton.Left));
        Assert.Equal(1f, world.Input.GetAxis("Mouse ScrollWheel"));

        // The position is ignored once the pointer is outside: (-1, -1) is reported instead of
        // 5000. The left button was down in the step before, so its release is seen in this one.
        InputMapping.ApplyPointer(world.Input, new PointerSnapshot(false, new Vector2(5000, 5000), false, false, false, 0f));
        world.Step(0.02);
        Assert.Equal(new Vector2(-1, -1), world.Input.PointerPosition); // off the window
        Assert.True(world.Input.GetPointerButtonUp(PointerButton.Left));
    }

    /// <summary>
    /// In these rows a click is missed when at least one press was counted and the button is up at
    /// the look. With the button down, a click is under way and the ordinary state reports it, even
    /// after two presses.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, true)]   // down and up between two looks: missed
    [InlineData(1, false, true, false)]   // the look saw it down
    [InlineData(1, true, false, true)]    // released, then a new press and release between the looks
    [InlineData(2, false, true, false)]   // still down: the state has it
    [InlineData(0, false, false, false)]
    public void A_raw_press_the_button_states_never_showed_is_a_missed_click(int presses, bool wasDown, bool isDown, bool missed)
        => Assert.Equal(missed, InputMapping.MissedClick(presses, wasDown, isDown));

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_still_clicks_the_button()
    {
        var world = new World();
        world.ScreenWidth = 1920;
        world.ScreenHeight = 1080;
        var canvas = new GameObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var o = new GameObject(world, "Close", canvas.Transform);
        // A 200 by 100 button centred on the 1920 by 1080 screen has its middle at (960, 540),
        // where the pointer is put.
        o.AddComponent<RectTransform>().At(RectTransform.Anchors.Center, 0, 0, 200, 100);
        o.AddComponent<Image>();
        int clicks = 0;
        o.AddComponent<Button>().Clicked += () => clicks++;
        var at = new Vector2(960, 540);
        InputMapping.ApplyPointer(world.Input, new PointerSnapshot(true, at, false, false, false, 0f));
        world.Step(0.02);
        // No button state is ever true in this test; MissedLeftClick alone has to cause the click.
        InputMapping.ApplyPointer(world.Input, new PointerSnapshot(true, at, false, false, false, 0f, MissedLeftClick: true));
        world.Step(0.02);
        // A further frame without the flag shows that the click is neither lost nor repeated: the
        // count must be exactly 1.
        InputMapping.ApplyPointer(world.Input, new PointerSnapshot(true, at, false, false, false, 0f));
        world.Step(0.02);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_right_stick_up_is_the_mouse_y_throttle()
    {
        var world = new World();
        // Up is negative on the device, so -1 has to arrive as 1.
        InputMapping.ApplyGamepad(world.Input, Pad() with { RightY = -1f });
        world.Step(0.02);
        Assert.Equal(1f, world.Input.GetAxis(InputState.MouseY));
        InputMapping.ApplyGamepad(world.Input, Pad() with { RightY = 0.1f });
        world.Step(0.02);
        Assert.Equal(0f, world.Input.GetAxis(InputState.MouseY)); // inside the dead zone
    }

    [Fact]
    public void A_wheel_notch_holds_the_throttle_for_a_few_frames_and_turning_back_starts_afresh()
    {
        // Carries the hold from one call to the next: its size is the number of frames left and
        // its sign the direction. The caller owns it and must pass the same variable each frame.
        int held = 0;
        var seen = new List<float> { InputMapping.WheelThrottle(ref held, 1f) };
        for (int i = 0; i < InputMapping.WheelHoldFrames + 1; i++) seen.Add(InputMapping.WheelThrottle(ref held, 0f));
        // The notch's own frame counts towards the hold, so there are WheelHoldFrames ones in all,
        // and the two calls left over return 0.
        Assert.Equal([.. Enumerable.Repeat(1f, InputMapping.WheelHoldFrames), 0f, 0f], seen);

        InputMapping.WheelThrottle(ref held, 2f);
        Assert.Equal(-1f, InputMapping.WheelThrottle(ref held, -1f));
        // Turning back drops what was left of the upward hold and starts a full one downwards, of
        // which the call above has already used one frame; hence the negative sign and the 1 taken
        // off.
        Assert.Equal(InputMapping.WheelHoldFrames - 1, -held);
    }
}
