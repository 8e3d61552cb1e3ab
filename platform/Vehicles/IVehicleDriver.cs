namespace Snowline.Platform;

/// <summary>
/// Whoever is at a vehicle's controls. A <see cref="VehicleController"/> reads only the driver it
/// is given, so a second vehicle in a scene never follows the player's keys.
/// </summary>
public interface IVehicleDriver
{
    DriverControls Read(VehicleController vehicle);
}
