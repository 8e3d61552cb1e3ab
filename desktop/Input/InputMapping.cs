using System.Numerics;
using Snowline.Engine;

namespace Snowline.Desktop.Input;

/// <summary>
/// Turns what the devices report into the engine's input model. Pure, so that the dead zone and
/// the gamepad's axes are tested without a device.
/// </summary>
public static class InputMapping
{
    public const float DeadZone = 0.2f;
    public const string GamepadSource = InputState.GamepadSource;
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string WheelSource = "wheel";
    /// <summary>Frames one wheel notch holds the "Mouse Y" throttle axis: a notch is a short push, not one frame's.</summary>
    public const int WheelHoldFrames = 6;

    /// <summary>Zero inside the dead zone; outside it the rest of the travel is rescaled to 0..1, so there is no jump at the edge.</summary>
    public static float ApplyDeadZone(float value, float deadZone = DeadZone)
    {
        if (!float.IsFinite(value)) return 0f;
        float a = MathF.Abs(value);
        if (a <= deadZone) return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }

    /// <summary>A trigger reports −1 at rest and +1 fully pulled; this gives 0..1 after the dead zone.</summary>
    public static float TriggerAmount(float raw, float deadZone = DeadZone) => ApplyDeadZone(MathX.Clamp01((raw + 1f) * 0.5f), deadZone);

    /// <summary>The gamepad's contribution to the axes: (Horizontal, Vertical, Throttle, Brake).</summary>
    public static (float Horizontal, float Vertical, float Throttle, float Brake) GamepadAxes(in GamepadSnapshot pad, float deadZone = DeadZone)
    {
        if (!pad.Connected) return (0, 0, 0, 0);
        float throttle = TriggerAmount(pad.RightTrigger, deadZone);
        float brake = TriggerAmount(pad.LeftTrigger, deadZone);
        // The d-pad is a set of buttons, bound to actions like keys (steering by default).
        float h = ApplyDeadZone(pad.LeftX, deadZone);
        // The stick reports up as negative; the game's "Vertical" is up/forward positive.
        // The triggers drive "Vertical" too, so a driving controller that reads only it still drives.
        float v = -ApplyDeadZone(pad.LeftY, deadZone) + throttle - brake;
        return (MathX.Clamp(h, -1f, 1f), MathX.Clamp(v, -1f, 1f), throttle, brake);
    }

    /// <summary>Writes the sticks and triggers as axes and every button as a pad button (the UI reads A, the d-pad and the stick itself).</summary>
    public static void ApplyGamepad(InputState input, in GamepadSnapshot pad, float deadZone = DeadZone)
    {
        var (h, v, throttle, brake) = GamepadAxes(pad, deadZone);
        input.SetAxis(InputState.Horizontal, h, GamepadSource);
        input.SetAxis(InputState.Vertical, v, GamepadSource);
        input.SetAxis(Throttle, throttle, GamepadSource);
        input.SetAxis(Brake, brake, GamepadSource);
        // The right stick up is the "Mouse Y" throttle, as the mouse moved up is.
        input.SetAxis(InputState.MouseY, pad.Connected ? -ApplyDeadZone(pad.RightY, deadZone) : 0f, GamepadSource);
        bool on = pad.Connected;
        input.SetPadButton(PadButton.A, on && pad.A);
        input.SetPadButton(PadButton.B, on && pad.B);
        input.SetPadButton(PadButton.X, on && pad.X);
        input.SetPadButton(PadButton.Y, on && pad.Y);
        input.SetPadButton(PadButton.LeftBumper, on && pad.LeftBumper);
        input.SetPadButton(PadButton.RightBumper, on && pad.RightBumper);
        input.SetPadButton(PadButton.Start, on && pad.Start);
        input.SetPadButton(PadButton.Select, on && pad.Select);
        input.SetPadButton(PadButton.LeftStick, on && pad.LeftStick);
        input.SetPadButton(PadButton.RightStick, on && pad.RightStick);
        input.SetPadButton(PadButton.DpadUp, on && pad.DpadUp);
        input.SetPadButton(PadButton.DpadDown, on && pad.DpadDown);
        input.SetPadButton(PadButton.DpadLeft, on && pad.DpadLeft);
        input.SetPadButton(PadButton.DpadRight, on && pad.DpadRight);
    }

    /// <summary>
    /// The wheel's share of the "Mouse Y" throttle axis this frame (−1, 0 or 1): each notch holds
    /// it for <see cref="WheelHoldFrames"/> frames, up to ten notches ahead; turning the other
    /// way starts afresh. <paramref name="held"/> carries the frames left, signed, from frame to frame.
    /// </summary>
    public static float WheelThrottle(ref int held, float wheel)
    {
        const int most = 10 * WheelHoldFrames;
        if (wheel > 0f) held = Math.Min(Math.Max(held, 0) + (int)MathF.Ceiling(wheel) * WheelHoldFrames, most);
        else if (wheel < 0f) held = Math.Max(Math.Min(held, 0) - (int)MathF.Ceiling(-wheel) * WheelHoldFrames, -most);
        int sign = Math.Sign(held);
        held -= sign;
        return sign;
    }

    /// <summary>Whether raw presses counted since the last look hold one that the button states missed.</summary>
    public static bool MissedClick(int rawPresses, bool wasDown, bool isDown) => rawPresses > (isDown && !wasDown ? 1 : 0) && !isDown;

    public static void ApplyPointer(InputState input, in PointerSnapshot p)
    {
        input.SetPointer(p.OnScreen ? p.Position : new Vector2(-1, -1));
        // Down and up at once: the input model holds such a tap down for one frame, so it clicks.
        if (p.MissedLeftClick && !p.Left) input.SetPointerButton(PointerButton.Left, true);
        input.SetPointerButton(PointerButton.Left, p.Left);
        input.SetPointerButton(PointerButton.Right, p.Right);
        input.SetPointerButton(PointerButton.Middle, p.Middle);
        input.AddScroll(p.Wheel);
    }
}
