namespace Snowline.Platform.Ads;

/// <summary>Runs an action on the main thread during the engine's next frame update (safe from any thread).</summary>
public static class MainThreadExecutor
{
    public static void ExecuteInUpdate(Action action) => SdkRuntime.World.MainThread.Post(() => Sdk.Guarded(action));
}
