/*
 * Covers the two stages of remote values: FetchAsync gets them from a simulated server, and
 * ActivateAsync makes the fetched set the one that GetValue and AllValues read. Tasks finish while
 * SdkWorld is stepped, so tests step the world first and then look at the task. SdkSettings
 * chooses the server's values, failures and delays, and a file in the data directory can take the
 * place of the built-in values. The last test applies the same threading check to AppPlatform's
 * dependency check.
 */
using Snowline.Engine;
using Snowline.Platform;
using Snowline.Platform.Ads;
using Snowline.Platform.RemoteConfig;

namespace Snowline.Platform.Tests;

public class RemoteConfigClientTests
{
    /// <summary>
    /// Activation begins only after the fetch is complete, since it can only take up values that
    /// have arrived. With no expiry given, zero is used, which makes each call ask the server.
    /// </summary>
    static void FetchAndActivate(SdkWorld sdk, TimeSpan? expiry = null)
    {
        var client = RemoteConfigClient.DefaultInstance;
        var fetch = client.FetchAsync(expiry ?? TimeSpan.Zero);
        Assert.True(sdk.RunUntil(() => fetch.IsCompleted, 1));
        var activate = client.ActivateAsync();
        Assert.True(sdk.RunUntil(() => activate.IsCompleted, 1));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" false ", false)]
    [InlineData(null, false)]
    public void Switches_read_the_true_and_false_texts_and_a_missing_key_reads_false(string? text, bool expected)
    {
        // A null text leaves the key out altogether, which is a different case from a key with an
        // unreadable value.
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, RemoteValues = text == null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["S"] = text } });
        FetchAndActivate(sdk);
        Assert.Equal(expected, RemoteConfigClient.DefaultInstance.GetValue("S").BooleanValue);
        // The text comes back as it was sent: " false " keeps its spaces here, although the
        // boolean reading ignores them and the case.
        Assert.Equal(text == null ? "" : text, RemoteConfigClient.DefaultInstance.GetValue("S").StringValue);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("1")]
    [InlineData("")]
    public void Any_other_text_fails_to_read_as_a_boolean_without_quoting_it(string text)
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, RemoteValues = new Dictionary<string, string> { ["IS_INT_ON"] = text } });
        FetchAndActivate(sdk);
        // A present but unreadable value throws, while a missing key quietly reads false. The
        // message names the key and leaves out the value.
        var e = Assert.Throws<FormatException>(() => RemoteConfigClient.DefaultInstance.GetValue("IS_INT_ON").BooleanValue);
        Assert.Equal("The remote value of IS_INT_ON cannot be read as a boolean.", e.Message);
    }

    [Fact]
    public async Task Fetched_values_become_active_only_on_activation_which_says_whether_anything_changed()
    {
        using var sdk = new SdkWorld();
        var client = RemoteConfigClient.DefaultInstance;
        var fetch = client.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Pending, client.Info.LastFetchStatus);
        sdk.Step(2);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, client.Info.LastFetchStatus);
        // The fetch has succeeded, yet nothing is readable before activation.
        Assert.Empty(client.AllValues);
        var first = client.ActivateAsync();
        sdk.Step(2);
        // Checked before the await because nothing steps the world during it; a task still pending
        // would hang the test instead of failing it.
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(await first);
        Assert.Equal(12, client.AllValues.Count);
        Assert.Equal("true", client.GetValue("IS_OPEN_ON").StringValue);
        // No fetch came in between, so this activation finds nothing new and returns false.
        var again = client.ActivateAsync();
        sdk.Step(2);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.False(await again);
    }

    [Fact]
    public void A_cache_expiry_serves_a_recent_fetch_and_zero_always_asks_the_server()
    {
        using var sdk = new SdkWorld();
        FetchAndActivate(sdk);
        // The first fetch is younger than an hour, so its result is reused and the server count
        // stays at 1; the zero expiry further down raises it to 2.
        FetchAndActivate(sdk, TimeSpan.FromHours(1));
        Assert.Equal(1, RemoteConfigClient.DefaultInstance.ServerFetches);
        FetchAndActivate(sdk);
        Assert.Equal(2, RemoteConfigClient.DefaultInstance.ServerFetches);
    }

    [Theory]
    [InlineData(true, RemoteFetchBehaviour.Failure)]
    [InlineData(false, RemoteFetchBehaviour.Success)]
    public void A_failed_fetch_completes_with_the_failure_status_and_keeps_the_old_values(bool online, RemoteFetchBehaviour behaviour)
    {
        // Two separate causes: a server that answers with failure while online, and a server that
        // would succeed but can't be reached.
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, RemoteFetch = behaviour }, online);
        var fetch = RemoteConfigClient.DefaultInstance.FetchAsync(TimeSpan.Zero);
        sdk.Step(2);
        // A failed fetch doesn't fault its task, so a caller must read LastFetchStatus to learn of
        // it. The timeout is different and does fault the task.
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Failure, RemoteConfigClient.DefaultInstance.Info.LastFetchStatus);
        Assert.Empty(RemoteConfigClient.DefaultInstance.AllValues);
    }

    [Fact]
    public void A_pending_fetch_ends_as_a_failure_after_ten_seconds_of_real_time()
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, RemoteFetch = RemoteFetchBehaviour.Pending });
        // Stops scaled time, so a timeout counted in game time would never arrive.
        Time.TimeScale = 0f;
        var fetch = RemoteConfigClient.DefaultInstance.FetchAsync(TimeSpan.Zero);
        // 9.9 s is just short of the ten-second limit, and the further 0.2 s brings the total to
        // 10.1 s, just past it.
        sdk.RunFor(9.9);
        Assert.False(fetch.IsCompleted);
        Assert.Equal(LastFetchStatus.Pending, RemoteConfigClient.DefaultInstance.Info.LastFetchStatus);
        sdk.RunFor(0.2);
        Assert.True(fetch.IsFaulted);
        Assert.Equal(LastFetchStatus.Failure, RemoteConfigClient.DefaultInstance.Info.LastFetchStatus);
    }

    [Fact]
    public void Tasks_complete_off_the_main_thread_and_their_main_thread_continuations_run_at_the_next_frame()
    {
        using var sdk = new SdkWorld();
        bool? completedOnMain = null, continuedOnMain = null;
        var fetch = RemoteConfigClient.DefaultInstance.FetchAsync(TimeSpan.Zero);
        // Running synchronously puts this continuation on the thread that completes the task,
        // which is what it records. It is attached before the world is stepped, because on an
        // already completed task it would run on the thread attaching it.
        fetch.ContinueWith(_ => completedOnMain = sdk.World.MainThread.IsMainThread, TaskContinuationOptions.ExecuteSynchronously);
        var continued = fetch.ContinueWithOnMainThread(_ => continuedOnMain = sdk.World.MainThread.IsMainThread);
        Assert.True(sdk.RunUntil(() => continued.IsCompleted, 1));
        Assert.Equal((false, true), (completedOnMain, continuedOnMain));
    }

    [Fact]
    public void The_server_file_of_the_data_directory_is_served_and_a_damaged_one_falls_back_to_the_built_in_values()
    {
        using var sdk = new SdkWorld();
        PlatformPaths.DataDirectory = SdkWorld.TempDirectory();
        Directory.CreateDirectory(PlatformPaths.DataDirectory!);
        string path = Path.Combine(PlatformPaths.DataDirectory!, RemoteServer.FileName);
        File.WriteAllText(path, """{ "IS_INT_ON": false, "bannerID": "ca-app-pub-5/5" }""");
        FetchAndActivate(sdk);
        Assert.Equal("false", RemoteConfigClient.DefaultInstance.GetValue("IS_INT_ON").StringValue);
        // The file replaces the built-in set and isn't merged with it: two values are active, not
        // twelve or more. The JSON false also reads back as the text "false".
        Assert.Equal(2, RemoteConfigClient.DefaultInstance.AllValues.Count);
        // Rewritten between two fetches, which works because the file is read again for the later
        // one.
        File.WriteAllText(path, "{ broken");
        FetchAndActivate(sdk);
        Assert.Equal(12, RemoteConfigClient.DefaultInstance.AllValues.Count);
        var error = Assert.Single(sdk.Log.Errors);
        // The error reports the damaged file without repeating its content.
        Assert.DoesNotContain("broken", error);
    }

    [Fact]
    public async Task The_dependency_check_completes_off_the_main_thread()
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, DependenciesAvailable = false });
        bool? onMain = null;
        var check = AppPlatform.CheckAndFixDependenciesAsync();
        _ = check.ContinueWith(_ => onMain = sdk.World.MainThread.IsMainThread, TaskContinuationOptions.ExecuteSynchronously);
        sdk.Step(2);
        Assert.True(check.IsCompletedSuccessfully);
        // Missing dependencies are a result and not an exception: the task succeeds and the status
        // carries the bad news.
        Assert.Equal(DependencyStatus.UnavailableOther, await check);
        Assert.False(onMain);
    }
}
