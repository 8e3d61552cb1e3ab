namespace Snowline.Engine;

/// <summary>How a world is set up: limits of the frame, and the services the host provides.</summary>
public sealed class WorldOptions
{
    /// <summary>A longer frame (a stall, a breakpoint) is clamped to this much time.</summary>
    public double MaxFrameSeconds { get; init; } = 0.25;
    public int MaxFixedStepsPerFrame { get; init; } = 10;
    public PrefsStore? Prefs { get; init; }
    public IPlatform? Platform { get; init; }
    public IAudioBackend? Audio { get; init; }
    public PlayerSettings? Settings { get; init; }
}
