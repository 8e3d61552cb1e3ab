/*
 * Drives an already booted run in a closed loop at one constant frame time, without waiting
 * between frames, until a session ends, the seconds are up or the game asks to quit.
 */
using Snowline.Engine;

namespace Snowline.Desktop.Hosting;

/// <summary>Runs the game without a window: fixed frames as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public static int Run(GameRun run)
    {
        double frame = run.FixedFrameTime ?? GameRun.HeadlessFrameTime;
        if (run.Options.Seconds == null)
            Log.Info("headless: running until a level session ends or the game quits (--seconds S ends it sooner)");
        while (true)
        {
            run.BeforeFrame(frame);
            run.Step(frame);
            if (GameRun.SessionEnded || run.SecondsUp || run.Platform.QuitRequested)
            {
                // Finish comes before the result lines, so the hash covers what the quitting
                // notification changed.
                run.Finish();
                run.PrintResult();
                return 0;
            }
        }
    }
}
