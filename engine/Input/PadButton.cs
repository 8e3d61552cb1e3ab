
namespace Snowline.Engine;

/// <summary>The buttons of a gamepad, in the layout of the common console pad (A below, B right).</summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    LeftBumper, RightBumper, Start, Select, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
