using System.Text.RegularExpressions;

namespace Snowline.Desktop.Tests;

public class HandPlayReplayTests
{
    // Keys pressed by a person in a window (paused between looks), recorded by the game itself.
    // If a change to the vehicles, the snow, the traffic or the level makes one of these runs lose,
    // a person's way of playing that level no longer wins it: look at the change before re-recording.
    [Theory]
    [InlineData("GamePlay", "campaign-level1-by-hand.jsonl")]
    [InlineData("GarbageRun", "garbage-level1-by-hand.jsonl")]
    public void Level_1_as_a_person_drove_it_by_hand_is_still_won(string scene, string fixture)
    {
        string stdout = ReplayFixtures.Play(scene, 1, fixture, seconds: 300, "--offline");
        Assert.True(Regex.IsMatch(stdout, @"result: won level=1 time="), stdout[^Math.Min(400, stdout.Length)..]);
    }
}
