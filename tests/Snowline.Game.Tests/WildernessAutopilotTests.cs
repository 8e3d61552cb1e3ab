/*
 * Plays whole wilderness levels with Autoplay on and reads the outcome from SessionReport. A run
 * boots a World, steps once so that the level is under way, then lets HeadlessHost run until the
 * state is Won or Lost, with 600 s as the limit. SessionReport is static, so it has to be read
 * before another run starts.
 */
using Snowline.Engine;
using Xunit.Abstractions;

namespace Snowline.Game.Tests;

/// <summary>Every wilderness level played by the wolf's autopilot, headless, as `--autoplay` plays it.</summary>
public class WildernessAutopilotTests(ITestOutputHelper output)
{
    static float Countdown(int level) => WildernessLevels.Mode.Row(level)!.Countdown;

    public static TheoryData<int> Levels => [.. WildernessLevels.Mode.Levels.Select(r => r.Level)];

    static (float Time, ulong Hash) Play(int level)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = WildernessScene.Name, Level = level, Autoplay = true });
        var host = new HeadlessHost(world);
        host.Step();
        host.RunFor(600, () => SessionReport.State is SessionState.Won or SessionState.Lost);
        return (SessionReport.EndTime - SessionReport.StartTime, StateHash.Compute(world));
    }

    [Fact]
    public void A_bear_fight_played_twice_ends_in_the_same_state()
    {
        var first = Play(8);
        // The tuples compare exactly, both the elapsed time and the hash of the whole world, so
        // any drift between the two runs fails the test.
        Assert.Equal(first, Play(8));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_wolf_wins_every_level_with_a_quarter_of_the_countdown_left(int level)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = WildernessScene.Name, Level = level, Autoplay = true });
        var host = new HeadlessHost(world);
        host.Step();
        host.RunFor(600, () => SessionReport.State is SessionState.Won or SessionState.Lost);
        var health = world.FindObjectOfType<PlayerHealth>()!;
        var pilot = world.FindObjectOfType<WolfAutopilot>()!;
        output.WriteLine(SessionReport.ResultLine(world.Clock.Time) + $" health={health.currentHealth} ran={pilot.RunSeconds:0.0}s");
        // It runs on the long stretches, as a player holding run would.
        Assert.True(pilot.RunSeconds > 1f, $"ran {pilot.RunSeconds} s");
        Assert.Equal(SessionState.Won, SessionReport.State);
        Assert.Equal(level, SessionReport.Level);
        // For a countdown of 100 s the limit is 4.5 + 75 + 3 = 82.5 s.
        Assert.InRange(SessionReport.EndTime - SessionReport.StartTime, 0f, 4.5f + 0.75f * Countdown(level) + 3f);
        // Health of 1 already counts as dead, so a living wolf has more.
        Assert.True(health.currentHealth > 1);
    }
}
