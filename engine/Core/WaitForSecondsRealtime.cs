namespace Snowline.Engine;

/// <summary>Waits a number of seconds of real time; goes on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
