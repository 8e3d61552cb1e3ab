using System.Text.RegularExpressions;

namespace Snowline.Desktop.Tests;

public class HandPlayReplayTests
{
    // Keys pressed by a person in a window (paused between looks), recorded by the game itself.
    // If a change to the vehicles, the snow or the level makes this run lose, a person's way of
    // playing level 1 no longer wins it: look at the change before re-recording.
    [Fact]
    public void Campaign_level_1_as_a_person_drove_it_by_hand_is_still_won()
    {
        using var dir = new TempDir();
        var (exit, stdout, _) = CommandLineTests.RunProgram("--headless", "--scene", "GamePlay", "--level", "1", "--offline",
            "--replay", WildernessReplayTests.Fixture("campaign-level1-by-hand.jsonl"), "--seconds", "270", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        Assert.True(Regex.IsMatch(stdout, @"result: won level=1 time="), stdout[^Math.Min(400, stdout.Length)..]);
    }
}
