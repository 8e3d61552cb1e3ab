/*
 * Gives components static access to the current world's clock, holding no time of its own.
 */
namespace Snowline.Engine;

/// <summary>The current world's clock, for components.</summary>
public static class Time
{
    /// <summary>
    /// Looked up anew on each access, so reads and TimeScale writes follow a change of
    /// World.Current.
    /// </summary>
    static Clock Clock => World.Current.Clock;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float Elapsed => Clock.Time;
    public static float RealElapsed => Clock.UnscaledTime;
    public static long FrameCount => Clock.FrameCount;
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
