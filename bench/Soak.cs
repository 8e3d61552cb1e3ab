using System.Diagnostics;
using System.Globalization;
using Snowline.Desktop;
using Snowline.Desktop.Hosting;
using Snowline.Desktop.Input;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Bench;

/// <summary>
/// The soak: the game run headless as the desktop runs it (the data folder prepared, logs and
/// crash reports, the command line), always from the loading screen, played by
/// <see cref="SoakPlayer"/> and recorded. It counts what goes wrong: crashes, hangs, unexpected
/// error lines; a run that cannot get back to the main menu in 15 s (the stuck check); time held
/// with no ad on screen; a data folder that lost what lay outside its damage, a damage not said
/// in the log or not told on screen; and a recording whose two replays end in different states.
/// </summary>
public static class Soak
{
    /// <summary>A frame that takes longer than this of wall time is a hang.</summary>
    public const double HangSeconds = 1.0;
    /// <summary>Run time (frames × frame time) the way out has to reach the main menu.</summary>
    public const double WayOutSeconds = 15.0;
    public const double Frame = GameRun.HeadlessFrameTime;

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
            "interstitial ad failed to open full screen content with error : …",
            "Rewarded ad failed to open full screen content with error : …",
        ]),
        new("consent error", ["--consent-error"], ["Failed to gather consent with error: …"]),
        new("remote failure", ["--remote=failure"], ["FetchComplete was unsuccessful\nLastFetchStatus: Failure"]),
        // The fetch hangs until the client's time limit and then ends as a failure.
        new("remote pending", ["--remote=pending"], ["FetchComplete was unsuccessful\nLastFetchStatus: Failure"]),
        new("init failure", ["--ads-init-fail"], ["Google Mobile Ads initialization failed."]),
    ];

    /// <summary>The ads' auto-close in turn: at once, short, long, and never within a run.</summary>
    public static readonly IReadOnlyList<double> AutoCloses = [0, 0.5, 8, 3600];

    // A damaged folder writes its own error lines: those are the point, not faults.
    static readonly string[] DamageLines =
    [
        "preferences file was damaged…", "preferences: …", "preferences file cannot be opened…",
        "settings file was damaged…", "settings: …", "settings file cannot be opened…", "no log file this run…",
    ];

    public static SoakFault Fault(string name) => Faults.Single(f => f.Name == name);

    /// <summary>Every scene of the catalog, each mode's scene with its levels, so modes added later join by themselves.</summary>
    public static IReadOnlyList<(string Scene, int LevelCount)> Scenes()
        => GameScenes.All.Where(s => s.Name != "Icon") // drawn once for the build's icon, never played
            .Select(s => (s.Name, GameModes.ForScene(s.Name)?.LastLevel ?? 0)).ToList();

    /// <summary>
    /// Runs of <paramref name="each"/> seconds enough for <paramref name="totalSeconds"/>: the
    /// scenes, faults, auto-closes and data folders each taken in turn (their counts share no
    /// factor with one another often enough that every pairing comes up), the level of a mode's
    /// scene chosen by the seed.
    /// </summary>
    public static List<SoakRun> Plan(double totalSeconds, int seed, double each = 60)
    {
        // The scenes the menus lead to (the loading screen is every run's start).
        var scenes = Scenes().Where(s => s.Scene is not ("Loading" or "Demo" or "Ending")).ToList();
        int count = (int)Math.Ceiling(totalSeconds / each);
        var random = new Random(seed);
        var runs = new List<SoakRun>();
        int offset = random.Next(1000);
        for (int i = 0; i < count; i++)
        {
            int k = i + offset;
            var (scene, levels) = scenes[k % scenes.Count];
            var damage = SoakFolder.Damages[k % SoakFolder.Damages.Count].Name;
            // A fresh folder has only the first level open.
            int? level = levels > 0 ? (damage == "fresh folder" ? 1 : 1 + random.Next(levels)) : null;
            runs.Add(new SoakRun(i, scene, level, Faults[(k / 3) % Faults.Count].Name, AutoCloses[k % AutoCloses.Count], damage,
                each, seed * 7919 + i));
        }
        return runs;
    }

    /// <summary>
    /// Plays one run in a fresh data folder, which it removes afterwards unless it found a fault
    /// (then it is kept in <paramref name="keepIn"/> with the recordings that replay it). A quit
    /// through the game's own Quit, or a crash, starts the game again in the same folder until
    /// the run's time is used up; each start is recorded and its recording replayed twice.
    /// </summary>
    public static SoakResult Play(SoakRun run, string? keepIn = null)
    {
        var fault = Fault(run.Fault);
        string work = Directory.CreateTempSubdirectory("snowline-soak-").FullName;
        string dataDir = Path.Combine(work, "data");
        Directory.CreateDirectory(dataDir);
        var expect = SoakFolder.Prepare(dataDir, run.Damage, run.Seed);
        var sink = new ErrorSink(fault, run.Damage == "fresh folder" ? [] : DamageLines);
        int exceptions = 0, hangs = 0, restarts = 0, stuck = 0, diverged = 0;
        double played = 0, slowest = 0, inPlay = 0;
        bool reached = false, settingsOpened = false, noticeSeen = false;
        string[] sdkArgs = [.. fault.Arguments, "--ads-autoclose=" + run.AutoClose.ToString(CultureInfo.InvariantCulture)];
        try
        {
            Log.AddSink(sink);
            for (int start = 0; played < run.Seconds - 1e-9; start++)
            {
                if (start > 0) restarts++;
                string snapshot = Path.Combine(work, $"start-{start}");
                SoakFolder.Copy(dataDir, snapshot);
                string recording = Path.Combine(work, $"start-{start}.jsonl");
                var player = new SoakPlayer(run.Seed + start * 104729, run.Scene, run.Level);
                var live = Start(dataDir, sdkArgs, recording, null, player, run.Seconds - played);
                exceptions += live.Exceptions;
                hangs += live.Hangs;
                slowest = Math.Max(slowest, live.Slowest);
                inPlay += live.InPlay;
                played += live.Played;
                reached |= player.Reached;
                settingsOpened |= player.SettingsOpened;
                noticeSeen |= player.NoticeSeen;
                foreach (var n in live.Notes) sink.Note(n);
                if (live.Stuck)
                {
                    stuck++;
                    sink.Note($"stuck: {live.StuckWhy} (seed {run.Seed}, replay {Kept(keepIn, run, recording)})");
                }
                if (live.Frames == 0)
                {
                    sink.Note($"the game ended before its first frame ({run.Damage})");
                    if (live.Exceptions == 0) exceptions++;
                    break;
                }
                // Same recording, same folder, same result: played twice from the folder as it was.
                if (File.Exists(recording) && live.Exceptions == 0)
                {
                    string[] hashes = new string[2];
                    for (int r = 0; r < 2; r++)
                    {
                        string again = Path.Combine(work, $"replay-{start}-{r}");
                        SoakFolder.Copy(snapshot, again);
                        hashes[r] = Start(again, sdkArgs, null, recording, null, live.Frames * Frame).Hash;
                        SoakFolder.Delete(again);
                    }
                    if (hashes[0] != hashes[1])
                    {
                        diverged++;
                        sink.Note($"replays differ: {hashes[0]} and {hashes[1]} (seed {run.Seed}, replay {Kept(keepIn, run, recording)})");
                    }
                }
                if (live.Exceptions > 0 && live.Played < Frame) break;
            }
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        SoakFolder.Restore(expect);
        int lost = 0, unsaid = 0;
        foreach (var l in SoakFolder.Lost(dataDir, expect, settingsOpened))
        {
            lost++;
            sink.Note($"lost: {l} ({run.Damage})");
        }
        if (expect.Notice && reached && !noticeSeen && played >= run.Seconds - 1e-9)
        {
            unsaid++;
            sink.Note($"not told on screen: {run.Damage}");
        }
        if (expect.MustSay is { } must && !sink.Said(must))
        {
            unsaid++;
            sink.Note($"not said in the log: {run.Damage}");
        }
        string logs = FileLogSink.LogsFolderOf(dataDir);
        var crashes = Directory.Exists(logs) ? Directory.GetFiles(logs, "crash-*.txt") : [];
        foreach (var file in crashes) sink.Note("crash: " + File.ReadLines(file).Take(3).LastOrDefault());
        var result = new SoakResult(run, played, exceptions, crashes.Length, hangs, sink.Errors, stuck, lost, unsaid, diverged, reached,
            restarts, sink.SceneLoads, inPlay, slowest, sink.Distinct(), null);
        string? kept = null;
        if (result.Faults > 0 && keepIn != null)
        {
            kept = Path.Combine(keepIn, $"run-{run.Index}-seed-{run.Seed}");
            SoakFolder.Delete(kept);
            SoakFolder.Copy(work, kept);
        }
        SoakFolder.Delete(work);
        return result with { Kept = kept };
    }

    static string Kept(string? keepIn, SoakRun run, string recording)
        => keepIn == null ? recording : Path.Combine(keepIn, $"run-{run.Index}-seed-{run.Seed}", Path.GetFileName(recording));

    sealed record StartResult(double Played, int Frames, int Exceptions, int Hangs, double Slowest, double InPlay, bool Stuck,
        string StuckWhy, string Hash, List<string> Notes);

    /// <summary>
    /// One start of the game as the desktop makes it: the folder prepared, the logs opened, the
    /// run from the loading screen. Live (a player, a recording, then the way out) or a replay of
    /// a recording for <paramref name="seconds"/>.
    /// </summary>
    static StartResult Start(string dataDir, string[] sdkArgs, string? record, string? replay, SoakPlayer? player, double seconds)
    {
        var notes = new List<string>();
        try { DataDirectory.Prepare(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add("the game would not start: cannot use the data folder: " + e.Message);
            return new StartResult(0, 0, 1, 0, 0, 0, false, "", "", notes);
        }
        var args = new List<string> { "--headless", "--data-dir", dataDir };
        if (record != null) args.AddRange(["--record", record]);
        args.AddRange(sdkArgs);
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok) throw new InvalidOperationException("soak: " + parsed.Error);
        var script = replay != null ? InputScript.Load(replay) : null;

        double played = 0, slowest = 0, inPlay = 0;
        int frames = 0, hangs = 0;
        bool stuckFlag = false;
        string why = "", hash = "";
        int code = Snowline.Desktop.Program.WithLogs(dataDir, TextWriter.Null, TextWriter.Null, () =>
        {
            using var game = new GameRun(parsed.Options!, dataDir, script, headless: true);
            var clock = new Stopwatch();
            int limit = (int)Math.Round(seconds / Frame);
            while (frames < limit && !game.Platform.QuitRequested)
            {
                clock.Restart();
                player?.BeforeFrame(game.World, game.Elapsed, frames);
                game.BeforeFrame(Frame);
                game.Step(Frame);
                frames++;
                double wall = clock.Elapsed.TotalSeconds;
                slowest = Math.Max(slowest, wall);
                if (game.World.Clock.EffectiveTimeScale > 0 && GameModes.ForScene(game.World.Scenes.ActiveScene) != null) inPlay += Frame;
                if (wall > HangSeconds)
                {
                    hangs++;
                    notes.Add($"hang: a frame of {wall:F2} s at {game.Elapsed:F2} s in {game.World.Scenes.ActiveScene}");
                }
            }
            played = game.Elapsed;
            if (player != null && !game.Platform.QuitRequested)
            {
                // The way out: the back or pause key, then the button back to the main menu.
                player.StartWayOut(game.Elapsed);
                string from = game.World.Scenes.ActiveScene;
                // The loading screen has no way out but its end: it may wait for the ads' verdict, then for the menu.
                double allowed = WayOutSeconds + (from == "Loading" ? Loading.VerdictTimeout + Loading.SceneChangeDelay : 0.0);
                int way = 0;
                while (game.World.Scenes.ActiveScene != "MainMenu" && way < (int)Math.Round(allowed / Frame) && !game.Platform.QuitRequested)
                {
                    player.BeforeFrame(game.World, game.Elapsed, frames);
                    game.BeforeFrame(Frame);
                    game.Step(Frame);
                    frames++;
                    way++;
                }
                if (game.World.Scenes.ActiveScene != "MainMenu" && !game.Platform.QuitRequested)
                {
                    stuckFlag = true;
                    why = $"no way back to the main menu from {from} within {allowed:0} s (now in {game.World.Scenes.ActiveScene}, " +
                          $"time scale {Time.TimeScale}, {(game.World.Clock.IsHeld ? "time held" : "time not held")}, {(SoakPlayer.AdShowing ? "an ad up" : "no ad up")}" +
                          (game.World.FindObjectOfType<GamePlayManager>()?.loadingPanel is { ActiveSelf: true } ? ", the loading screen up" : "") + ")";
                }
                else if (game.World.Clock.IsHeld && !SoakPlayer.AdShowing)
                {
                    stuckFlag = true;
                    why = "time held with no ad on screen";
                }
                played = game.Elapsed;
            }
            hash = GameRun.StateHash(game.World);
            game.Finish();
            return 0;
        });
        if (code == Snowline.Desktop.Program.CrashExitCode) notes.Add("crashed");
        return new StartResult(played, frames, code == Snowline.Desktop.Program.CrashExitCode ? 1 : 0, hangs, slowest, inPlay, stuckFlag, why, hash, notes);
    }

    /// <summary>Counts the error lines that the fault (and the folder's damage) does not explain, and keeps the distinct texts.</summary>
    sealed class ErrorSink(SoakFault fault, string[] damageLines) : ILogSink
    {
        readonly Dictionary<string, int> unexpected = new(StringComparer.Ordinal);
        readonly List<string> errors = new();
        int errorCount, scenes;
        readonly SoakFault damage = new("damage", [], damageLines);

        public int Errors { get { lock (unexpected) return errorCount; } }
        public int SceneLoads { get { lock (unexpected) return scenes; } }

        public void Write(LogLine line)
        {
            if (!line.IsError && line.Text.StartsWith("scene: ", StringComparison.Ordinal)) Interlocked.Increment(ref scenes);
            if (!line.IsError) return;
            lock (unexpected)
            {
                if (errors.Count < 200) errors.Add(line.Text);
                if (fault.Allows(line.Text) || damage.Allows(line.Text)) return;
                errorCount++;
                unexpected[line.Text] = unexpected.GetValueOrDefault(line.Text) + 1;
            }
        }

        /// <summary>Whether some error line spoke of this.</summary>
        public bool Said(string what)
        {
            lock (unexpected) return errors.Any(e => e.Contains(what, StringComparison.OrdinalIgnoreCase));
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
