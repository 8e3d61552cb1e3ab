namespace Snowline.Engine;

/// <summary>
/// Steps a world without a window: a fixed frame time, as fast as the machine goes. Tests,
/// benchmarks and the desktop's headless mode use it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, double frameSeconds = 0.02)
    {
        World = world;
        FrameSeconds = frameSeconds;
    }

    public World World { get; }
    public double FrameSeconds { get; }

    /// <summary>Real seconds stepped so far (frames × frame time).</summary>
    public double Elapsed { get; private set; }

    public void Step()
    {
        World.Step(FrameSeconds);
        Elapsed += FrameSeconds;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time, or until <paramref name="stop"/> holds after a frame.</summary>
    public bool RunFor(double seconds, Func<bool>? stop = null)
    {
        long frames = (long)Math.Round(seconds / FrameSeconds);
        for (long i = 0; i < frames; i++)
        {
            Step();
            if (stop != null && stop()) return true;
        }
        return false;
    }
}
