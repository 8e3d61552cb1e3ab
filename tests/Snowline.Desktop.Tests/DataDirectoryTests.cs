/*
 * Checks where the program keeps its data and what a run leaves there. DataDirectory.Choose picks
 * a path from an explicit folder or the environment, and Prepare creates it. The later tests run
 * the program, or just its logging wrapper, on a temporary folder and then look at the files, the
 * exit code and the output.
 */
using Snowline.Desktop;

namespace Snowline.Desktop.Tests;

public class DataDirectoryTests
{
    static Func<string, string?> Env(string? xdg, string? home = "/home/ada")
        => name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };

    /// <summary>
    /// An empty variable counts as unset, so the null and "" rows give the same folder under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/snowline")]
    [InlineData(null, "/home/ada/.local/share/snowline")]
    [InlineData("", "/home/ada/.local/share/snowline")]
    [InlineData("relative/xdg", "/home/ada/.local/share/snowline")] // only an absolute XDG_DATA_HOME counts
    public void The_XDG_data_home_or_the_home_folder(string? xdg, string expected)
        => Assert.Equal(expected, DataDirectory.Choose(null, Env(xdg)));

    [Fact]
    public void An_explicit_folder_wins_and_is_made_absolute()
    {
        Assert.Equal("/srv/saves", DataDirectory.Choose("/srv/saves", Env("/data/xdg")));
        // A relative folder is resolved against the current directory.
        Assert.Equal(Path.GetFullPath("saves"), DataDirectory.Choose("saves", Env("/data/xdg")));
    }

    [Fact]
    public void Missing_folders_are_created()
    {
        using var temp = new TempDir();
        // Neither "a" nor "b" exists yet, so the parent has to be created too.
        string dir = Path.Combine(temp.Path, "a", "b");
        Assert.Equal(dir, DataDirectory.Prepare(dir));
        Assert.True(Directory.Exists(dir));
    }

    /// <summary>
    /// The trailing slash is a mark for this test alone: with it a folder is put in the way,
    /// without it a file. It is trimmed off before the path is built.
    /// </summary>
    [Theory]
    [InlineData("logs", "is a file, not a folder")]               // the run goes on without a log file
    [InlineData("settings.json/", "settings file cannot be opened")] // a folder where the file should be
    [InlineData("prefs.json/", "preferences file cannot be opened")]
    public void Odd_things_in_the_data_folder_are_said_and_the_game_still_runs(string odd, string said)
    {
        using var temp = new TempDir();
        string path = Path.Combine(temp.Path, odd.TrimEnd('/'));
        if (odd.EndsWith('/')) Directory.CreateDirectory(path);
        else File.WriteAllText(path, "not a folder");
        var (exit, stdout, stderr) = CommandLineTests.RunProgram("--headless", "--scene", "MainMenu", "--seconds", "0.1", "--data-dir", temp.Path);
        Assert.Equal(0, exit);
        Assert.Contains(said, stderr);
        // The hash on standard output shows that the game ran in spite of the complaint.
        Assert.Contains("state-hash: ", stdout);
        Assert.True(odd.EndsWith('/') ? Directory.Exists(path) : File.Exists(path)); // left as it was
    }

    [Fact]
    public void A_run_writes_its_log_into_the_data_folder()
    {
        using var temp = new TempDir();
        var (exit, _, _) = CommandLineTests.RunProgram("--headless", "--scene", "Demo", "--seconds", "0.1", "--data-dir", temp.Path);
        Assert.Equal(0, exit);
        // Assert.Single fails on no log as well as on two, and returns the one path. The text must
        // have reached the disk by the time the program returns.
        var log = Assert.Single(Directory.GetFiles(Path.Combine(temp.Path, "logs"), "snowline-*.log"));
        Assert.Contains("scene: Demo", File.ReadAllText(log));
    }
}

public class CrashTests
{
    [Fact]
    public void An_unhandled_exception_leaves_a_crash_report_beside_the_logs_and_says_where()
    {
        using var temp = new TempDir();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // WithLogs has to catch the exception and turn it into an exit code; if it let it through,
        // the test would end here.
        int exit = Program.WithLogs(temp.Path, stdout, stderr, () =>
        {
            Snowline.Engine.Log.Info("scene: Demo");
            throw new InvalidOperationException("the snow melted");
        });
        Assert.Equal(Program.CrashExitCode, exit);
        var crash = Assert.Single(Directory.GetFiles(Path.Combine(temp.Path, "logs"), "crash-*.txt"));
        string report = File.ReadAllText(crash);
        Assert.Contains("InvalidOperationException: the snow melted", report);
        Assert.Contains("scene: Demo", report); // the last log lines come along
        Assert.Contains(crash, stderr.ToString());
        // Log lines are echoed to standard output as well as kept for the report.
        Assert.Contains("scene: Demo", stdout.ToString());
    }
}
