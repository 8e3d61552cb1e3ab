using System.Diagnostics;
using System.Globalization;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Bench;

/// <summary>
/// Level 8 (the most snow: over 5,600 pieces) played headless by the autopilot at 0.02 s frames,
/// from the scene's build to the win, once the code is warm: the runtime compiles hot code again,
/// optimised, on a background thread, which on a busy machine takes several plays, so plays
/// repeat (six at least) until two in a row agree. Then the median of three plays. The baseline drives the same
/// level for as long with its snow left out, so the difference is what the snow costs. Figure:
/// simulated seconds per wall-clock second of the played level. Beside it, the first play's
/// (cold: the code not yet compiled, the scene built for the first time): in this process,
/// and, when SNOWLINE_GAME names the built game (the published ReadyToRun build, as a player
/// has it), in a fresh process of that game (the median of three), which is the cold figure then.
/// Then a minute of wilderness level 8, twice: its 99.9th percentile and longest frame, what it
/// allocates and the collections it causes.
/// </summary>
public sealed class SimBench : IBenchmark
{
    public string Name => "sim";

    public int Run(string[] args)
    {
        var cold = Play(withSnow: true, maxSeconds: 600);
        double last = cold.Wall;
        int warmPlays = 1;
        // At least six plays (the runtime recompiles hot code with what it learnt in the first
        // few), then until two in a row agree within 5 %.
        for (; warmPlays < 16; warmPlays++)
        {
            double took = Play(withSnow: true, maxSeconds: 600).Wall;
            bool steady = warmPlays >= 5 && Math.Abs(took - last) < 0.05 * last;
            last = took;
            if (steady) break;
        }

        var plays = Enumerable.Range(0, 3).Select(_ => Play(withSnow: true, maxSeconds: 600)).OrderBy(p => p.Wall).ToArray();
        var (won, simulated, wall, pieces) = plays[1];
        if (!won)
        {
            Console.Error.WriteLine($"sim: level 8 not won in {simulated:F1} s");
            return 1;
        }
        float wonAt = SessionReport.EndTime - SessionReport.StartTime;
        var baseline = Enumerable.Range(0, 3).Select(_ => Play(withSnow: false, maxSeconds: simulated)).OrderBy(p => p.Wall).ToArray();
        var (_, baseSimulated, baseWall, _) = baseline[1];

        var inv = CultureInfo.InvariantCulture;
        var shipped = ShippedFirstPlays();
        Console.WriteLine(string.Create(inv, $"first play in this process (JIT, code still warming up): {cold.Simulated:F1} s simulated in {cold.Wall:F3} s, {cold.Simulated / cold.Wall:F0} x; steady after {warmPlays + 1} plays"));
        if (shipped != null) Console.WriteLine($"first play in a fresh process of {shipped.Value.How}");
        Console.WriteLine(string.Create(inv, $"baseline (level 8 without snow): {baseSimulated:F1} s simulated in {baseWall:F3} s, {baseSimulated / baseWall:F0} x"));
        Console.WriteLine(string.Create(inv, $"ours (level 8, {pieces} snow pieces, won at {wonAt:F2} s): {simulated:F1} s simulated in {wall:F3} s"));
        foreach (var (label, minute) in new[] { ("first", WildernessMinute()), ("second", WildernessMinute()) })
            Console.WriteLine(string.Create(inv, $"wilderness level 8, a minute headless ({label} play): p99.9 frame {minute.P999:F3} ms, longest {minute.Max:F2} ms, "
                + $"{minute.Bytes:F0} B allocated a frame, collections gen 0/1/2: {minute.Gen0}/{minute.Gen1}/{minute.Gen2}"));
        Console.WriteLine(string.Create(inv, $"sim-speed-cold: {shipped?.Speed ?? cold.Simulated / cold.Wall:F0} ({(shipped != null ? "the built game's first play" : "this process's first play")})"));
        Console.WriteLine(string.Create(inv, $"sim-speed: {simulated / wall:F0}"));
        return 0;
    }

    /// <summary>A minute of wilderness level 8 with the autopilot at 0.02 s frames, each frame timed, from its first frame on.</summary>
    static (double P999, double Max, double Bytes, int Gen0, int Gen1, int Gen2) WildernessMinute()
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "Wilderness", Level = 8, Autoplay = true });
        var host = new HeadlessHost(world);
        host.Step();
        const int frames = 3000;
        var times = new double[frames];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double allocated = (GC.GetTotalAllocatedBytes(precise: true) - bytes) / (double)frames;
        var collections = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
        Array.Sort(times);
        return (times[(int)(frames * 0.999) - 1], times[^1], allocated, collections.Item1, collections.Item2, collections.Item3);
    }

    /// <summary>Level 8 played headless by the built game, three fresh processes: the median of the speeds it reports.</summary>
    static (double Speed, string How)? ShippedFirstPlays()
    {
        string? game = Environment.GetEnvironmentVariable("SNOWLINE_GAME");
        if (game == null) return null;
        var speeds = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "snowline-sim-bench-" + Environment.ProcessId);
            var info = new ProcessStartInfo(game.EndsWith(".dll") ? "dotnet" : game) { RedirectStandardOutput = true, RedirectStandardError = true };
            if (game.EndsWith(".dll")) info.ArgumentList.Add(game);
            foreach (var a in new[] { "--headless", "--scene", "GamePlay", "--level", "8", "--autoplay", "--seconds", "600", "--data-dir", data })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            double? speed = null;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                // "headless: 246.66 s run in 0.452 s of wall time, 546 x"
                int at = line.IndexOf("headless: ", StringComparison.Ordinal);
                if (at < 0 || !line.EndsWith(" x")) continue;
                string[] words = line[(at + 10)..].Split(' ');
                speed = double.Parse(words[0], CultureInfo.InvariantCulture) / double.Parse(words[4], CultureInfo.InvariantCulture);
            }
            p.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            speeds.Add(speed ?? throw new InvalidOperationException("the built game did not say how fast it ran"));
        }
        speeds.Sort();
        return (speeds[1], string.Create(CultureInfo.InvariantCulture, $"{game}: {speeds[1]:F0} x (median of {speeds[0]:F0}, {speeds[1]:F0}, {speeds[2]:F0}; its scene's build included)"));
    }

    static (bool Won, double Simulated, double Wall, int Pieces) Play(bool withSnow, double maxSeconds)
    {
        var clock = Stopwatch.StartNew();
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = 8, Autoplay = true });
        var host = new HeadlessHost(world);
        host.Step(); // builds the scene; the level's snow is laid as its group switches on
        if (!withSnow)
            foreach (var field in world.AllComponents<SnowField>().ToArray()) world.DestroyImmediate(field.GameObject);
        bool ended = host.RunFor(maxSeconds - host.Elapsed, () => SessionReport.State is SessionState.Won or SessionState.Lost);
        clock.Stop();
        int pieces = withSnow ? world.AllComponents<SnowField>().Sum(f => f.Laid) : 0;
        return (ended && SessionReport.State == SessionState.Won, host.Elapsed, clock.Elapsed.TotalSeconds, pieces);
    }
}
