using System.Diagnostics;
using Raylib_cs;
using Snowline.Desktop.Audio;
using Snowline.Desktop.Input;
using Snowline.Desktop.Rendering;
using Snowline.Engine;

namespace Snowline.Desktop.Hosting;

/// <summary>
/// The game in a window: each frame polls the devices (or the replay) into the input model,
/// steps the world by the real frame time (fixed when recording or replaying), plays sound,
/// draws the scene and the UI, and presents.
/// </summary>
public static class WindowedRunner
{
    public static int Run(RunOptions options, string dataDir, InputScript? script)
    {
        // Read before the window opens, so it opens at the stored size and mode; --size wins.
        var settings = GameRun.SettingsFor(options, dataDir, script);
        var (width, height) = options.SizeGiven ? (options.Width, options.Height) : (settings.WindowWidth, settings.WindowHeight);
        var audio = RaylibAudio.Create();
        // The game boots (its world, settings and SDKs: no window needed) on a helper thread
        // while the window opens, which takes about as long; the first frame comes that much sooner.
        var booting = Task.Run(() => new GameRun(options with { Width = width, Height = height }, dataDir, script, headless: false, audio, settings));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Snowline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("snowline: cannot open a window (is there a display?); --headless runs without one");
            try { booting.GetAwaiter().GetResult().Dispose(); } catch (Exception e) when (e is ArgumentException or IOException) { }
            (audio as IDisposable)?.Dispose();
            return 1;
        }
        IconWriter.ApplyToWindow();
        // Esc is the game's back key; only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        var display = new DisplaySettings(new RaylibDisplay(), settings, sizeGiven: options.SizeGiven);
        display.ApplyAtStart();

        try
        {
            using var run = booting.GetAwaiter().GetResult();
            run.World.MakeCurrent();
            int monitor = Raylib.GetCurrentMonitor();
            run.World.DisplaySize = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            run.World.MainThread.AdoptCurrentThread();
            using var fonts = new Fonts();
            using var renderer = new SceneRenderer();
            using var ui = new UIRenderer(fonts);
            var devices = new DeviceInput();
            if (options.Record != null) devices.PointerFilter = p => InputRecorder.AsReplayed(run.World, p);
            var overlay = new Overlay();
            // A recorded or replayed run takes its input from the file alone, focus included, so it repeats.
            var focus = options.Record == null && script == null ? new FocusWatcher(new RaylibWindowState(), run.World.App) : null;
            bool screenshotTaken = options.Screenshot == null;
            double screenshotAt = options.ScreenshotAt ?? 0;
            var world = run.World;
            var frameClock = Stopwatch.StartNew();
            bool firstFramePresented = false;
            // From a scene's load until its last cell is built (its first frames build the cells in view first).
            long? cellsSince = null;
            int cellFrames = 0;

            while (true)
            {
                if (Raylib.WindowShouldClose()) world.App.Quit(); // the quitting notification, then the platform's quit
                if (run.Platform.QuitRequested) break;

                if (Raylib.IsKeyPressed(KeyboardKey.F11)) display.ToggleFullScreen();
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
                display.ApplyChanges();
                devices.DeadZone = settings.DeadZone;
                focus?.Poll();
                world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
                world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());

                double frameTime = run.FixedFrameTime ?? Math.Clamp(Raylib.GetFrameTime(), 1.0 / 1000, 0.25);
                if (!run.IsReplaying) devices.Poll(world.Input);
                run.BeforeFrame(frameTime);
                long stepStart = Stopwatch.GetTimestamp();
                string sceneBefore = world.Scenes.ActiveScene;
                run.Step(frameTime);
                bool loadedScene = world.Scenes.ActiveScene != sceneBefore;
                double stepMs = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds, sceneMs = 0;
                (audio as RaylibAudio)?.Update();
                run.ReportSessionEndOnce();

                Raylib.BeginDrawing();
                if (!Raylib.IsWindowMinimized())
                {
                    int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                    long drawStart = Stopwatch.GetTimestamp();
                    ui.Beneath(world, renderer);
                    renderer.Draw(world, w, h, (float)frameTime);
                    sceneMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
                    renderer.DrawWorldText(world, fonts, w, h);
                    ui.Draw(world);
                    overlay.Draw(fonts, world, renderer.Stats, frameClock.Elapsed.TotalSeconds);
                    if (settings.ShowFrameRate && !overlay.Visible) Overlay.DrawFrameRate(fonts, world);
                    if (!screenshotTaken && run.Elapsed >= screenshotAt - 1e-9)
                    {
                        screenshotTaken = true;
                        Screenshot(options.Screenshot!);
                    }
                }
                frameClock.Restart();
                Raylib.EndDrawing();
                if (loadedScene)
                    Log.Info($"scene {world.Scenes.ActiveScene}: first frame presented {Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds:F0} ms after its load began"
                        + $" (its frame {stepMs:F0} ms, drawing the scene {sceneMs:F0} ms)");
                if (loadedScene) (cellsSince, cellFrames) = (stepStart, 0);
                if (cellsSince is { } since && ++cellFrames > 0 && renderer.Stats.Waiting == 0)
                {
                    Log.Info($"scene {world.Scenes.ActiveScene}: every cell in {Stopwatch.GetElapsedTime(since).TotalMilliseconds:F0} ms after its load began ({cellFrames} frames)");
                    cellsSince = null;
                }
                if (!firstFramePresented)
                {
                    firstFramePresented = true;
                    // How long a player waits for the first picture (the frame benchmark reads this line).
                    Log.Info($"first frame presented: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
                }

                if (run.SecondsUp) break;
            }
            if (!screenshotTaken) Log.Error("screenshot: the run ended before --screenshot-at was reached");
            run.Finish();
            run.PrintResult();
            return 0;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    static void Screenshot(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive(); // what is still queued in the batch belongs in the picture
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"screenshot: {path} ({image.Width}x{image.Height})");
        else Log.Error("screenshot: could not write " + path);
    }
}
