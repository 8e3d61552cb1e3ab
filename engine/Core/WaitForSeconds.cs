namespace Snowline.Engine;

/// <summary>Waits a number of seconds of engine (scaled) time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
