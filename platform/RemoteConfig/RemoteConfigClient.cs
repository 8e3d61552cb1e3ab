/*
 * Fetching and activating are separate steps: FetchAsync puts the server's values in fetched, and
 * GetValue and AllValues see them only after ActivateAsync copies them into active. Both methods
 * schedule their work through SdkRuntime and finish it on Sdk.BackgroundExecutor, so the state
 * lock guards the two dictionaries, the fetch times and info against readers on other threads. The
 * call counters stand outside that lock and change by Interlocked.
 */
using Snowline.Engine;
using Snowline.Platform.Ads;

namespace Snowline.Platform.RemoteConfig;

/// <summary>
/// The remote-configuration client. Its server is a local JSON file (remote-config.json of the
/// data directory, else the built-in one with every switch on), or the values of the settings.
/// A fetch answers after the configured latency on the engine's real clock; a pending fetch ends
/// as a failure after <see cref="SdkSettings.RemoteFetchTimeLimitSeconds"/>. Fetch and activation
/// tasks complete on an SDK thread.
/// </summary>
public sealed class RemoteConfigClient
{
    static RemoteConfigClient? instance;
    static readonly object gate = new();

    readonly object state = new();
    Dictionary<string, string> fetched = new(StringComparer.Ordinal);
    Dictionary<string, string> active = new(StringComparer.Ordinal);
    bool hasFetched;
    /// <summary>
    /// Reads Success before anything was fetched; hasFetched is what tells whether values have ever
    /// arrived.
    /// </summary>
    ConfigInfo info = new(LastFetchStatus.Success, DateTime.UnixEpoch);
    DateTime lastSuccess = DateTime.MinValue;
    /// <summary>
    /// fetches counts each call, cached answers included; serverFetches counts only those that
    /// brought values.
    /// </summary>
    int fetches, serverFetches, activations;

    public static RemoteConfigClient DefaultInstance { get { lock (gate) return instance ??= new RemoteConfigClient(); } }

    public ConfigInfo Info { get { lock (state) return info; } }
    public int Fetches => Volatile.Read(ref fetches);
    public int ServerFetches => Volatile.Read(ref serverFetches);
    public int Activations => Volatile.Read(ref activations);

    public IReadOnlyDictionary<string, ConfigValue> AllValues
    {
        get
        {
            lock (state)
                return active.ToDictionary(p => p.Key, p => new ConfigValue(p.Key, p.Value, ValueSource.RemoteValue), StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// A key that is not active gets StaticValue, which makes BooleanValue return false instead of
    /// throwing on the empty text.
    /// </summary>
    public ConfigValue GetValue(string key)
    {
        lock (state)
            return active.TryGetValue(key, out var v) ? new ConfigValue(key, v, ValueSource.RemoteValue) : new ConfigValue(key, "", ValueSource.StaticValue);
    }

    /// <summary>Fetches from the server unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Interlocked.Increment(ref fetches);
        var done = new TaskCompletionSource(TaskCreationOptions.None);
        DateTime now = DateTime.UtcNow;
        lock (state)
        {
            // With an expiration of 12 hours and a success 3 hours ago, the held values stand and
            // no server is asked. Zero or less always goes on to a fetch.
            if (cacheExpiration > TimeSpan.Zero && hasFetched && now - lastSuccess < cacheExpiration)
            {
                info = new ConfigInfo(LastFetchStatus.Success, info.FetchTime);
                SdkRuntime.After(0, () => Sdk.BackgroundExecutor(() => done.TrySetResult()));
                return done.Task;
            }
            // The old FetchTime is carried through Pending and Failure, so it stays the time of
            // the last success.
            info = new ConfigInfo(LastFetchStatus.Pending, info.FetchTime);
        }
        var settings = Sdk.Settings;
        if (settings.RemoteFetch == RemoteFetchBehaviour.Pending)
        {
            // Only this branch faults the task. An ordinary failure completes it normally, so
            // callers must read Info to learn the outcome.
            SdkRuntime.After(SdkSettings.RemoteFetchTimeLimitSeconds, () => Sdk.BackgroundExecutor(() =>
            {
                lock (state) info = new ConfigInfo(LastFetchStatus.Failure, info.FetchTime);
                done.TrySetException(new TimeoutException("The fetch did not end within the client's time limit."));
            }));
            return done.Task;
        }
        SdkRuntime.Later(() =>
        {
            bool reachable = SdkRuntime.World.App.InternetReachability != NetworkReachability.NotReachable;
            bool success = reachable && settings.RemoteFetch == RemoteFetchBehaviour.Success;
            Dictionary<string, string>? values = success ? RemoteServer.Values(settings) : null;
            Sdk.BackgroundExecutor(() =>
            {
                lock (state)
                {
                    // Null values mean failure: fetched and lastSuccess stay as they were, so
                    // earlier values can still be activated.
                    if (values != null)
                    {
                        Interlocked.Increment(ref serverFetches);
                        fetched = values;
                        hasFetched = true;
                        lastSuccess = DateTime.UtcNow;
                        info = new ConfigInfo(LastFetchStatus.Success, lastSuccess);
                    }
                    else
                    {
                        info = new ConfigInfo(LastFetchStatus.Failure, info.FetchTime);
                    }
                }
                // Completed after the lock is released, because continuations may run inline here
                // and would otherwise hold up other users of the state.
                done.TrySetResult();
            });
        });
        return done.Task;
    }

    /// <summary>Makes the fetched values the active ones; true when that changed anything.</summary>
    public Task<bool> ActivateAsync()
    {
        Interlocked.Increment(ref activations);
        var done = new TaskCompletionSource<bool>();
        SdkRuntime.After(0, () => Sdk.BackgroundExecutor(() =>
        {
            bool changed;
            lock (state)
            {
                // Equal counts plus a match for each fetched pair prove the sets equal. Fetched
                // a=1, b=2 against active a=1 differs in count, so the result is true; before any
                // successful fetch it is false.
                changed = hasFetched && !(fetched.Count == active.Count && fetched.All(p => active.TryGetValue(p.Key, out var v) && v == p.Value));
                if (hasFetched) active = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
            }
            done.TrySetResult(changed);
        }));
        return done.Task;
    }

    internal static void Reset()
    {
        // Drops the shared client only; code holding the old one keeps its values, while the next
        // DefaultInstance starts empty.
        lock (gate) instance = null;
    }
}
