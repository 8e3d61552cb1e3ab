namespace Snowline.Desktop.Input;

/// <summary>One look at a gamepad: sticks and triggers as the device reports them, buttons held.</summary>
public readonly record struct GamepadSnapshot(
    bool Connected,
    float LeftX, float LeftY,
    bool DpadUp, bool DpadDown, bool DpadLeft, bool DpadRight,
    float LeftTrigger, float RightTrigger,
    bool A, bool B,
    bool X = false, bool Y = false, bool LeftBumper = false, bool RightBumper = false,
    bool Start = false, bool Select = false, bool LeftStick = false, bool RightStick = false,
    float RightX = 0f, float RightY = 0f);
