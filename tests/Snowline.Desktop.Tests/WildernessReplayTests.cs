using System.Globalization;
using System.Text.RegularExpressions;

namespace Snowline.Desktop.Tests;

public class WildernessReplayTests
{
    static string PlayLevel2(string fixture, int seconds) => ReplayFixtures.Play("Wilderness", 2, fixture, seconds);

    [Fact]
    public void A_wolf_that_keeps_backing_off_and_returning_to_the_bear_loses_level_2_by_its_health_before_the_countdown_ends()
    {
        string stdout = PlayLevel2("wilderness-level2-bear-wins.jsonl", seconds: 900);
        var result = Regex.Match(stdout, @"result: lost level=2 time=([0-9.]+)");
        Assert.True(result.Success, stdout[^Math.Min(400, stdout.Length)..]);
        Assert.InRange(double.Parse(result.Groups[1].Value, CultureInfo.InvariantCulture), 0, 4.5 + 89 + 1.2);
        Assert.Contains("currentHealth0", stdout);
        Assert.DoesNotContain("currentHealth-", stdout);
    }

    [Fact]
    public void A_wolf_that_stands_its_ground_kills_the_bear_on_its_sixth_scratch_and_is_attacked_once()
    {
        // Walks up the trail, stands, and the bear comes to it; then a scratch every second from 21 s.
        string stdout = PlayLevel2("wilderness-level2-standing-fight.jsonl", seconds: 120);
        var result = Regex.Match(stdout, @"result: won level=2 time=([0-9.]+)");
        Assert.True(result.Success, stdout[^Math.Min(400, stdout.Length)..]);
        // The win comes 3 s after the killing scratch: the sixth, pressed at 26 s.
        Assert.InRange(double.Parse(result.Groups[1].Value, CultureInfo.InvariantCulture), 26.0 + 3.0, 27.0 + 3.0);
        Assert.Single(Regex.Matches(stdout, "ontrigger Enter Function"));
        Assert.Single(Regex.Matches(stdout, "currentHealth"));
    }
}
