using Snowline.Platform.Ads;

namespace Snowline.Platform.RemoteConfig;

/// <summary>The app platform: its dependency check, and the default app once the check has passed.</summary>
public static class AppPlatform
{
    static volatile AppInstance? app;
    static int checks;

    public static AppInstance DefaultInstance => app ??= new AppInstance();
    public static int Checks => Volatile.Read(ref checks);

    /// <summary>Checks (and would repair) what the services need; completes on an SDK thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref checks);
        var done = new TaskCompletionSource<DependencyStatus>();
        SdkRuntime.Later(() => Sdk.BackgroundExecutor(() =>
            done.TrySetResult(Sdk.Settings.DependenciesAvailable ? DependencyStatus.Available : DependencyStatus.UnavailableOther)));
        return done.Task;
    }

    internal static void Reset()
    {
        app = null;
        checks = 0;
    }
}
