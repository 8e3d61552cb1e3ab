using Snowline.Desktop.Input;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Desktop.Hosting;

/// <summary>
/// One run of the game, common to the window and headless: the world with its services, the
/// boot, replay and recording of input, the run clock (frames × frame time) and the end lines.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const double HeadlessFrameTime = 0.02;
    public const double WindowFixedFrameTime = 1.0 / 60.0;

    readonly InputReplay? replay;
    readonly InputRecorder? recorder;
    readonly StreamWriter? recordFile;
    bool sessionEndReported;

    public GameRun(RunOptions options, string dataDir, InputScript? script, bool headless, IAudioBackend? audio = null,
        PlayerSettings? settings = null)
    {
        GameInputModes.Register();
        Options = options;
        Platform = new DesktopPlatform(canOpenBrowser: !headless);
        World = new World(new WorldOptions
        {
            Prefs = new PrefsStore(dataDir),
            Platform = Platform,
            Audio = audio,
            Settings = settings ?? SettingsFor(options, dataDir, script),
        })
        {
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        };

        World.App.About = new AboutInfo
        {
            Version = CommandLine.Version,
            DataFolder = dataDir,
            FolderOpener = headless ? null : DesktopPlatform.OpenFolder,
            Notices = DesktopPlatform.ThirdParty(),
        };

        // Recording and replaying runs step with a fixed frame time, so a file repeats exactly.
        double fixedDefault = headless ? HeadlessFrameTime : WindowFixedFrameTime;
        FixedFrameTime = script?.FrameTime ?? (headless || options.Record != null || script != null ? fixedDefault : null);
        if (script != null)
        {
            replay = new InputReplay(script);
            replay.ApplySettings(World);
        }

        // The SDK stand-ins read their files from the data directory and their options from the
        // command line before the game's start-up talks to them (headless runs close ads by themselves).
        Snowline.Platform.Ads.Sdk.ConfigureForHost(dataDir, options.SdkArguments, headless);
        GameBoot.Start(World, new BootOptions { FirstScene = options.Scene, Level = options.Level, Autoplay = options.Autoplay, Density = options.Density });

        if (options.Record != null)
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(options.Record));
            if (folder != null) Directory.CreateDirectory(folder);
            recordFile = new StreamWriter(options.Record, append: false) { AutoFlush = true };
            recorder = new InputRecorder(recordFile, World, FixedFrameTime!.Value, () => Elapsed);
        }
    }

    /// <summary>
    /// The stored settings, except where a run must not depend on them: a screenshot shows the
    /// game as it ships, and a replay plays with the keys of its file. Those runs keep their
    /// settings in memory, so they never write the player's file either.
    /// </summary>
    public static PlayerSettings SettingsFor(RunOptions options, string dataDir, InputScript? script)
    {
        GameInputModes.Register();
        return options.Screenshot != null || script != null ? new PlayerSettings() : PlayerSettings.Load(dataDir);
    }

    public RunOptions Options { get; }
    public World World { get; }
    public DesktopPlatform Platform { get; }
    /// <summary>The frame time every frame uses, or null when the window steps with real time.</summary>
    public double? FixedFrameTime { get; }
    /// <summary>Run time: the sum of the frame times stepped so far.</summary>
    public double Elapsed { get; private set; }
    public bool IsReplaying => replay != null;

    /// <summary>Feeds the replay's events due at this frame (before the frame samples input).</summary>
    public void BeforeFrame(double frameTime) => replay?.Apply(World, Elapsed, frameTime);

    public void Step(double frameTime)
    {
        World.Step(frameTime);
        Elapsed += frameTime;
    }

    public bool SecondsUp => Options.Seconds is double s && Elapsed >= s - 1e-9;
    public static bool SessionEnded => SessionReport.State is SessionState.Won or SessionState.Lost;

    /// <summary>Prints the end lines the first time the session ends (a window goes on afterwards).</summary>
    public void ReportSessionEndOnce()
    {
        if (sessionEndReported || !SessionEnded) return;
        sessionEndReported = true;
        PrintResult();
    }

    /// <summary>Prints <c>state-hash: H</c>, then the result line when a session ran.</summary>
    public void PrintResult()
    {
        Log.Info("state-hash: " + StateHash(World));
        if (SessionReport.State != SessionState.None) Log.Info(SessionReport.ResultLine(World.Clock.Time));
    }

    public static string StateHash(World world) => Engine.StateHash.ComputeText(world);

    /// <summary>Ends the run as a quit: the quitting notification (once), then preferences are written out.</summary>
    public void Finish()
    {
        World.MakeCurrent();
        World.App.Quit();
        World.Prefs.Save();
    }

    public void Dispose()
    {
        recorder?.Dispose();
        recordFile?.Dispose();
    }
}
