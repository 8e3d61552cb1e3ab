using System.Numerics;

namespace Snowline.Engine;

/// <summary>The current world's input, for components.</summary>
public static class Input
{
    static InputState State => World.Current.Input;
    public static float GetAxis(string name) => State.GetAxis(name);
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    /// <summary>The action's key or pad button is held, in the mode the scene set.</summary>
    public static bool GetAction(InputAction action) => State.GetAction(action);
    public static bool GetActionDown(InputAction action) => State.GetActionDown(action);
    public static bool GetActionUp(InputAction action) => State.GetActionUp(action);
    public static InputMode Mode { get => State.Mode; set => State.Mode = value; }
    /// <summary>The rows of the current mode, for a controls help.</summary>
    public static IReadOnlyList<Binding> CurrentBindings => State.Bindings.Rows(State.Mode);
    public static bool GetMouseButton(int button) => State.GetPointerButton((PointerButton)button);
    public static bool GetMouseButtonDown(int button) => State.GetPointerButtonDown((PointerButton)button);
    public static bool GetMouseButtonUp(int button) => State.GetPointerButtonUp((PointerButton)button);
    public static Vector2 MousePosition => State.PointerPosition;
    public static bool BackPressed => State.BackPressed;
}
