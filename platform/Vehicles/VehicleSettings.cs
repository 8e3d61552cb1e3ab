using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// Settings that every vehicle of the run shares: whether the on-screen steering wheel steers,
/// and the name of the input axis that throttles and brakes.
/// </summary>
public static class VehicleSettings
{
    /// <summary>While set, the on-screen steering wheel steers (and the steer buttons step aside).</summary>
    public static bool useSteeringWheel;

    /// <summary>The axis read for throttle (positive) and brake or reverse (negative).</summary>
    public static string verticalAxis = InputState.Vertical;

    /// <summary>Back to the settings of a fresh process.</summary>
    public static void Reset()
    {
        useSteeringWheel = false;
        verticalAxis = InputState.Vertical;
    }
}
