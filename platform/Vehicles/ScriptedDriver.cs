namespace Snowline.Platform;

/// <summary>A driver whose controls are set by code (a test, a scripted vehicle).</summary>
public sealed class ScriptedDriver : IVehicleDriver
{
    public DriverControls Controls;

    public DriverControls Read(VehicleController vehicle) => Controls;
}
