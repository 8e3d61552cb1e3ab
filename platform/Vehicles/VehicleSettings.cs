using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>Settings that every vehicle of the run shares: whether the on-screen steering wheel steers.</summary>
public static class VehicleSettings
{
    /// <summary>While set, the on-screen steering wheel steers (and the steer buttons step aside).</summary>
    public static bool useSteeringWheel;

    /// <summary>
    /// The rule behind the player's on-screen controls setting (auto: by the device in use): on a desktop the on-screen controls are
    /// for a mouse or a touch screen, and they would only hide the road from a player on the
    /// keyboard or a gamepad; before any input they stay hidden.
    /// </summary>
    public static bool ShowOnScreenControls(OnScreenControlsMode mode, InputDevice lastUsed) => mode switch
    {
        OnScreenControlsMode.On => true,
        OnScreenControlsMode.Off => false,
        _ => lastUsed == InputDevice.Pointer,
    };

    /// <summary>Back to the settings of a fresh process.</summary>
    public static void Reset()
    {
        useSteeringWheel = false;
    }
}
