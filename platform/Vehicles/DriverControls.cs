namespace Snowline.Platform;

/// <summary>What a driver asks of a vehicle this frame: steering and the vertical axis −1..1, and the handbrake.</summary>
public readonly record struct DriverControls(float Steer, float Vertical, bool Handbrake)
{
    public static readonly DriverControls None = default;
}
