/*
 * Checks that the ad mediator starts whatever becomes of the remote config fetch, and that
 * FirebaseInit switches analytics on only when its dependencies are available. AdRun supplies a
 * world with simulated SDKs whose latency and outcomes come from SdkSettings; tests add a
 * component or load the Loading scene, let time run, then read the log, the static SDK state and
 * GameConstants.isRemoteConfigSet. The mediator's first log line serves as the sign that it has
 * started.
 */
using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform.Ads;
using Snowline.Platform.Analytics;
using Snowline.Platform.RemoteConfig;

namespace Snowline.Game.Tests;

public class RemoteConfigTests
{
    /// <summary>
    /// Matched against the log text, so rewording that message in the mediator breaks these tests.
    /// </summary>
    const string Started = "Google Mobile Ads gathering consent.";

    [Fact]
    public void Without_a_network_no_fetch_is_made_and_the_mediator_starts_in_the_same_frame()
    {
        using var run = new AdRun(online: false, firstScene: "Loading");
        run.Step();
        Assert.Equal(0, RemoteConfigClient.DefaultInstance.Fetches);
        Assert.False(run.Logged("Fetching data..."));
        Assert.False(GameConstants.isRemoteConfigSet);
        Assert.True(AdCalls.instance!.initializedCalled); // init has run: its retry waits
        Assert.True(run.World.FindObjectOfType<Loading>()!.IsWaiting);
    }

    /// <summary>
    /// The seconds give the moment the mediator is expected: the test looks 0.2 s before and 0.1 s
    /// after it. For 0.6 it must be silent at 0.4 s and started by 0.7 s; for a fetch that never
    /// answers, silent at 9.9 s and started by 10.2 s.
    /// </summary>
    [Theory]
    [InlineData(RemoteFetchBehaviour.Success, true, 0.6)]
    [InlineData(RemoteFetchBehaviour.Failure, false, 0.6)]
    [InlineData(RemoteFetchBehaviour.Pending, false, 10.1)]
    public void Every_fetch_outcome_sets_the_flag_and_starts_the_mediator_exactly_once(RemoteFetchBehaviour fetch, bool flag, double seconds)
    {
        using var run = new AdRun(SdkSettings.Defaults with { RemoteFetch = fetch }, firstScene: "Loading");
        run.RunFor(seconds - 0.2);
        Assert.False(run.Logged(Started));
        if (fetch == RemoteFetchBehaviour.Pending) Assert.Equal(LastFetchStatus.Pending, RemoteConfigClient.DefaultInstance.Info.LastFetchStatus);
        run.RunFor(0.3);
        Assert.True(run.Logged(Started));
        Assert.Equal(flag, GameConstants.isRemoteConfigSet);
        var errors = run.Log.Errors;
        if (flag)
        {
            Assert.Empty(errors);
            // The lines are picked by position, so an extra log line earlier in the startup shifts
            // both checks.
            Assert.StartsWith("Remote data loaded and ready for use. Last fetch time ", run.Log.Texts[2]);
            Assert.Equal("Total values: 12", run.Log.Texts[3]);
        }
        else
        {
            // The pending fetch ends here too: its status was Pending before the wait ran out and
            // is reported as Failure afterwards.
            Assert.Equal(["FetchComplete was unsuccessful\nLastFetchStatus: Failure"], errors);
        }
        // Runs well past the 10 s wait, so a second start by a late timeout would show in the
        // count.
        run.RunFor(20);
        Assert.Equal(1, run.Count(Started));
        Assert.Equal(1, RemoteConfigClient.DefaultInstance.Fetches);
    }

    [Fact]
    public void A_successful_fetch_that_activates_nothing_new_still_sets_the_flag()
    {
        using var run = new AdRun();
        // This is the first of the two server fetches counted below; the component makes the
        // second.
        AdStartupTests.FetchAndActivate(run); // the same values are already active
        var remote = new GameObject(run.World, "Remote").AddComponent<FirebaseRemote>();
        run.RunFor(0.2);
        Assert.True(GameConstants.isRemoteConfigSet);
        Assert.Equal(2, RemoteConfigClient.DefaultInstance.ServerFetches);
    }

    [Fact]
    public void A_fetch_task_that_has_not_finished_is_reported_and_the_mediator_still_starts()
    {
        using var run = new AdRun();
        run.Mediator();
        var remote = new GameObject(run.World, "Remote").AddComponent<FirebaseRemote>();
        // Raised beforehand, so the false below can only come from FetchComplete clearing it.
        GameConstants.isRemoteConfigSet = true;
        // The source is never completed, so the task is still unfinished when the method looks at
        // it. No frame is stepped, so the mediator must start within this call.
        remote.FetchComplete(new TaskCompletionSource().Task);
        Assert.Equal(["Retrieval hasn't finished."], run.Log.Errors);
        Assert.False(GameConstants.isRemoteConfigSet);
        Assert.True(run.Logged(Started));
    }

    [Fact]
    public void The_fetch_asks_the_server_every_run_and_its_continuation_runs_on_the_main_thread()
    {
        using var run = new AdRun();
        // Created before the component, so that it is listening when the fetch result is logged.
        var threads = new ThreadLog(run.World);
        using var _ = threads;
        new GameObject(run.World, "Remote").AddComponent<FirebaseRemote>();
        run.RunFor(0.2);
        Assert.True(threads.OnMain("Total values: 12"));
        Assert.Equal(1, RemoteConfigClient.DefaultInstance.ServerFetches);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dependency_check_switches_collection_on_only_when_everything_is_available(bool available)
    {
        using var run = new AdRun(SdkSettings.Defaults with { LatencySeconds = 0, DependenciesAvailable = available });
        // Logged before the check has finished: it is written once collection goes on, and stays
        // unwritten when the check fails.
        AppAnalytics.LogEvent("early");
        var init = new GameObject(run.World, "Init").AddComponent<FirebaseInit>();
        run.Step(3);
        Assert.Equal(available, AppAnalytics.CollectionEnabled);
        Assert.Equal(available, init.app != null);
        Assert.Equal(available ? ["early"] : [], AppAnalytics.Written.Select(e => e.Name));
        Assert.Equal(available ? [] : ["Could not resolve all Firebase dependencies: UnavailableOther"], run.Log.Errors);
    }
}
