using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The game's input modes and the keys they start with: driving (the campaign and the garbage
/// run), the wolf and the helicopter. Every mode ends with pause and back. Registered once for the
/// process (<see cref="Register"/>, which the boot calls); the settings show a tab for each.
/// </summary>
public static class GameInputModes
{
    // Before the modes: static fields are set in the order they are written.
    static readonly Binding[] PauseAndBack =
    [
        new(InputAction.Pause, "Pause", Key.P, Key.None, PadButton.Start),
        new(InputAction.Back, "Back", Key.Escape, Key.None, PadButton.B),
    ];

    public static readonly InputMode Driving = new("Driving", "Driving",
    [
        .. Moving("Steer left", "Steer right", "Throttle", "Brake and reverse"),
        new(InputAction.Handbrake, "Handbrake", Key.Space, Key.None, PadButton.X),
        .. PauseAndBack,
    ]);

    public static readonly InputMode Wolf = new("Wolf", "Wolf",
    [
        .. Moving("Turn left", "Turn right", "Walk forward", "Walk back"),
        new(GameActions.Run, "Run", Key.LeftShift, Key.None, PadButton.RightBumper),
        new(GameActions.Attack, "Attack", Key.F, Key.None, PadButton.X),
        new(GameActions.Eat, "Eat", Key.E, Key.None, PadButton.Y),
        new(GameActions.Howl, "Howl", Key.H, Key.None, PadButton.LeftBumper),
        .. PauseAndBack,
    ]);

    public static readonly InputMode Helicopter = new("Helicopter", "Helicopter",
    [
        .. Moving("Fly left", "Fly right", "Fly forward", "Fly back"),
        new(GameActions.EngineUp, "Engine up", Key.Space, Key.None, PadButton.RightBumper),
        new(GameActions.EngineDown, "Engine down", Key.C, Key.None, PadButton.LeftBumper),
        new(GameActions.YawLeft, "Turn left", Key.Q, Key.None, PadButton.X),
        new(GameActions.YawRight, "Turn right", Key.E, Key.None, PadButton.Y),
        new(GameActions.Music, "Music on", Key.M, Key.None, PadButton.Select),
        .. PauseAndBack,
    ]);

    static GameInputModes() => Register();

    /// <summary>Registers the game's modes, driving first (the one every scene starts in); once is enough.</summary>
    public static void Register()
    {
        InputModes.Register(Driving);
        InputModes.Register(Wolf);
        InputModes.Register(Helicopter);
    }

    // Every mode moves on the same keys, whatever the words for it.
    static Binding[] Moving(string left, string right, string forward, string back) =>
    [
        new(InputAction.SteerLeft, left, Key.A, Key.Left, PadButton.DpadLeft),
        new(InputAction.SteerRight, right, Key.D, Key.Right, PadButton.DpadRight),
        new(InputAction.Throttle, forward, Key.W, Key.Up, PadButton.DpadUp),
        new(InputAction.Brake, back, Key.S, Key.Down, PadButton.DpadDown),
    ];
}
