/*
 * Tells a reader of InputEvent which of its fields carry data.
 */
namespace Snowline.Engine;

public enum InputEventKind { Key, Axis, PointerMove, PointerButton, Scroll, PadButton }
