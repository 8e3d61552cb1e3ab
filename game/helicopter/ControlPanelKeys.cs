using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Keeps the control panel's keys, and the information panel's lines that name them, on the
/// helicopter's bindings: a key rebound in the settings takes effect in the flight at once.
/// </summary>
public sealed class ControlPanelKeys : Component
{
    public ControlPanel panel = null!;
    /// <summary>The information panel's lines that name keys, in the order of <see cref="Lines"/>.</summary>
    public Label[] lines = [];

    int version = -1;

    protected override void Awake() => Refresh();

    protected override void Update()
    {
        if (World.Input.Bindings.Version != version) Refresh();
    }

    void Refresh()
    {
        var bindings = World.Input.Bindings;
        version = bindings.Version;
        Fill(panel, bindings);
        panel.keyCodes = [panel.SpeedUp, panel.SpeedDown, panel.Forward, panel.Back, panel.Left, panel.Right, panel.TurnLeft, panel.TurnRight];
        var text = Lines(bindings);
        for (int i = 0; i < lines.Length && i < text.Length; i++) lines[i].Text = text[i];
    }

    /// <summary>Sets every key field of a control panel from the helicopter's bindings.</summary>
    public static void Fill(ControlPanel panel, InputBindings bindings)
    {
        Key K(InputAction action) => bindings.Get(GameInputModes.Helicopter, action).Key;
        panel.SpeedUp = K(GameActions.EngineUp);
        panel.SpeedDown = K(GameActions.EngineDown);
        panel.Forward = K(InputAction.Throttle);
        panel.Back = K(InputAction.Brake);
        panel.Left = K(InputAction.SteerLeft);
        panel.Right = K(InputAction.SteerRight);
        panel.TurnLeft = K(GameActions.YawLeft);
        panel.TurnRight = K(GameActions.YawRight);
        panel.MusicOffOn = K(GameActions.Music);
    }

    /// <summary>How to fly, one line a control, with the keys as they are bound.</summary>
    public static string[] Lines(InputBindings bindings)
    {
        string K(InputAction action) => bindings.Get(GameInputModes.Helicopter, action).KeysLabel;
        return
        [
            $"{K(GameActions.EngineUp)} / {K(GameActions.EngineDown)}: engine force up / down",
            "Mouse up / down or wheel: engine force",
            $"{K(InputAction.Throttle)}, {K(InputAction.Brake)}: fly forward, lean back",
            $"{K(InputAction.SteerLeft)}, {K(InputAction.SteerRight)}: turn and bank",
            $"{K(GameActions.YawLeft)} / {K(GameActions.YawRight)}: turn on the spot",
            "Sticks: left to fly, right for engine force",
            $"{K(GameActions.Music)}: music on",
        ];
    }
}
