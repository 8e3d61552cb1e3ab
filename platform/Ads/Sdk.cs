using Snowline.Engine;
using Snowline.Platform.Analytics;
using Snowline.Platform.RemoteConfig;

namespace Snowline.Platform.Ads;

/// <summary>
/// The shared machinery of our SDK stand-ins: their settings, the thread their off-main-thread
/// callbacks run on, and a reset that stands for a new process.
/// </summary>
public static class Sdk
{
    static volatile SdkSettings? settings;
    static volatile Action<Action> background = JoinedThreadExecutor;

    /// <summary>The settings in force: those given to <see cref="Configure"/>, else the files' defaults.</summary>
    public static SdkSettings Settings => settings ??= SdkSettings.Load(PlatformPaths.DataDirectory);

    public static void Configure(SdkSettings value) => settings = value;

    /// <summary>Seconds after which a full-screen ad closes in a headless run, where nobody can press its close button.</summary>
    public const double HeadlessAutoCloseSeconds = 3;

    /// <summary>
    /// The host's one call at start, before the game boots: the data directory for the SDKs'
    /// files, then the settings file there and the command line's SDK options (see
    /// <see cref="SdkOptions.Usage"/>). A malformed option throws <see cref="ArgumentException"/>.
    /// </summary>
    public static SdkSettings ConfigureForHost(string? dataDirectory, IEnumerable<string> arguments, bool headless)
    {
        PlatformPaths.DataDirectory = dataDirectory;
        var loaded = SdkSettings.Load(PlatformPaths.DataDirectory, SdkOptions.Parse(arguments));
        if (headless && loaded.AutoCloseSeconds == null) loaded = loaded with { AutoCloseSeconds = HeadlessAutoCloseSeconds };
        Configure(loaded);
        return loaded;
    }

    /// <summary>
    /// Runs the callbacks that a real SDK would raise on one of its own threads. The default,
    /// <see cref="JoinedThreadExecutor"/>, runs each on a thread of its own and waits for it: the
    /// main-thread rules are exercised for real, yet a replay sees every callback in the same
    /// frame. (On the thread pool a fast headless loop runs hundreds of frames per hop.)
    /// </summary>
    public static Action<Action> BackgroundExecutor
    {
        get => background;
        set => background = value ?? JoinedThreadExecutor;
    }

    public static void ThreadPoolExecutor(Action work) => ThreadPool.UnsafeQueueUserWorkItem(static w => Guarded(w), work, preferLocal: false);

    /// <summary>Runs the work on a fresh thread and waits for it: off the main thread, yet deterministic.</summary>
    public static void JoinedThreadExecutor(Action work)
    {
        var thread = new Thread(() => Guarded(work)) { IsBackground = true, Name = "sdk callback" };
        thread.Start();
        thread.Join();
    }

    // A callback that throws on an SDK thread must not take the process down.
    internal static void Guarded(Action work)
    {
        try { work(); }
        catch (Exception e) { Log.Error("An SDK callback failed: " + e.Message); }
    }

    /// <summary>Settings and executor back to their defaults, and <see cref="ResetState"/> (tests).</summary>
    public static void Reset()
    {
        settings = null;
        background = JoinedThreadExecutor;
        ResetState();
    }

    /// <summary>Forgets what the SDKs hold in memory, as a new process would; the settings and the executor stay.</summary>
    public static void ResetState()
    {
        SdkRuntime.Reset();
        MobileAds.Reset();
        ConsentInformation.Reset();
        ReelAds.Reset();
        AppAnalytics.Reset();
        GameAnalyticsSdk.Reset();
        RemoteConfigClient.Reset();
        AppPlatform.Reset();
    }
}
