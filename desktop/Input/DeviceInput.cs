using Raylib_cs;
using Snowline.Engine;
using EngineKey = Snowline.Engine.Key;

namespace Snowline.Desktop.Input;

/// <summary>Reads the keyboard, mouse and first gamepad through raylib once a frame and writes the engine's input model.</summary>
public sealed class DeviceInput
{
    static readonly (EngineKey Key, KeyboardKey Primary, KeyboardKey Secondary)[] Keys =
    [
        (EngineKey.W, KeyboardKey.W, KeyboardKey.Null), (EngineKey.A, KeyboardKey.A, KeyboardKey.Null),
        (EngineKey.S, KeyboardKey.S, KeyboardKey.Null), (EngineKey.D, KeyboardKey.D, KeyboardKey.Null),
        (EngineKey.Q, KeyboardKey.Q, KeyboardKey.Null), (EngineKey.E, KeyboardKey.E, KeyboardKey.Null),
        (EngineKey.R, KeyboardKey.R, KeyboardKey.Null), (EngineKey.F, KeyboardKey.F, KeyboardKey.Null),
        (EngineKey.C, KeyboardKey.C, KeyboardKey.Null), (EngineKey.M, KeyboardKey.M, KeyboardKey.Null),
        (EngineKey.P, KeyboardKey.P, KeyboardKey.Null), (EngineKey.H, KeyboardKey.H, KeyboardKey.Null),
        (EngineKey.Up, KeyboardKey.Up, KeyboardKey.Null), (EngineKey.Down, KeyboardKey.Down, KeyboardKey.Null),
        (EngineKey.Left, KeyboardKey.Left, KeyboardKey.Null), (EngineKey.Right, KeyboardKey.Right, KeyboardKey.Null),
        (EngineKey.Space, KeyboardKey.Space, KeyboardKey.Null), (EngineKey.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (EngineKey.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter), (EngineKey.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (EngineKey.LeftShift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (EngineKey.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (EngineKey.F1, KeyboardKey.F1, KeyboardKey.Null), (EngineKey.F2, KeyboardKey.F2, KeyboardKey.Null),
        (EngineKey.F3, KeyboardKey.F3, KeyboardKey.Null), (EngineKey.F11, KeyboardKey.F11, KeyboardKey.Null),
        (EngineKey.Alpha1, KeyboardKey.One, KeyboardKey.Kp1), (EngineKey.Alpha2, KeyboardKey.Two, KeyboardKey.Kp2),
        (EngineKey.Alpha3, KeyboardKey.Three, KeyboardKey.Kp3),
    ];

    /// <summary>When set, pointer positions pass through it before the game sees them (a recording run snaps them to the file's precision).</summary>
    public Func<System.Numerics.Vector2, System.Numerics.Vector2>? PointerFilter { get; set; }

    public void Poll(InputState input)
    {
        var pad = ReadGamepad(0);
        InputMapping.ApplyGamepad(input, pad, out bool confirm, out bool back);
        foreach (var (key, primary, secondary) in Keys)
        {
            bool down = Raylib.IsKeyDown(primary) || (secondary != KeyboardKey.Null && Raylib.IsKeyDown(secondary));
            if (key == EngineKey.Enter) down |= confirm;
            if (key == EngineKey.Escape) down |= back;
            input.SetKey(key, down);
        }
        var position = Raylib.GetMousePosition();
        if (PointerFilter != null) position = PointerFilter(position);
        var mouse = new PointerSnapshot(Raylib.IsCursorOnScreen(), position,
            Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle), Raylib.GetMouseWheelMove());
        InputMapping.ApplyPointer(input, mouse);
    }

    static GamepadSnapshot ReadGamepad(int index)
    {
        if (!Raylib.IsGamepadAvailable(index)) return default;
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
            Raylib.IsGamepadButtonDown(index, GamepadButton.RightFaceRight));
    }
}
