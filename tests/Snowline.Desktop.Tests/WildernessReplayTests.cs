/*
 * Runs the program headless on a recorded replay and reads the outcome from its printed text.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Snowline.Desktop.Tests;

public class WildernessReplayTests
{
    static string Fixture(string name)
    {
        // Climbs from the test's output folder to the first parent that holds the fixture, so the
        // depth of the build folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "fixtures", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"fixture {name} not found above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void A_wolf_that_keeps_backing_off_and_returning_to_the_bear_loses_level_2_by_its_health_before_the_countdown_ends()
    {
        using var dir = new TempDir();
        var (exit, stdout, _) = CommandLineTests.RunProgram("--headless", "--scene", "Wilderness", "--level", "2",
            "--replay", Fixture("wilderness-level2-bear-wins.jsonl"), "--seconds", "900", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        var result = Regex.Match(stdout, @"result: lost level=2 time=([0-9.]+)");
        Assert.True(result.Success, stdout[^Math.Min(400, stdout.Length)..]);
        // The sum is 94.7, the latest time allowed. The invariant culture reads the printed point
        // as a decimal on any machine.
        Assert.InRange(double.Parse(result.Groups[1].Value, CultureInfo.InvariantCulture), 0, 4.5 + 89 + 1.2);
        Assert.Contains("currentHealth0", stdout);
        // Health must stop at 0, with no negative value printed on the way.
        Assert.DoesNotContain("currentHealth-", stdout);
    }
}
