using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>What a driver asks of a vehicle this frame: steering and the vertical axis −1..1, and the handbrake.</summary>
public readonly record struct DriverControls(float Steer, float Vertical, bool Handbrake)
{
    public static readonly DriverControls None = default;
}

/// <summary>
/// Whoever is at a vehicle's controls. A <see cref="VehicleController"/> reads only the driver it
/// is given, so a second vehicle in a scene never follows the player's keys.
/// </summary>
public interface IVehicleDriver
{
    DriverControls Read(VehicleController vehicle);
}

/// <summary>
/// The player at the controls: its steering axis ("Horizontal") steers, its throttle axis
/// ("Vertical") throttles and brakes, the handbrake action (Space unless rebound) holds it.
/// Devices, the on-screen controls, a replay and the autopilot all reach it through
/// <see cref="PlayerInput"/>, writing the axes it names.
/// </summary>
public sealed class PlayerDriver : IVehicleDriver
{
    public static readonly PlayerDriver Instance = new();

    public string SteerAxis { get; init; } = InputState.Horizontal;
    /// <summary>Read for throttle (positive) and brake or reverse (negative).</summary>
    public string ThrottleAxis { get; init; } = InputState.Vertical;

    public DriverControls Read(VehicleController vehicle)
    {
        var input = PlayerInput.Of(vehicle.World);
        return new DriverControls(input.GetAxis(SteerAxis), input.GetAxis(ThrottleAxis), input.GetAction(InputAction.Handbrake));
    }
}

/// <summary>A driver whose controls are set by code (a test, a scripted vehicle).</summary>
public sealed class ScriptedDriver : IVehicleDriver
{
    public DriverControls Controls;

    public DriverControls Read(VehicleController vehicle) => Controls;
}
