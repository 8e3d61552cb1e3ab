using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The keys of the flight's actions. The control panel's key fields are filled from here, so
/// rebinding an action changes the panel and the controls help alike.
/// </summary>
public static class FlightKeys
{
    public const string EngineUp = "EngineUp";
    public const string EngineDown = "EngineDown";
    public const string YawLeft = "YawLeft";
    public const string YawRight = "YawRight";
    public const string Music = "Music";

    /// <summary>The key bound to an action.</summary>
    public static Key Of(string action) => action switch
    {
        EngineUp => Key.Space,
        EngineDown => Key.C,
        YawLeft => Key.Q,
        YawRight => Key.E,
        Music => Key.M,
        "Throttle" => Key.W,
        "Brake" => Key.S,
        "SteerLeft" => Key.A,
        "SteerRight" => Key.D,
        _ => Key.None,
    };

    /// <summary>Sets every key field of a control panel from the bindings.</summary>
    public static void Fill(ControlPanel panel)
    {
        panel.SpeedUp = Of(EngineUp);
        panel.SpeedDown = Of(EngineDown);
        panel.Forward = Of("Throttle");
        panel.Back = Of("Brake");
        panel.Left = Of("SteerLeft");
        panel.Right = Of("SteerRight");
        panel.TurnLeft = Of(YawLeft);
        panel.TurnRight = Of(YawRight);
        panel.MusicOffOn = Of(Music);
    }
}
