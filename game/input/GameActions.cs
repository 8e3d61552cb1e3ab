/*
 * Creates the named input actions that GameInputModes binds to keys and pad buttons in its wolf
 * and helicopter modes.
 */
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>The game's own actions, beside the engine's steering, throttle, handbrake, pause and back.</summary>
public static class GameActions
{
    /// <summary>
    /// nameof passes the field's own identifier, so renaming a field also changes the name its
    /// action is requested by.
    /// </summary>
    public static readonly InputAction Attack = InputAction.Named(nameof(Attack));
    public static readonly InputAction Eat = InputAction.Named(nameof(Eat));
    public static readonly InputAction Howl = InputAction.Named(nameof(Howl));
    public static readonly InputAction Run = InputAction.Named(nameof(Run));
    /// <summary>
    /// GameInputModes binds this and the actions below in Helicopter, the four above in Wolf.
    /// </summary>
    public static readonly InputAction EngineUp = InputAction.Named(nameof(EngineUp));
    public static readonly InputAction EngineDown = InputAction.Named(nameof(EngineDown));
    public static readonly InputAction YawLeft = InputAction.Named(nameof(YawLeft));
    public static readonly InputAction YawRight = InputAction.Named(nameof(YawRight));
    public static readonly InputAction Music = InputAction.Named(nameof(Music));
}
