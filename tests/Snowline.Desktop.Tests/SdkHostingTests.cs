/*
 * Starts headless runs and checks which network state, data folder and ad settings reach the
 * simulated SDKs. Those settings live in static state, so each test cleans up through Dispose. The
 * last test runs the program to its end and reads the analytics file it leaves in the data folder.
 */
using Snowline.Desktop.Hosting;
using Snowline.Engine;
using Snowline.Platform;
using Snowline.Platform.Ads;

namespace Snowline.Desktop.Tests;

/// <summary>The desktop hands its data folder and command line to the simulated SDKs.</summary>
public sealed class SdkHostingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards. Without this, one
    /// test's settings and folder would leak into the next.
    /// </summary>
    public void Dispose()
    {
        Sdk.Reset();
        PlatformPaths.DataDirectory = null;
    }

    /// <summary>
    /// The headless switch is looked up in the same arguments that are parsed, so the options and
    /// the constructor's flag agree.
    /// </summary>
    static GameRun Start(string dataDir, params string[] args)
        => new(CommandLine.Parse([.. args, "--data-dir", dataDir]).Options!, dataDir, null, headless: args.Contains("--headless"));

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalArea)]
    [InlineData(NetworkReachability.NotReachable, "--offline")]
    public void The_desktop_s_network_is_the_offline_setting(NetworkReachability expected, params string[] args)
    {
        using var dir = new TempDir();
        using var run = Start(dir.Path, [.. args, "--headless", "--scene", "Demo"]);
        Assert.Equal(expected, run.World.App.InternetReachability);
        Assert.Equal(Path.GetFullPath(dir.Path), PlatformPaths.DataDirectory);
        // Nobody can close a full-screen ad in a headless run.
        Assert.Equal(Sdk.HeadlessAutoCloseSeconds, Sdk.Settings.AutoCloseSeconds);
    }

    /// <summary>
    /// Three layers are tried: the file's 7 seconds beat the headless default, and the command
    /// line's 2 beat the file. The same holds for the network, offline in the file and online by
    /// switch. The first run is disposed before the second starts, as both use the shared Sdk
    /// state.
    /// </summary>
    [Fact]
    public void The_settings_file_of_the_data_folder_counts_and_the_command_line_wins()
    {
        using var dir = new TempDir();
        dir.File(SdkSettings.FileName, "{ \"online\": false, \"autoCloseSeconds\": 7 }");
        using (var run = Start(dir.Path, "--headless", "--scene", "Demo"))
        {
            Assert.Equal(NetworkReachability.NotReachable, run.World.App.InternetReachability);
            Assert.Equal(7, Sdk.Settings.AutoCloseSeconds);
        }
        using (var run = Start(dir.Path, "--headless", "--scene", "Demo", "--online", "--ads-autoclose=2"))
        {
            Assert.Equal(NetworkReachability.ReachableViaLocalArea, run.World.App.InternetReachability);
            Assert.Equal(2, Sdk.Settings.AutoCloseSeconds);
        }
    }

    /// <summary>
    /// No scene is named, so the run begins at loading and has 12 seconds to reach the main menu.
    /// The quit event must be the last line, with nothing logged after it.
    /// </summary>
    [Fact]
    public void A_headless_run_from_the_loading_screen_writes_the_screen_view_and_the_quit_event()
    {
        using var dir = new TempDir();
        var (exit, stdout, _) = CommandLineTests.RunProgram("--headless", "--seconds", "12", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        Assert.Contains("scene: MainMenu", stdout);
        string[] events = File.ReadAllLines(Path.Combine(dir.Path, "app-analytics.jsonl"));
        Assert.Contains(events, e => e.Contains("\"screen_view\"") && e.Contains("\"screen_name\":\"MainMenu\""));
        Assert.Contains("\"name\":\"GameExitted_MainMenu_1\"", events[^1]);
    }
}
