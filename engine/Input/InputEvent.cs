/*
 * Packs any device change into one flat value: Kind tells which fields hold data, and the factory
 * methods fill the others with neutral values such as Key.None, null or 0.
 */
using System.Numerics;

namespace Snowline.Engine;

/// <summary>One change written by a device.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, bool Down, string? Axis, float Value, string? Source,
    Vector2 Pointer, PointerButton Button, PadButton Pad = PadButton.None)
{
    public static InputEvent PadChange(PadButton b, bool down) => new(InputEventKind.PadButton, Key.None, down, null, 0, null, default, default, b);
    public static InputEvent KeyChange(Key key, bool down) => new(InputEventKind.Key, key, down, null, 0, null, default, default);
    public static InputEvent AxisChange(string axis, float value, string source) => new(InputEventKind.Axis, Key.None, false, axis, value, source, default, default);
    public static InputEvent PointerMove(Vector2 p) => new(InputEventKind.PointerMove, Key.None, false, null, 0, null, p, default);
    /// <summary>
    /// The position travels with the press or release, so a reader needs no earlier PointerMove to
    /// place it.
    /// </summary>
    public static InputEvent PointerButtonChange(PointerButton b, bool down, Vector2 p) => new(InputEventKind.PointerButton, Key.None, down, null, 0, null, p, b);
    /// <summary>
    /// The amount shares Value with axis readings, so check Kind before reading it.
    /// </summary>
    public static InputEvent Scroll(float amount) => new(InputEventKind.Scroll, Key.None, false, null, amount, null, default, default);
}
