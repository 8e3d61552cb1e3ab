namespace Snowline.Engine;

/// <summary>The kind of device the player used last.</summary>
public enum InputDevice { None, Keyboard, Pointer, Gamepad }
