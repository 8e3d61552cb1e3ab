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
    static volatile Action<Action> background = ThreadPoolExecutor;

    /// <summary>The settings in force: those given to <see cref="Configure"/>, else the files' defaults.</summary>
    public static SdkSettings Settings => settings ??= SdkSettings.Load(PlatformPaths.DataDirectory);

    public static void Configure(SdkSettings value) => settings = value;

    /// <summary>
    /// Runs the callbacks that a real SDK would raise on one of its own threads. The default is
    /// the thread pool; tests use <see cref="JoinedThreadExecutor"/> so that the callback still runs
    /// off the main thread but has finished when the frame that raised it goes on.
    /// </summary>
    public static Action<Action> BackgroundExecutor
    {
        get => background;
        set => background = value ?? ThreadPoolExecutor;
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
        background = ThreadPoolExecutor;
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
