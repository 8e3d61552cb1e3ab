using System.Diagnostics;
using System.Globalization;
using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform;

namespace Snowline.Bench;

/// <summary>
/// Whether the town's traffic keeps moving: level 8 played headless by the autopilot for at
/// least 30 minutes of game time (a fresh play at each end of a session), then the main menu for
/// 10 minutes. For every traffic vehicle and the tram it records the longest time it stood
/// still and how many times it came round its loop (the tram: there and back). Figure: the
/// longest time any of them stood still, in seconds (goal: 20 or less, with every one round at
/// least once).
/// </summary>
public sealed class TrafficBench : IBenchmark
{
    public string Name => "traffic";

    const double Frame = 0.02;

    sealed class Tally
    {
        public double LongestWait;
        public string Longest = "-";
        public int LeastLoops = int.MaxValue;
        public string Fewest = "-";
        public int Vehicles, Plays;
        public double Simulated;
    }

    public int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var clock = Stopwatch.StartNew();
        var level = new Tally();
        while (level.Simulated < 30 * 60)
            if (!Play(level, new BootOptions { FirstScene = "GamePlay", Level = 8, Autoplay = true }, 600, untilSessionEnds: true)) return 1;
        var menu = new Tally();
        if (!Play(menu, new BootOptions { FirstScene = "MainMenu" }, 600, untilSessionEnds: false)) return 1;
        clock.Stop();

        foreach (var (name, t) in new[] { ("level 8", level), ("main menu", menu) })
            Console.WriteLine(string.Create(inv,
                $"{name}: {t.Plays} play(s), {t.Simulated:F0} s, {t.Vehicles} vehicles; longest wait {t.LongestWait:F2} s ({t.Longest}); least loops {t.LeastLoops} ({t.Fewest})"));
        Console.WriteLine(string.Create(inv, $"wall clock: {clock.Elapsed.TotalSeconds:F1} s"));
        Console.WriteLine($"traffic-least-loops: {Math.Min(level.LeastLoops, menu.LeastLoops)}");
        Console.WriteLine(string.Create(inv, $"traffic-longest-wait: {Math.Max(level.LongestWait, menu.LongestWait):F2}"));
        return 0;
    }

    // One play in a fresh world: to the end of its session (or the time limit), watching every follower.
    static bool Play(Tally tally, BootOptions options, double limit, bool untilSessionEnds)
    {
        var world = new World();
        GameBoot.Start(world, options);
        var host = new HeadlessHost(world, Frame);
        TrafficRegistry? registry = null;
        double[] still = [];
        double[] longest = [];
        for (long frame = 0; host.Elapsed < limit; frame++)
        {
            host.Step();
            if (registry == null || registry.IsDestroyed)
            {
                // The registry comes with the scene that holds traffic (the menu's follows the loading scene).
                registry = world.FindObjectOfType<TrafficRegistry>();
                if (registry == null) continue;
                still = new double[registry.followers.Count];
                longest = new double[registry.followers.Count];
            }
            for (int i = 0; i < registry.followers.Count; i++)
            {
                if (registry.followers[i].IsMoving) still[i] = 0;
                else longest[i] = Math.Max(longest[i], still[i] += Frame);
            }
            if (untilSessionEnds && SessionReport.State is SessionState.Won or SessionState.Lost) break;
        }
        if (registry == null)
        {
            Console.Error.WriteLine($"traffic: no traffic in {options.FirstScene}");
            return false;
        }
        if (untilSessionEnds && SessionReport.State != SessionState.Won)
            Console.Error.WriteLine($"traffic: a play of {options.FirstScene} ended {SessionReport.State} at {host.Elapsed:F1} s");
        tally.Plays++;
        tally.Simulated += host.Elapsed;
        tally.Vehicles += registry.followers.Count;
        for (int i = 0; i < registry.followers.Count; i++)
        {
            var f = registry.followers[i];
            if (longest[i] > tally.LongestWait) { tally.LongestWait = longest[i]; tally.Longest = f.Name; }
            if (f.Laps < tally.LeastLoops) { tally.LeastLoops = f.Laps; tally.Fewest = f.Name; }
        }
        return true;
    }
}
