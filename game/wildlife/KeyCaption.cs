using Snowline.Engine;

namespace Snowline.Game;

/// <summary>The key of an action written on its on-screen control, as the player has it bound now.</summary>
public sealed class KeyCaption : Component
{
    public InputMode mode = GameInputModes.Wolf;
    public InputAction action;

    int version = -1;

    protected override void Update()
    {
        var bindings = World.Input.Bindings;
        if (bindings.Version == version) return;
        version = bindings.Version;
        GetComponent<Label>()!.Text = bindings.Get(mode, action).KeysLabel;
    }
}
