using System.Diagnostics;
using System.Globalization;
using System.Text;
using Snowline.Desktop;
using Snowline.Desktop.Hosting;
using Snowline.Desktop.Input;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Bench;

/// <summary>
/// An SDK fault a soak run injects through the command line, with the error lines that fault is
/// expected to produce. Any other error line counts as a fault of the game. A text ending in
/// "…" allows every line that starts with the rest.
/// </summary>
public sealed record SoakFault(string Name, string[] Arguments, string[] Allowed)
{
    public bool Allows(string error)
        => Allowed.Any(a => a.EndsWith('…') ? error.StartsWith(a[..^1], StringComparison.Ordinal) : error == a);
}

/// <summary>One soak run: a scene (and level of its mode) played with random input under one fault.</summary>
public sealed record SoakRun(int Index, string Scene, int? Level, string Fault, double Seconds, int Seed);

/// <summary>What one soak run found.</summary>
public sealed record SoakResult(SoakRun Run, double GameSeconds, int Exceptions, int CrashFiles, int Hangs, int Errors,
    int Restarts, int SceneLoads, double InPlaySeconds, double SlowestFrameSeconds, IReadOnlyList<string> Unexpected)
{
    public int Faults => Exceptions + CrashFiles + Hangs + Errors;
}

/// <summary>
/// The soak: the game run headless as the desktop runs it (command line, data folder, logs and
/// crash reports), fed seeded random input in the replay format, counting what goes wrong.
/// </summary>
public static class Soak
{
    /// <summary>A frame that takes longer than this of wall time is a hang.</summary>
    public const double HangSeconds = 1.0;

    // What an ad that cannot load writes, and the app-open placement that then has nothing to show.
    static readonly string[] LoadFailures =
    [
        "app open ad failed to load an ad with error : …",
        "interstitial ad1 failed to load an ad with error : …",
        "Rewarded ad failed to load an ad with error : …",
        "App open ad is not ready yet.",
    ];

    /// <summary>The SDK faults in turn, each with the error lines it produces.</summary>
    public static readonly IReadOnlyList<SoakFault> Faults =
    [
        new("none", [], []),
        // The retry's late verdict still asks for the app-open ad, which cannot load.
        new("offline", ["--offline"], [.. LoadFailures]),
        new("no fill", ["--ads-no-fill"], [.. LoadFailures]),
        new("load failure", ["--ads-load-fail"], [.. LoadFailures]),
        new("show failure", ["--ads-show-fail"],
        [
            "App open ad failed to open full screen content with error : …",
        ]),
        new("consent error", ["--consent-error"],
        [
            "Failed to gather consent with error: …",
        ]),
        new("remote failure", ["--remote=failure"],
        [
            "FetchComplete was unsuccessful\nLastFetchStatus: Failure",
        ]),
        new("remote pending", ["--remote=pending"],
        [
            // The fetch hangs until the client's time limit and then ends as a failure.
            "FetchComplete was unsuccessful\nLastFetchStatus: Failure",
        ]),
        new("init failure", ["--ads-init-fail"],
        [
            "Google Mobile Ads initialization failed.",
        ]),
    ];

    public static SoakFault Fault(string name) => Faults.Single(f => f.Name == name);

    /// <summary>Every scene of the catalog, each mode's scene with its levels, so modes added later join by themselves.</summary>
    public static IReadOnlyList<(string Scene, int LevelCount)> Scenes()
        => GameScenes.All.Select(s => (s.Name, GameModes.ForScene(s.Name)?.LastLevel ?? 0)).ToList();

    /// <summary>Each scene under each fault, the levels of a mode's scene taken in turn, sharing <paramref name="totalSeconds"/> between them.</summary>
    public static List<SoakRun> Plan(double totalSeconds, int seed, IReadOnlyList<SoakFault>? faults = null)
    {
        faults ??= Faults;
        var scenes = Scenes();
        int count = scenes.Count * faults.Count;
        double each = Math.Ceiling(totalSeconds / count);
        var runs = new List<SoakRun>();
        for (int s = 0; s < scenes.Count; s++)
        for (int f = 0; f < faults.Count; f++)
        {
            var (scene, levels) = scenes[s];
            int? level = levels > 0 ? 1 + (f + s) % levels : null;
            runs.Add(new SoakRun(runs.Count, scene, level, faults[f].Name, each, seed * 7919 + runs.Count));
        }
        return runs;
    }

    /// <summary>
    /// Plays one run in a fresh data folder, which it removes afterwards. A quit through the
    /// game's own Quit, or a crash, starts the game again in the same folder until the run's
    /// time is used up.
    /// </summary>
    public static SoakResult Play(SoakRun run)
    {
        var fault = Fault(run.Fault);
        string dataDir = Directory.CreateTempSubdirectory("snowline-soak-").FullName;
        var sink = new ErrorSink(fault);
        int exceptions = 0, hangs = 0, restarts = 0;
        double played = 0, slowest = 0, inPlay = 0;
        try
        {
            Log.AddSink(sink);
            for (int start = 0; played < run.Seconds - 1e-9; start++)
            {
                if (start > 0) restarts++;
                var args = new List<string> { "--headless", "--data-dir", dataDir, "--scene", run.Scene };
                if (run.Level is int level) args.AddRange(["--level", level.ToString(CultureInfo.InvariantCulture)]);
                args.AddRange(fault.Arguments);
                var parsed = CommandLine.Parse(args);
                if (!parsed.Ok) throw new InvalidOperationException("soak: " + parsed.Error);
                var script = InputScript.Parse(RandomInput(run.Seed + start * 104729, run.Seconds - played), $"soak-{run.Index}");

                double thisStart = 0;
                int code = Snowline.Desktop.Program.WithLogs(dataDir, TextWriter.Null, TextWriter.Null, () =>
                {
                    using var game = new GameRun(parsed.Options!, dataDir, script, headless: true);
                    double frame = game.FixedFrameTime ?? GameRun.HeadlessFrameTime;
                    var clock = new Stopwatch();
                    while (played + game.Elapsed < run.Seconds - 1e-9 && !game.Platform.QuitRequested)
                    {
                        clock.Restart();
                        game.BeforeFrame(frame);
                        game.Step(frame);
                        double wall = clock.Elapsed.TotalSeconds;
                        thisStart = game.Elapsed;
                        slowest = Math.Max(slowest, wall);
                        if (game.World.Clock.EffectiveTimeScale > 0 && GameModes.ForScene(game.World.Scenes.ActiveScene) != null) inPlay += frame;
                        if (wall > HangSeconds)
                        {
                            hangs++;
                            sink.Note($"hang: a frame of {wall:F2} s at {game.Elapsed:F2} s in {game.World.Scenes.ActiveScene}");
                        }
                    }
                    game.Finish();
                    return 0;
                });
                played += thisStart;
                if (code == Snowline.Desktop.Program.CrashExitCode) exceptions++;
                // A start that cannot play a frame would start again for ever.
                if (thisStart < GameRun.HeadlessFrameTime)
                {
                    sink.Note($"the game ended before its first frame in {run.Scene}");
                    if (code != Snowline.Desktop.Program.CrashExitCode) exceptions++;
                    break;
                }
            }
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        int crashFiles = Directory.Exists(FileLogSink.LogsFolderOf(dataDir))
            ? Directory.GetFiles(FileLogSink.LogsFolderOf(dataDir), "crash-*.txt").Length : 0;
        if (crashFiles > 0)
            foreach (var file in Directory.GetFiles(FileLogSink.LogsFolderOf(dataDir), "crash-*.txt"))
                sink.Note("crash: " + File.ReadLines(file).Take(3).LastOrDefault());
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        return new SoakResult(run, played, exceptions, crashFiles, hangs, sink.Errors, restarts, sink.SceneLoads, inPlay, slowest, sink.Distinct());
    }

    // Mostly the keys the game binds in any mode (modes added later join by themselves) and the
    // menus' keys; now and then any key of the keyboard. The axes the game reads, every pad button.
    static readonly string[] GameKeys = new[] { GameInputModes.Driving, GameInputModes.Wolf, GameInputModes.Helicopter }
        .SelectMany(m => InputBindings.Defaults().Rows(m)).SelectMany(r => new[] { r.Key, r.AltKey })
        .Concat([Key.Enter, Key.Tab, .. InputBindings.Reserved])
        .Where(k => k != Key.None).Distinct().Select(k => k.ToString()).ToArray();
    static readonly string[] AllKeys = Enum.GetNames<Key>().Where(k => KeyNames.TryParse(k, out _)).ToArray();
    static readonly string[] PadButtons = Enum.GetNames<PadButton>().Where(b => b != nameof(PadButton.None)).ToArray();
    static readonly string[] Axes = ["Horizontal", "Vertical", "Mouse Y", "Throttle", "Brake"];

    /// <summary>Seeded random input for <paramref name="seconds"/> of run time, as lines of the replay format.</summary>
    public static List<string> RandomInput(int seed, double seconds)
    {
        var random = new Random(seed);
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string> { "{\"frame_time\": 0.02}" };
        var held = new Dictionary<(string Field, string Name), double>();
        string T(double t) => t.ToString("0.00", inv);
        string N(double v) => v.ToString("0.0##", inv);
        for (double t = 0.05; t < seconds; t += 0.02 + random.NextDouble() * 0.25)
        {
            foreach (var (down, until) in held.ToArray())
                if (until <= t)
                {
                    lines.Add($"{{\"t\": {T(t)}, \"{down.Field}\": \"{down.Name}\", \"down\": false}}");
                    held.Remove(down);
                }
            double roll = random.NextDouble();
            if (roll < 0.35)
            {
                bool pad = random.NextDouble() < 0.15;
                string[] from = pad ? PadButtons : random.NextDouble() < 0.75 ? GameKeys : AllKeys;
                string name = from[random.Next(from.Length)];
                string field = pad ? "pad" : "key";
                if (held.ContainsKey((field, name))) continue;
                held[(field, name)] = t + 0.02 + random.NextDouble() * (random.NextDouble() < 0.3 ? 3 : 0.4);
                lines.Add($"{{\"t\": {T(t)}, \"{field}\": \"{name}\", \"down\": true}}");
            }
            else if (roll < 0.5)
            {
                double value = random.NextDouble() < 0.2 ? 0 : random.NextDouble() * 2 - 1;
                lines.Add($"{{\"t\": {T(t)}, \"axis\": \"{Axes[random.Next(Axes.Length)]}\", \"value\": {N(value)}}}");
            }
            else if (roll < 0.7)
            {
                lines.Add($"{{\"t\": {T(t)}, \"pointer\": [{N(random.NextDouble() * 1920)}, {N(random.NextDouble() * 1080)}]}}");
            }
            else if (roll < 0.92)
            {
                double x = random.NextDouble() * 1920, y = random.NextDouble() * 1080;
                string button = random.NextDouble() < 0.9 ? "left" : "right";
                lines.Add($"{{\"t\": {T(t)}, \"pointer\": [{N(x)}, {N(y)}], \"button\": \"{button}\", \"down\": true}}");
                double up = t + 0.02 + random.NextDouble() * 0.3;
                lines.Add($"{{\"t\": {T(up)}, \"pointer\": [{N(x)}, {N(y)}], \"button\": \"{button}\", \"down\": false}}");
            }
            else
            {
                lines.Add($"{{\"t\": {T(t)}, \"scroll\": {random.Next(-3, 4)}}}");
            }
        }
        return lines;
    }

    /// <summary>Counts the error lines that the fault does not explain, and keeps the distinct texts.</summary>
    sealed class ErrorSink(SoakFault fault) : ILogSink
    {
        readonly Dictionary<string, int> unexpected = new(StringComparer.Ordinal);
        int errors, scenes;

        public int Errors { get { lock (unexpected) return errors; } }
        public int SceneLoads { get { lock (unexpected) return scenes; } }

        public void Write(LogLine line)
        {
            if (!line.IsError && line.Text.StartsWith("scene: ", StringComparison.Ordinal)) Interlocked.Increment(ref scenes);
            if (!line.IsError || fault.Allows(line.Text)) return;
            lock (unexpected)
            {
                errors++;
                unexpected[line.Text] = unexpected.GetValueOrDefault(line.Text) + 1;
            }
        }

        /// <summary>Something that is not a log line but the reader should see (a hang, a crash).</summary>
        public void Note(string text)
        {
            lock (unexpected) unexpected[text] = unexpected.GetValueOrDefault(text) + 1;
        }

        public IReadOnlyList<string> Distinct()
        {
            lock (unexpected) return unexpected.Select(kv => kv.Value > 1 ? $"{kv.Key} (x{kv.Value})" : kv.Key).ToList();
        }
    }
}
