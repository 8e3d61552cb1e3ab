/*
 * Start takes one of two paths: offline it records failure at once, online it fetches and
 * FetchComplete judges the result on the main thread. Each outcome writes the flag before calling
 * the mediator's init, so ads wait for the settings but still start without them.
 */
using Snowline.Engine;
using Snowline.Platform.RemoteConfig;

namespace Snowline.Game;

/// <summary>
/// Fetches and activates the remote settings once per run, records the outcome in
/// <see cref="GameConstants.isRemoteConfigSet"/>, then starts the ad mediator, exactly once.
/// </summary>
public sealed class FirebaseRemote : Component
{
    protected override void Start()
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            CheckRemoteConfigValues();
            return;
        }
        GameConstants.isRemoteConfigSet = false;
        AdCalls.instance?.init();
    }

    /// <summary>
    /// The returned task ends when FetchComplete returns; on success that can be before activation
    /// finishes and the flag is set.
    /// </summary>
    public Task CheckRemoteConfigValues()
    {
        Log.Info("Fetching data...");
        // A zero cache expiry: every run asks the server.
        var fetch = RemoteConfigClient.DefaultInstance.FetchAsync(TimeSpan.Zero);
        return fetch.ContinueWithOnMainThread(FetchComplete);
    }

    public void FetchComplete(Task fetchTask)
    {
        // A continuation receives a finished task, so only a direct call with a pending one gets
        // here.
        if (!fetchTask.IsCompleted)
        {
            Log.Error("Retrieval hasn't finished.");
            GameConstants.isRemoteConfigSet = false;
            AdCalls.instance?.init();
            return;
        }
        var client = RemoteConfigClient.DefaultInstance;
        var info = client.Info;
        // A faulted task also counts as completed, so the client's status decides.
        if (info.LastFetchStatus == LastFetchStatus.Success)
        {
            client.ActivateAsync().ContinueWithOnMainThread(_ =>
            {
                Log.Info($"Remote data loaded and ready for use. Last fetch time {info.FetchTime}.");
                Log.Info("Total values: " + client.AllValues.Count);
                GameConstants.isRemoteConfigSet = true;
                AdCalls.instance?.init();
            });
            return;
        }
        Log.Error(string.Format("{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", info.LastFetchStatus));
        GameConstants.isRemoteConfigSet = false;
        AdCalls.instance?.init();
    }
}
