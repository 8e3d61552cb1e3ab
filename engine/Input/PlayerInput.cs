namespace Snowline.Engine;

/// <summary>
/// The player's input, read-only: what the player's devices, the on-screen controls, a replay or
/// an autopilot standing in for the player have written to the world's input model. The player's
/// driver reads it, and so do the few components a player steers directly (an animal's gait, a
/// helicopter's axes); no other vehicle does.
/// </summary>
public readonly struct PlayerInput
{
    readonly InputState state;

    public PlayerInput(InputState state) => this.state = state;

    /// <summary>The player's input of a world.</summary>
    public static PlayerInput Of(World world) => new(world.Input);

    /// <summary>The player's input of the world being stepped.</summary>
    public static PlayerInput Current => new(World.Current.Input);

    public float GetAxis(string name) => state.GetAxis(name);
    public bool GetKey(Key key) => state.GetKey(key);
    public bool GetKeyDown(Key key) => state.GetKeyDown(key);
    public bool GetKeyUp(Key key) => state.GetKeyUp(key);
    /// <summary>An action of the current mode, read through the bindings (see <see cref="InputBindings"/>).</summary>
    public bool GetAction(InputAction action) => state.GetAction(action);
    public bool GetActionDown(InputAction action) => state.GetActionDown(action);
    public bool GetActionUp(InputAction action) => state.GetActionUp(action);
    public InputMode Mode => state.Mode;
    public bool GetPointerButton(PointerButton button) => state.GetPointerButton(button);
    public bool GetPointerButtonDown(PointerButton button) => state.GetPointerButtonDown(button);
    public System.Numerics.Vector2 PointerPosition => state.PointerPosition;
    /// <summary>A full-screen overlay holds the input: the game reads nothing while it shows.</summary>
    public bool Captured => state.Captured;
}
