using Snowline.Platform.Ads;
using Snowline.Platform.Analytics;

namespace Snowline.Platform.RemoteConfig;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdateRequired, UnavailableUpdating, UnavailableOther }

/// <summary>The app platform's default app, which the cloud services hang off.</summary>
public sealed class AppInstance
{
    internal AppInstance() { }
    public string Name => "[DEFAULT]";
}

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

/// <summary>Hands task continuations to the engine's main thread.</summary>
public static class TaskMainThreadExtensions
{
    /// <summary>Runs <paramref name="continuation"/> on the main thread (at the next frame) once the task has ended, whatever its outcome.</summary>
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        var world = SdkRuntime.World;
        var done = new TaskCompletionSource();
        task.ContinueWith(t => world.MainThread.Post(() =>
        {
            try
            {
                continuation(t);
                done.TrySetResult();
            }
            catch (Exception e)
            {
                done.TrySetException(e);
                Snowline.Engine.Log.Error("A continuation failed: " + e.Message);
            }
        }), TaskContinuationOptions.ExecuteSynchronously);
        return done.Task;
    }

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
        => ((Task)task).ContinueWithOnMainThread(t => continuation((Task<T>)t));
}
