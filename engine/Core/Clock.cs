namespace Snowline.Engine;

/// <summary>
/// Engine time, kept in integer ticks (10,000,000 a second) so that sums of frame times are exact:
/// 225 frames of 0.02 s are 4.5 s to the tick, and a delayed call is due on the frame one expects.
/// </summary>
public sealed class Clock
{
    public const long TicksPerSecond = 10_000_000;
    public const long FixedStepTicks = TicksPerSecond / 50; // physics at 50 Hz

    // Seconds given as floats carry binary noise (2.9f is 2.9000000954): round to the microsecond
    // first, so a 2.9 s delay is 29,000,000 ticks and falls on the frame one expects.
    public static long ToTicks(double seconds) => (long)Math.Round(Math.Round(seconds, 6) * TicksPerSecond);
    public static float ToSeconds(long ticks) => (float)((double)ticks / TicksPerSecond);

    float timeScale = 1f;

    /// <summary>Scaled time since start: stands still while the time scale is 0.</summary>
    public long ScaledTicks { get; internal set; }
    /// <summary>Real time since start, whatever the time scale.</summary>
    public long RealTicks { get; internal set; }
    public long FrameScaledTicks { get; internal set; }
    public long FrameRealTicks { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>0 pauses scaled time, fixed steps and scaled waits; negative and non-finite values are ignored.</summary>
    public float TimeScale
    {
        get => timeScale;
        set { if (float.IsFinite(value) && value >= 0f) timeScale = value; }
    }

    readonly HashSet<object> holds = new();

    /// <summary>
    /// Holds scaled time still, as a phone app stands still behind a full-screen ad. Unlike a time
    /// scale of 0 it is kept apart from the scale, so code that sets the scale back to 1 (a menu,
    /// a resume) cannot lift it; it ends when every holder has released it.
    /// </summary>
    public void Hold(object holder) => holds.Add(holder);
    public void Release(object holder) => holds.Remove(holder);
    public bool IsHeld => holds.Count > 0;

    /// <summary>The scale this frame runs at: the time scale, or 0 while held.</summary>
    public float EffectiveTimeScale => IsHeld ? 0f : timeScale;

    public float DeltaTime => InFixedStep ? FixedDeltaTime : ToSeconds(FrameScaledTicks);
    public float UnscaledDeltaTime => ToSeconds(FrameRealTicks);
    public float FixedDeltaTime => ToSeconds(FixedStepTicks);
    public float Time => ToSeconds(ScaledTicks);
    public float UnscaledTime => ToSeconds(RealTicks);
    public double TimeAsDouble => (double)ScaledTicks / TicksPerSecond;
}
