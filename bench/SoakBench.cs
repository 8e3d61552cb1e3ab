using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Snowline.Bench;

/// <summary>
/// The soak (see <see cref="Soak"/>): runs from the loading screen through the menus to every
/// scene of the catalog, under every SDK fault option and ad auto-close, from fresh, player's and
/// damaged data folders, for at least an hour of game time in all. The runs are shared out over
/// worker processes (the game's state is per process), each of which plays its runs one after
/// another. Run by root, the workers run as an unprivileged user, so a file without read
/// permission is unreadable to them as it would be to a player.
/// Figure: every fault found (crashes, hangs, unexpected error lines, stuck runs, lost data,
/// damage not said or told, replays that differ), goal 0. The faulty runs' folders and
/// recordings are kept for replaying.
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
        int workers = (int)Option(args, "--workers", Math.Clamp(Environment.ProcessorCount - 2, 1, 12));
        var plan = Soak.Plan(minutes * 60, seed);
        string keep = Path.Combine(Path.GetTempPath(), $"snowline-soak-faults-{seed}");
        SoakFolder.Delete(keep); // what an earlier soak of this seed kept
        Directory.CreateDirectory(keep);
        SoakFolder.SetMode(keep, (UnixFileMode)0x1FF);
        bool asOther = Environment.UserName == "root" && File.Exists(SetPriv);
        var clock = Stopwatch.StartNew();
        string who = asOther ? ", as an unprivileged user" : Environment.UserName == "root" ? ", as root (a file without read permission is still readable)" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {plan.Count} runs of {plan[0].Seconds:F0} s from the loading screen ({Soak.Scenes().Count} scenes, {Soak.Faults.Count} fault options, " +
            $"{Soak.AutoCloses.Count} ad auto-closes, {SoakFolder.Damages.Count} data folders), seed {seed}, {workers} workers{who}"));

        var processes = Enumerable.Range(0, workers).Select(w => StartWorker(w, workers, minutes, seed, keep, asOther)).ToList();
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
            Console.WriteLine(string.Create(inv, $"  run {r.Run.Index}: {r.Run.Scene}{(r.Run.Level is int l ? $" level {l}" : "")} [{r.Run.Fault}, ads close after {r.Run.AutoClose} s, {r.Run.Damage}] seed {r.Run.Seed}: " +
                $"{r.Exceptions} crashes, {r.CrashFiles} crash files, {r.Hangs} hangs, {r.Errors} error lines, {r.Stuck} stuck, {r.Lost} lost, {r.Unsaid} not said or told, {r.Diverged} replays differing"));
            foreach (var u in r.Unexpected.Take(6)) Console.WriteLine("      " + u.Replace("\n", "\\n"));
            if (r.Kept != null) Console.WriteLine("      kept in " + r.Kept);
        }
        foreach (var l in lost) Console.WriteLine("  " + l);
        int missing = plan.Count - results.Count;
        double game = results.Sum(r => r.GameSeconds);
        Console.WriteLine(string.Create(inv,
            $"played {game / 60:F1} min of game time ({results.Sum(r => r.InPlaySeconds) / 60:F1} in a mode's scene with its clock running), each run's recording replayed twice, in {clock.Elapsed.TotalSeconds:F1} s wall: " +
            $"{results.Count(r => r.Reached)} of {results.Count} runs reached their scene through the menus, {results.Sum(r => r.SceneLoads)} scene loads, {results.Sum(r => r.Restarts)} restarts after a quit or crash, " +
            $"slowest frame {results.DefaultIfEmpty().Max(r => r?.SlowestFrameSeconds ?? 0) * 1000:F0} ms"));
        Console.WriteLine($"crashes {results.Sum(r => r.Exceptions)}, crash files {results.Sum(r => r.CrashFiles)}, hangs {results.Sum(r => r.Hangs)}, " +
                          $"error lines {results.Sum(r => r.Errors)}, stuck {results.Sum(r => r.Stuck)}, lost {results.Sum(r => r.Lost)}, " +
                          $"not said or told {results.Sum(r => r.Unsaid)}, replays differing {results.Sum(r => r.Diverged)}, runs lost {missing}");
        Console.WriteLine($"soak-faults: {results.Sum(r => r.Faults) + missing}");
        return 0;
    }

    const string SetPriv = "/usr/bin/setpriv";

    static Process StartWorker(int index, int count, double minutes, int seed, string keep, bool asOther)
    {
        // The same program again, as a worker: through the dotnet host when that is what runs us.
        string self = Environment.ProcessPath!;
        var command = new List<string>();
        if (asOther) command.AddRange([SetPriv, "--reuid=65534", "--regid=65534", "--clear-groups"]);
        command.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") command.Add(typeof(SoakBench).Assembly.Location);
        command.AddRange(["soak", "--worker", $"{index}/{count}", minutes.ToString("R", CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture), keep]);
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        if (asOther)
        {
            // The unprivileged user has no home of its own to keep the runtime's files in.
            string home = Path.Combine(Path.GetTempPath(), "snowline-soak-home");
            Directory.CreateDirectory(home);
            SoakFolder.SetMode(home, (UnixFileMode)0x1FF);
            info.Environment["HOME"] = home;
            info.Environment["DOTNET_CLI_HOME"] = home;
            info.Environment["XDG_DATA_HOME"] = home;
        }
        return Process.Start(info)!;
    }

    // "--worker I/K MINUTES SEED KEEP": plays every K-th run from the I-th and prints each result as a JSON line.
    static int Worker(string[] args)
    {
        var part = args[0].Split('/');
        int index = int.Parse(part[0], CultureInfo.InvariantCulture), count = int.Parse(part[1], CultureInfo.InvariantCulture);
        double minutes = double.Parse(args[1], CultureInfo.InvariantCulture);
        int seed = int.Parse(args[2], CultureInfo.InvariantCulture);
        string? keep = args.Length > 3 ? args[3] : null;
        var stdout = Console.Out;
        foreach (var run in Soak.Plan(minutes * 60, seed).Where(r => r.Index % count == index))
        {
            var result = Soak.Play(run, keep);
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
