using Snowline.Engine;
using Snowline.Platform.Analytics;
using Snowline.Platform.RemoteConfig;

namespace Snowline.Game;

/// <summary>Runs the app platform's dependency check and, when it passes, switches analytics collection on.</summary>
public sealed class FirebaseInit : Component
{
    public AppInstance? app;

    protected override void Start()
    {
        // The continuation runs on whichever thread the check ends on: it touches no game state.
        AppPlatform.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (!task.IsCompletedSuccessfully) return;
            var status = task.Result;
            if (status != DependencyStatus.Available)
            {
                Log.Error($"Could not resolve all Firebase dependencies: {status}");
                return;
            }
            app = AppPlatform.DefaultInstance;
            AppAnalytics.SetAnalyticsCollectionEnabled(true);
        }, TaskContinuationOptions.ExecuteSynchronously);
    }
}
