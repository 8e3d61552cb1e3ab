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
        // How fast the run went, its first scene's build included (the sim benchmark reads this for a cold play).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            run.BeforeFrame(frame);
            run.Step(frame);
            if (GameRun.SessionEnded || run.SecondsUp || run.Platform.QuitRequested)
            {
                double wall = clock.Elapsed.TotalSeconds;
                Log.Info(FormattableString.Invariant($"headless: {run.Elapsed:F2} s run in {wall:F3} s of wall time, {run.Elapsed / wall:F0} x"));
                run.Finish();
                run.PrintResult();
                return 0;
            }
        }
    }
}
