using Snowline.Platform.Ads;

namespace Snowline.Platform.RemoteConfig;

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
