/*
 * Gathers one frame's device state into snapshots and hands them to InputMapping, which applies
 * dead zones and writes axes, buttons and the pointer; keys go to the input model directly from a
 * table. WindowedRunner sets the dead zone and then calls the poll once a frame before the world
 * steps, and skips it while replaying so that the file alone drives the game. The wheel's
 * remaining hold and the left button's last state carry over from poll to poll, so the rate of
 * calls matters. An open raylib window is needed, since the states come from it.
 */
using Raylib_cs;
using Snowline.Engine;
using EngineKey = Snowline.Engine.Key;

namespace Snowline.Desktop.Input;

/// <summary>Reads the keyboard, mouse and first gamepad through raylib once a frame and writes the engine's input model.</summary>
public sealed class DeviceInput
{
    // Every key of a keyboard, so any of them can be bound to an action.
    static readonly (EngineKey Key, KeyboardKey Raylib)[] Keys =
    [
        (EngineKey.A, KeyboardKey.A), (EngineKey.B, KeyboardKey.B), (EngineKey.C, KeyboardKey.C), (EngineKey.D, KeyboardKey.D),
        (EngineKey.E, KeyboardKey.E), (EngineKey.F, KeyboardKey.F), (EngineKey.G, KeyboardKey.G), (EngineKey.H, KeyboardKey.H),
        (EngineKey.I, KeyboardKey.I), (EngineKey.J, KeyboardKey.J), (EngineKey.K, KeyboardKey.K), (EngineKey.L, KeyboardKey.L),
        (EngineKey.M, KeyboardKey.M), (EngineKey.N, KeyboardKey.N), (EngineKey.O, KeyboardKey.O), (EngineKey.P, KeyboardKey.P),
        (EngineKey.Q, KeyboardKey.Q), (EngineKey.R, KeyboardKey.R), (EngineKey.S, KeyboardKey.S), (EngineKey.T, KeyboardKey.T),
        (EngineKey.U, KeyboardKey.U), (EngineKey.V, KeyboardKey.V), (EngineKey.W, KeyboardKey.W), (EngineKey.X, KeyboardKey.X),
        (EngineKey.Y, KeyboardKey.Y), (EngineKey.Z, KeyboardKey.Z), (EngineKey.Alpha0, KeyboardKey.Zero), (EngineKey.Alpha1, KeyboardKey.One),
        (EngineKey.Alpha2, KeyboardKey.Two), (EngineKey.Alpha3, KeyboardKey.Three), (EngineKey.Alpha4, KeyboardKey.Four), (EngineKey.Alpha5, KeyboardKey.Five),
        (EngineKey.Alpha6, KeyboardKey.Six), (EngineKey.Alpha7, KeyboardKey.Seven), (EngineKey.Alpha8, KeyboardKey.Eight), (EngineKey.Alpha9, KeyboardKey.Nine),
        (EngineKey.Up, KeyboardKey.Up), (EngineKey.Down, KeyboardKey.Down), (EngineKey.Left, KeyboardKey.Left), (EngineKey.Right, KeyboardKey.Right),
        (EngineKey.Space, KeyboardKey.Space), (EngineKey.Escape, KeyboardKey.Escape), (EngineKey.Enter, KeyboardKey.Enter), (EngineKey.Tab, KeyboardKey.Tab),
        (EngineKey.Backspace, KeyboardKey.Backspace), (EngineKey.Insert, KeyboardKey.Insert), (EngineKey.Delete, KeyboardKey.Delete), (EngineKey.Home, KeyboardKey.Home),
        (EngineKey.End, KeyboardKey.End), (EngineKey.PageUp, KeyboardKey.PageUp), (EngineKey.PageDown, KeyboardKey.PageDown), (EngineKey.LeftShift, KeyboardKey.LeftShift),
        (EngineKey.RightShift, KeyboardKey.RightShift), (EngineKey.LeftControl, KeyboardKey.LeftControl), (EngineKey.RightControl, KeyboardKey.RightControl), (EngineKey.LeftAlt, KeyboardKey.LeftAlt),
        (EngineKey.RightAlt, KeyboardKey.RightAlt), (EngineKey.CapsLock, KeyboardKey.CapsLock), (EngineKey.Minus, KeyboardKey.Minus), (EngineKey.Equals, KeyboardKey.Equal),
        (EngineKey.LeftBracket, KeyboardKey.LeftBracket), (EngineKey.RightBracket, KeyboardKey.RightBracket), (EngineKey.Backslash, KeyboardKey.Backslash), (EngineKey.Semicolon, KeyboardKey.Semicolon),
        (EngineKey.Quote, KeyboardKey.Apostrophe), (EngineKey.Comma, KeyboardKey.Comma), (EngineKey.Period, KeyboardKey.Period), (EngineKey.Slash, KeyboardKey.Slash),
        (EngineKey.BackQuote, KeyboardKey.Grave), (EngineKey.F1, KeyboardKey.F1), (EngineKey.F2, KeyboardKey.F2), (EngineKey.F3, KeyboardKey.F3),
        (EngineKey.F4, KeyboardKey.F4), (EngineKey.F5, KeyboardKey.F5), (EngineKey.F6, KeyboardKey.F6), (EngineKey.F7, KeyboardKey.F7),
        (EngineKey.F8, KeyboardKey.F8), (EngineKey.F9, KeyboardKey.F9), (EngineKey.F10, KeyboardKey.F10), (EngineKey.F11, KeyboardKey.F11),
        (EngineKey.F12, KeyboardKey.F12), (EngineKey.Keypad0, KeyboardKey.Kp0), (EngineKey.Keypad1, KeyboardKey.Kp1), (EngineKey.Keypad2, KeyboardKey.Kp2),
        (EngineKey.Keypad3, KeyboardKey.Kp3), (EngineKey.Keypad4, KeyboardKey.Kp4), (EngineKey.Keypad5, KeyboardKey.Kp5), (EngineKey.Keypad6, KeyboardKey.Kp6),
        (EngineKey.Keypad7, KeyboardKey.Kp7), (EngineKey.Keypad8, KeyboardKey.Kp8), (EngineKey.Keypad9, KeyboardKey.Kp9), (EngineKey.KeypadPeriod, KeyboardKey.KpDecimal),
        (EngineKey.KeypadDivide, KeyboardKey.KpDivide), (EngineKey.KeypadMultiply, KeyboardKey.KpMultiply), (EngineKey.KeypadMinus, KeyboardKey.KpSubtract), (EngineKey.KeypadPlus, KeyboardKey.KpAdd),
        (EngineKey.KeypadEnter, KeyboardKey.KpEnter),
    ];

    /// <summary>When set, pointer positions pass through it before the game sees them (a recording run snaps them to the file's precision).</summary>
    public Func<System.Numerics.Vector2, System.Numerics.Vector2>? PointerFilter { get; set; }

    /// <summary>The sticks' and triggers' dead zone (the player's setting).</summary>
    public float DeadZone { get; set; } = InputMapping.DeadZone;

    /// <summary>
    /// One set reused by each poll and emptied first, so a tap from one frame cannot fire again in
    /// the next.
    /// </summary>
    readonly HashSet<KeyboardKey> tapped = new();

    /// <summary>
    /// Call this once a frame: it empties raylib's queue of key presses and uses up one frame of
    /// the wheel's hold, so a second call in a frame would shorten wheel pushes.
    /// </summary>
    public void Poll(InputState input)
    {
        var pad = ReadGamepad(0);
        // Applied even with no pad connected: the snapshot then gives zero axes and released
        // buttons, so unplugging a pad in mid-turn does not leave the steering held.
        InputMapping.ApplyGamepad(input, pad, DeadZone);
        // A key pressed and released between two polls is only in raylib's queue of presses.
        tapped.Clear();
        // Each call takes one press off the queue, and 0 means it is empty. Keys that are still
        // down land in the set too, but the loop below ignores those.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) tapped.Add((KeyboardKey)code);
        foreach (var (key, code) in Keys)
        {
            bool down = Raylib.IsKeyDown(code);
            // The order matters: a tap writes true here and false on the next line, within one
            // poll. Reversed, the key would end the poll held although it is already up.
            if (!down && tapped.Contains(code)) input.SetKey(key, true); // held for one frame by the input model
            input.SetKey(key, down);
        }
        var position = Raylib.GetMousePosition();
        // The filter must come before the snapshot is built, so that a recording run plays with
        // the same snapped position that its file will give back on replay.
        if (PointerFilter != null) position = PointerFilter(position);
        bool onScreen = Raylib.IsCursorOnScreen();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Presses elsewhere on the desktop reach the raw count too: only those over our focused window count.
        int presses = rawClicks?.TakeLeftPresses() ?? 0;
        // With the left button up, one raw press gives true, and ApplyPointer turns it into a
        // press and a release. With the button down it gives false, since the ordinary state
        // already shows that press. Without a raw source the count is 0 and nothing is ever
        // missed.
        bool missed = onScreen && Raylib.IsWindowFocused() && InputMapping.MissedClick(presses, wasLeft, left);
        // Set only after the test above, which compares the previous poll's state with this one.
        wasLeft = left;
        var mouse = new PointerSnapshot(onScreen, position, left, Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle), Raylib.GetMouseWheelMove(), missed);
        // Off screen, the mapping replaces the position with (-1, -1), while the button states
        // still go through as read.
        InputMapping.ApplyPointer(input, mouse);
        // Runs on frames with no wheel movement too, because the call itself counts the hold down.
        // One notch up sets the hold to 6, returns 1 and leaves 5; five more polls return 1, and
        // then 0. The wheel has its own source name because the pad's right stick writes this same
        // axis.
        input.SetAxis(InputState.MouseY, InputMapping.WheelThrottle(ref wheelHeld, mouse.Wheel), InputMapping.WheelSource);
    }

    /// <summary>
    /// Frames of throttle still owed, signed by direction: positive for wheel up, negative for
    /// down. It stays within -59 to 59 between polls, as the cap of 60 applies before each poll
    /// takes one off.
    /// </summary>
    int wheelHeld;
    bool wasLeft;
    /// <summary>
    /// Opened once, when this object is made; null is allowed and only switches off the detection
    /// of missed clicks.
    /// </summary>
    readonly RawClicks? rawClicks = RawClicks.TryOpen();

    static GamepadSnapshot ReadGamepad(int index)
    {
        // The default snapshot has Connected false, and the mapping must check that before the
        // triggers: their 0 here is halfway on the scale of -1 to 1, and with a dead zone of 0.2
        // would read as a pull of 0.375.
        if (!Raylib.IsGamepadAvailable(index)) return default;
        // Values go in raw, with stick up negative and triggers at -1 when at rest; InputMapping
        // converts them. The arguments without names must keep the record's order, as swapping two
        // of the same type still compiles. In raylib's names the bumpers are LeftTrigger1 and
        // RightTrigger1.
        return new GamepadSnapshot(true,
            Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftY),
            Raylib.IsGamepadButtonDown(index, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(index, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonDown(index, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(index, GamepadButton.LeftFaceRight),
            Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftTrigger),
            Raylib.GetGamepadAxisMovement(index, GamepadAxis.RightTrigger),
            Raylib.IsGamepadButtonDown(index, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(index, GamepadButton.RightFaceRight),
            X: Raylib.IsGamepadButtonDown(index, GamepadButton.RightFaceLeft),
            Y: Raylib.IsGamepadButtonDown(index, GamepadButton.RightFaceUp),
            LeftBumper: Raylib.IsGamepadButtonDown(index, GamepadButton.LeftTrigger1),
            RightBumper: Raylib.IsGamepadButtonDown(index, GamepadButton.RightTrigger1),
            Start: Raylib.IsGamepadButtonDown(index, GamepadButton.MiddleRight),
            Select: Raylib.IsGamepadButtonDown(index, GamepadButton.MiddleLeft),
            LeftStick: Raylib.IsGamepadButtonDown(index, GamepadButton.LeftThumb),
            RightStick: Raylib.IsGamepadButtonDown(index, GamepadButton.RightThumb),
            RightX: Raylib.GetGamepadAxisMovement(index, GamepadAxis.RightX),
            RightY: Raylib.GetGamepadAxisMovement(index, GamepadAxis.RightY));
    }
}
