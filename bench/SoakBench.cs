using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Snowline.Bench;

/// <summary>
/// Every scene of the catalog under every SDK fault option, fed seeded random input, for at least
/// an hour of game time in all (see <see cref="Soak"/>). The runs are shared out over worker
/// processes (the game's state is per process), each of which plays its runs one after another.
/// Figure: exceptions + crash files + hangs + unexpected error lines, goal 0.
/// <para>Options: <c>--minutes M</c> of game time in all (60), <c>--seed N</c> (1), <c>--workers K</c>,
/// <c>--limit S</c> of wall time after which unfinished workers are stopped (110).</para>
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";

    public int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--worker") return Worker(args[1..]);

        double minutes = Option(args, "--minutes", 60);
        int seed = (int)Option(args, "--seed", 1);
        int workers = (int)Option(args, "--workers", Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
        var plan = Soak.Plan(minutes * 60, seed);
        var clock = Stopwatch.StartNew();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {plan.Count} runs of {plan[0].Seconds:F0} s ({Soak.Scenes().Count} scenes x {Soak.Faults.Count} fault options), seed {seed}, {workers} workers"));

        var processes = Enumerable.Range(0, workers).Select(w => StartWorker(w, workers, minutes, seed)).ToList();
        // A frame that never returns cannot be timed from inside: past the limit the workers are
        // stopped, and whatever they had not reported counts as lost.
        bool stopped = false;
        using var watchdog = new Timer(_ =>
        {
            stopped = true;
            foreach (var p in processes)
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
        }, null, TimeSpan.FromSeconds(Option(args, "--limit", 110)), Timeout.InfiniteTimeSpan);
        var results = new List<SoakResult>();
        var lost = new List<string>();
        Parallel.ForEach(processes, p =>
        {
            string line;
            while ((line = p.StandardOutput.ReadLine()!) != null)
            {
                if (!line.StartsWith('{')) continue;
                var r = JsonSerializer.Deserialize<SoakResult>(line)!;
                lock (results) results.Add(r);
            }
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
                lock (lost) lost.Add(stopped ? "a worker was stopped at the time limit" : $"a worker ended with {p.ExitCode}: {err.Trim()}");
        });
        clock.Stop();

        var inv = CultureInfo.InvariantCulture;
        foreach (var r in results.OrderBy(r => r.Run.Index).Where(r => r.Faults > 0))
        {
            Console.WriteLine(string.Create(inv, $"  {r.Run.Scene}{(r.Run.Level is int l ? $" level {l}" : "")} [{r.Run.Fault}] seed {r.Run.Seed}: " +
                $"{r.Exceptions} exceptions, {r.CrashFiles} crash files, {r.Hangs} hangs, {r.Errors} error lines"));
            foreach (var u in r.Unexpected.Take(6)) Console.WriteLine("      " + u.Replace("\n", "\\n"));
        }
        foreach (var l in lost) Console.WriteLine("  " + l);
        int missing = plan.Count - results.Count;
        double game = results.Sum(r => r.GameSeconds);
        Console.WriteLine(string.Create(inv,
            $"played {game / 60:F1} min of game time ({results.Sum(r => r.InPlaySeconds) / 60:F1} in a mode's scene with its clock running) in {clock.Elapsed.TotalSeconds:F1} s wall: {results.Sum(r => r.SceneLoads)} scene loads, {results.Sum(r => r.Restarts)} restarts after a quit or crash, " +
            $"slowest frame {results.DefaultIfEmpty().Max(r => r?.SlowestFrameSeconds ?? 0) * 1000:F0} ms"));
        Console.WriteLine($"exceptions {results.Sum(r => r.Exceptions)}, crash files {results.Sum(r => r.CrashFiles)}, " +
                          $"hangs {results.Sum(r => r.Hangs)}, error lines {results.Sum(r => r.Errors)}, runs lost {missing}");
        Console.WriteLine($"soak-faults: {results.Sum(r => r.Faults) + missing}");
        return 0;
    }

    static Process StartWorker(int index, int count, double minutes, int seed)
    {
        // The same program again, as a worker: through the dotnet host when that is what runs us.
        string self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(SoakBench).Assembly.Location);
        foreach (string a in new[] { "soak", "--worker", $"{index}/{count}", minutes.ToString("R", CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    // "--worker I/K MINUTES SEED": plays every K-th run from the I-th and prints each result as a JSON line.
    static int Worker(string[] args)
    {
        var part = args[0].Split('/');
        int index = int.Parse(part[0], CultureInfo.InvariantCulture), count = int.Parse(part[1], CultureInfo.InvariantCulture);
        double minutes = double.Parse(args[1], CultureInfo.InvariantCulture);
        int seed = int.Parse(args[2], CultureInfo.InvariantCulture);
        var stdout = Console.Out;
        foreach (var run in Soak.Plan(minutes * 60, seed).Where(r => r.Index % count == index))
        {
            var result = Soak.Play(run);
            stdout.WriteLine(JsonSerializer.Serialize(result));
            stdout.Flush();
        }
        return 0;
    }

    static double Option(string[] args, string name, double fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
