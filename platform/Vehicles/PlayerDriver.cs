using Snowline.Engine;

namespace Snowline.Platform;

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
