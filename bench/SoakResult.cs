/*
 * Holds a soak run's settings with its counts and timings, and sums eight of the counts into one
 * total.
 */
namespace Snowline.Bench;

/// <summary>What one soak run found.</summary>
public sealed record SoakResult(SoakRun Run, double GameSeconds, int Exceptions, int CrashFiles, int Hangs, int Errors,
    int Stuck, int Lost, int Unsaid, int Diverged, bool Reached, int Restarts, int SceneLoads, double InPlaySeconds,
    double SlowestFrameSeconds, IReadOnlyList<string> Unexpected, string? Kept)
{
    /// <summary>
    /// Reached, Restarts and Unexpected stay out of the sum, so a run that never reached its scene
    /// can still total 0.
    /// </summary>
    public int Faults => Exceptions + CrashFiles + Hangs + Errors + Stuck + Lost + Unsaid + Diverged;
}
