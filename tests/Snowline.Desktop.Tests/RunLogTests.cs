/*
 * Tests the log files of a run against a temporary folder: how many old ones stay, how names are
 * kept apart, and what lines and crash reports contain. The start time is passed to RunLogFile, so
 * the tests can invent past runs or make two collide.
 */
using Snowline.Desktop.Diagnostics;
using Snowline.Engine;

namespace Snowline.Desktop.Tests;

public class RunLogTests
{
    [Fact]
    public void Only_the_last_ten_run_logs_are_kept()
    {
        using var temp = new TempDir();
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // Twelve closed runs a minute apart, then a thirteenth that stays open. Opening a log must
        // push out the oldest, among them 12:00 and 12:01.
        for (int i = 0; i < 12; i++)
            using (var old = new RunLogFile(temp.Path, start.AddMinutes(i))) old.Write(new LogLine(false, $"run {i}"));
        using var log = new RunLogFile(temp.Path, start.AddMinutes(12));
        // The names carry the start time, so sorting them as plain text puts the newest last.
        var kept = Directory.GetFiles(temp.Path, "run-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(RunLogFile.Keep, kept.Count);
        Assert.Equal(Path.GetFileName(log.FilePath), kept[^1]);
        Assert.DoesNotContain(kept, f => f!.Contains("120000") || f.Contains("120100"));
    }

    [Fact]
    public void Two_runs_in_the_same_millisecond_get_their_own_files()
    {
        using var temp = new TempDir();
        var now = DateTime.UtcNow;
        using var a = new RunLogFile(temp.Path, now);
        using var b = new RunLogFile(temp.Path, now);
        Assert.NotEqual(a.FilePath, b.FilePath);
    }

    [Fact]
    public void Lines_and_crashes_reach_the_files()
    {
        using var temp = new TempDir();
        string crash;
        string path;
        using (var log = new RunLogFile(temp.Path, DateTime.UtcNow))
        {
            path = log.FilePath!;
            log.Write(new LogLine(false, "scene: Demo"));
            log.Write(new LogLine(true, "something failed"));
            crash = log.WriteCrash(new InvalidOperationException("boom"));
        }
        // Read after the log is disposed. The true flag on a LogLine becomes the "error: " prefix.
        Assert.Equal(["scene: Demo", "error: something failed"], File.ReadAllLines(path));
        Assert.StartsWith("crash-", Path.GetFileName(crash));
        Assert.Equal(temp.Path, Path.GetDirectoryName(crash));
        Assert.Contains("InvalidOperationException: boom", File.ReadAllText(crash));
    }
}
