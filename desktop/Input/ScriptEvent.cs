using System.Numerics;
using Snowline.Engine;

namespace Snowline.Desktop.Input;

/// <summary>One recorded input change; the pointer is in 1920×1080 reference units.</summary>
public readonly record struct ScriptEvent(double T, InputEventKind Kind, Key Key, bool Down, string? Axis, float Value,
    Vector2 Pointer, PointerButton Button, PadButton Pad = PadButton.None);
