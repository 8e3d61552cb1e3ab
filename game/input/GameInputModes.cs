using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The game's input modes and the keys they start with: driving (the campaign and the garbage
/// run), the wolf and the helicopter. Every mode ends with pause and back. Registered once for the
/// process (<see cref="Register"/>, which the boot calls); the settings show a tab for each.
/// </summary>
public static class GameInputModes
{
    public static readonly InputMode Driving = new("Driving", "Driving", WithPauseAndBack(
    [
        new(InputAction.SteerLeft, "Steer left", Key.A, Key.Left, PadButton.DpadLeft),
        new(InputAction.SteerRight, "Steer right", Key.D, Key.Right, PadButton.DpadRight),
        new(InputAction.Throttle, "Throttle", Key.W, Key.Up, PadButton.DpadUp),
        new(InputAction.Brake, "Brake and reverse", Key.S, Key.Down, PadButton.DpadDown),
        new(InputAction.Handbrake, "Handbrake", Key.Space, Key.None, PadButton.X),
    ]));

    public static readonly InputMode Wolf = new("Wolf", "Wolf", WithPauseAndBack(
    [
        new(InputAction.SteerLeft, "Turn left", Key.A, Key.Left, PadButton.DpadLeft),
        new(InputAction.SteerRight, "Turn right", Key.D, Key.Right, PadButton.DpadRight),
        new(InputAction.Throttle, "Walk forward", Key.W, Key.Up, PadButton.DpadUp),
        new(InputAction.Brake, "Walk back", Key.S, Key.Down, PadButton.DpadDown),
        new(GameActions.Run, "Run", Key.LeftShift, Key.None, PadButton.RightBumper),
        new(GameActions.Attack, "Attack", Key.F, Key.None, PadButton.X),
        new(GameActions.Eat, "Eat", Key.E, Key.None, PadButton.Y),
        new(GameActions.Howl, "Howl", Key.H, Key.None, PadButton.LeftBumper),
    ]));

    public static readonly InputMode Helicopter = new("Helicopter", "Helicopter", WithPauseAndBack(
    [
        new(InputAction.SteerLeft, "Fly left", Key.A, Key.Left, PadButton.DpadLeft),
        new(InputAction.SteerRight, "Fly right", Key.D, Key.Right, PadButton.DpadRight),
        new(InputAction.Throttle, "Fly forward", Key.W, Key.Up, PadButton.DpadUp),
        new(InputAction.Brake, "Fly back", Key.S, Key.Down, PadButton.DpadDown),
        new(GameActions.EngineUp, "Engine up", Key.Space, Key.None, PadButton.RightBumper),
        new(GameActions.EngineDown, "Engine down", Key.C, Key.None, PadButton.LeftBumper),
        new(GameActions.YawLeft, "Turn left", Key.Q, Key.None, PadButton.X),
        new(GameActions.YawRight, "Turn right", Key.E, Key.None, PadButton.Y),
        new(GameActions.Music, "Music on", Key.M, Key.None, PadButton.Select),
    ]));

    static GameInputModes() => Register();

    /// <summary>Registers the game's modes, driving first (the one every scene starts in); once is enough.</summary>
    public static void Register()
    {
        InputModes.Register(Driving);
        InputModes.Register(Wolf);
        InputModes.Register(Helicopter);
    }

    static Binding[] WithPauseAndBack(Binding[] rows) =>
    [
        .. rows,
        new(InputAction.Pause, "Pause", Key.P, Key.None, PadButton.Start),
        new(InputAction.Back, "Back", Key.Escape, Key.None, PadButton.B),
    ];
}
