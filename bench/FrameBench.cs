using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Snowline.Desktop;
using Snowline.Desktop.Hosting;
using Snowline.Desktop.Rendering;
using Snowline.Engine;
using EngineColor = Snowline.Engine.Color;

namespace Snowline.Bench;

/// <summary>
/// The whole frame as a player has it: each mode's busiest level with the autopilot driving,
/// and the main menu as a player first meets it (the privacy panel up), simulation, UI and
/// drawing as the window does them, uncapped, at 1280×720 and at 1920×1080, in turns with an
/// empty window of the same size in the same run. For each it prints the mean, 99th percentile
/// and longest frame with their ratios to the empty window's mean, and what every thread
/// allocated per frame (from a few seconds in, no frame that loads a scene). Then, in the built
/// game started as its own process (the published ReadyToRun build when SNOWLINE_GAME names
/// it): from each busiest level's load to its first frame with every cell in (the worst
/// printed), and from process start to the first presented frame. The last lines are the worst
/// p99 ÷ empty mean, campaign level 8's mean ratio at 1280×720 (the figure this benchmark gave
/// before it looked at every mode) and last the worst mean ratio.
/// Options: --seconds S (game frames measured per screen and size, default 5; a player's
/// minute is --seconds 60), --only NAME (one screen), --worst N (what the N longest frames
/// did), --density N (snow pieces and trees N times over), --allocations (name the types
/// allocated), --ghosts DIR (each level beside its ghost from DIR/ghosts).
/// </summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";

    /// <summary>A screen measured: the scene, the level it plays (none for the menu), and how long it settles first.</summary>
    internal readonly record struct Screen(string Label, string Scene, int? Level, double SettleSeconds);

    internal static readonly Screen[] Screens =
    [
        new("campaign 8", "GamePlay", 8, 10),
        new("garbage run 6", "GarbageRun", 6, 10),
        new("wilderness 8", "Wilderness", 8, 10),
        new("helicopter 3", "Helicopter", 3, 10),
        new("main menu", "MainMenu", null, 3),
    ];

    /// <summary>The scenes' density (--density: snow pieces and trees that many times over), passed to every game started.</summary>
    static string Density = "1";

    static readonly (int W, int H)[] Sizes = [(1280, 720), (1920, 1080)];
    const int BlockFrames = 60, Warmup = 5;

    /// <summary>One screen at one size: its frames, the empty window's of the same turns, and all threads' allocations.</summary>
    sealed record Result(Screen Screen, int W, int H, Sampler Ours, Sampler Empty, string What);

    public int Run(string[] args)
    {
        double seconds = 5;
        int at = Array.IndexOf(args, "--seconds");
        if (at >= 0 && at + 1 < args.Length) seconds = double.Parse(args[at + 1], CultureInfo.InvariantCulture);
        int only = Array.IndexOf(args, "--only");
        int densityAt = Array.IndexOf(args, "--density");
        if (densityAt >= 0 && densityAt + 1 < args.Length) Density = args[densityAt + 1];
        int worstAt = Array.IndexOf(args, "--worst");
        int worst = worstAt >= 0 && worstAt + 1 < args.Length ? int.Parse(args[worstAt + 1], CultureInfo.InvariantCulture) : 0;
        var screens = only >= 0 && only + 1 < args.Length ? Screens.Where(s => s.Label == args[only + 1]).ToArray() : Screens;
        if (screens.Length == 0)
        {
            Console.Error.WriteLine("frame: --only takes one of " + string.Join(", ", Screens.Select(s => $"'{s.Label}'")));
            return 2;
        }
        // "--ghosts DIR": every level is played beside the ghost kept for it in DIR/ghosts, if any.
        int ghostsAt = Array.IndexOf(args, "--ghosts");
        ghostsFrom = ghostsAt >= 0 && ghostsAt + 1 < args.Length ? Path.Combine(args[ghostsAt + 1], Snowline.Game.RecordBook.GhostFolder) : null;
        // "--allocations": also name the types that the measured frames allocate most (sampled by the runtime).
        using var allocations = args.Contains("--allocations") ? new AllocationSampler() : null;

        var firstFrame = FirstFrameOfTheGame();
        var loads = screens.Where(s => s.Level != null).Select(s => (s.Label, Load: LevelLoadInTheGame(s))).ToList();

        var results = new List<Result>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // One window, sized for each turn: a second window of the same process would need the
        // display again, which a shared virtual screen may no longer give.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Sizes[0].W, Sizes[0].H, "Snowline frame benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("frame: no window (run under xvfb-run -a)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var drawing = new Drawing();
        try
        {
            foreach (var (w, h) in Sizes)
            {
                Raylib.SetWindowSize(w, h);
                for (int i = 0; i < 10 && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (w, h); i++) EmptyFrame(null);
                if ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (w, h))
                {
                    Console.Error.WriteLine($"frame: the window would not take {w}x{h} (the virtual screen must be at least as large: xvfb-run -a -s \"-screen 0 1920x1080x24\")");
                    return 1;
                }
                foreach (var screen in screens) results.Add(Measure(screen, w, h, seconds, allocations, drawing));
            }
        }
        finally
        {
            drawing.Dispose();
            Raylib.CloseWindow();
        }

        var inv = CultureInfo.InvariantCulture;
        foreach (var r in results)
        {
            double e = r.Empty.MeanMs;
            Console.WriteLine(string.Create(inv,
                $"{r.W}x{r.H} {r.Screen.Label}: mean {r.Ours.MeanMs:F2} ms ({r.Ours.MeanMs / e:F2}), p99 {r.Ours.Percentile(0.99):F2} ({r.Ours.Percentile(0.99) / e:F2}), "
                + $"max {r.Ours.MaxMs:F1} ({r.Ours.MaxMs / e:F1}); {r.Ours.BytesPerFrame:F0} B a frame on all threads ({r.Ours.DrawingThreadBytesPerFrame:F0} on the drawing thread); empty window {e:F2} ms (p99 {r.Empty.Percentile(0.99):F2}); {r.Ours.Frames} frames, {r.What}"));
            foreach (var d in r.Ours.Worst(worst))
                Console.WriteLine(string.Create(inv, $"    frame {d.Index}: {d.Ms:F2} ms, its step {d.StepMs:F2} ms, {d.Rebuilt} cells rebuilt"));
        }
        var worstAlloc = results.MaxBy(r => r.Ours.BytesPerFrame)!;
        var worstMean = results.MaxBy(r => r.Ours.MeanMs / r.Empty.MeanMs)!;
        var worstP99 = results.MaxBy(r => r.Ours.Percentile(0.99) / r.Empty.MeanMs)!;
        var campaign = results.FirstOrDefault(r => r.Screen.Level == 8 && r.Screen.Scene == "GamePlay" && r.W == 1280);
        var menu = results.Where(r => r.Screen.Level == null).MaxBy(r => r.Ours.BytesPerFrame);
        foreach (var (label, load) in loads) Console.WriteLine(string.Create(inv, $"{label}: every cell in {load.Ms:F0} ms after the load began ({load.How})"));
        if (menu != null) Console.WriteLine(string.Create(inv, $"menu-alloc-bytes-per-frame: {menu.Ours.BytesPerFrame:F0}"));
        Console.WriteLine(string.Create(inv, $"alloc-bytes-per-frame: {worstAlloc.Ours.BytesPerFrame:F0} (worst: {worstAlloc.Screen.Label} at {worstAlloc.W}x{worstAlloc.H}, all threads)"));
        if (loads.Count > 0)
        {
            var worstLoad = loads.MaxBy(l => l.Load.Ms);
            Console.WriteLine(string.Create(inv, $"level-load-ms: {worstLoad.Load.Ms:F0} (worst: {worstLoad.Label}, to every cell in)"));
        }
        Console.WriteLine(string.Create(inv, $"first-frame-ms: {firstFrame.Ms:F0} ({firstFrame.How})"));
        Console.WriteLine(string.Create(inv, $"game-frame-p99-ratio: {worstP99.Ours.Percentile(0.99) / worstP99.Empty.MeanMs:F2} (worst: {worstP99.Screen.Label} at {worstP99.W}x{worstP99.H})"));
        if (campaign != null) Console.WriteLine(string.Create(inv, $"game-frame-ratio-campaign8: {campaign.Ours.MeanMs / campaign.Empty.MeanMs:F2}"));
        Console.WriteLine(string.Create(inv, $"game-frame-ratio: {worstMean.Ours.MeanMs / worstMean.Empty.MeanMs:F2} (worst: {worstMean.Screen.Label} at {worstMean.W}x{worstMean.H})"));
        return 0;
    }

    /// <summary>
    /// Plays a screen until it has settled (60 Hz steps, drawn), then turns of its frames (as the
    /// window runs them, by the real frame time) and empty frames, until <paramref name="seconds"/>
    /// of its frames are measured.
    /// </summary>
    static string? ghostsFrom;

    static Result Measure(Screen screen, int w, int h, double seconds, AllocationSampler? allocations, Drawing drawing)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "snowline-frame-bench-" + Environment.ProcessId);
        try
        {
            if (ghostsFrom != null && Directory.Exists(ghostsFrom))
            {
                string into = Directory.CreateDirectory(Path.Combine(dataDir, Snowline.Game.RecordBook.GhostFolder)).FullName;
                foreach (var file in Directory.EnumerateFiles(ghostsFrom, "*.ghost")) File.Copy(file, Path.Combine(into, Path.GetFileName(file)), overwrite: true);
            }
            string[] line = screen.Level is int level
                ? ["--data-dir", dataDir, "--scene", screen.Scene, "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay", "--density", Density]
                : ["--data-dir", dataDir, "--scene", screen.Scene, "--density", Density];
            using var game = new Game(CommandLine.Parse(line).Options!, DataDirectory.Prepare(dataDir), w, h, drawing);
            game.Frame(1 / 60.0);
            if (game.World.Scenes.ActiveScene != screen.Scene) throw new InvalidOperationException($"{screen.Label} did not load");
            while (game.World.Clock.Time - game.World.Scenes.ActiveSceneStartTime < screen.SettleSeconds) game.Frame(1 / 60.0);

            var ours = new Sampler();
            var empty = new Sampler();
            double measured = 0;
            while (measured < seconds * 1000)
            {
                if (allocations != null) allocations.On = true;
                long bytes = GC.GetTotalAllocatedBytes(precise: true), mine = GC.GetAllocatedBytesForCurrentThread();
                int frames = ours.Frames;
                for (int i = 0; i < Warmup + BlockFrames; i++) game.Frame(game.LastFrameSeconds, i >= Warmup ? ours : null);
                if (allocations != null) allocations.On = false;
                // Every thread's, over the block: the renderer's workers and the pool's included.
                ours.AddBytes(GC.GetTotalAllocatedBytes(precise: true) - bytes, GC.GetAllocatedBytesForCurrentThread() - mine, ours.Frames - frames);
                measured = ours.TotalMs;
                for (int i = 0; i < Warmup + BlockFrames / 2; i++) EmptyFrame(i >= Warmup ? empty : null);
            }
            allocations?.Print($"{screen.Label} at {w}x{h}");
            string what = screen.Level != null
                ? string.Create(CultureInfo.InvariantCulture, $"{game.World.Clock.Time - game.World.Scenes.ActiveSceneStartTime:F0} s in, {game.World.ObjectCount} objects, {game.Stats.Triangles} triangles")
                : string.Create(CultureInfo.InvariantCulture, $"{game.World.ObjectCount} objects, {game.Stats.Triangles} triangles");
            return new Result(screen, w, h, ours, empty, what);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    static void EmptyFrame(Sampler? into)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneRenderer.ToRaylib(new EngineColor(0.72f, 0.8f, 0.9f)));
        Raylib.EndDrawing();
        into?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    /// <summary>The runtime's allocation samples (one about every 100 KB), counted by type while on.</summary>
    sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        readonly Dictionary<string, int> byType = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!On || e.EventName?.StartsWith("GCAllocationTick") != true || e.PayloadNames == null) return;
            string type = e.Payload![e.PayloadNames.IndexOf("TypeName")]?.ToString() ?? "?";

            lock (byType) byType[type] = byType.GetValueOrDefault(type) + 1;
        }

        public void Print(string what)
        {
            lock (byType)
            {
                Console.WriteLine($"allocation samples in {what}:");
                foreach (var (type, n) in byType.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  {n,5}  {type}");
                byType.Clear();
            }
        }
    }

    sealed class Sampler
    {
        // Room for a player's minute at a few hundred frames a second, so adding a frame allocates nothing.
        readonly List<double> times = new(1 << 17);
        long bytes;
        int counted;
        public int Frames => times.Count;
        public void Add(double ms) => times.Add(ms);
        // What the longest frames did: their step (simulation and UI logic) and the cells they rebuilt.
        readonly List<(double Ms, double StepMs, int Rebuilt, int Index)> details = new(1 << 17);
        public void Add(double ms, double stepMs, int rebuilt)
        {
            details.Add((ms, stepMs, rebuilt, times.Count));
            times.Add(ms);
        }
        public IEnumerable<(double Ms, double StepMs, int Rebuilt, int Index)> Worst(int n) => details.OrderByDescending(d => d.Ms).Take(n);
        long drawingThread;
        public void AddBytes(long allocated, long onThisThread, int frames)
        {
            bytes += allocated;
            drawingThread += onThisThread;
            counted += frames;
        }
        public double DrawingThreadBytesPerFrame => counted == 0 ? 0 : drawingThread / (double)counted;
        public double TotalMs => times.Sum();
        public double MeanMs => times.Average();
        public double MaxMs => times.Max();
        public double Percentile(double p)
        {
            var sorted = times.Order().ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        }
        public double BytesPerFrame => counted == 0 ? 0 : bytes / (double)counted;
    }

    /// <summary>The game's frame as the window runs it (no device input: the autopilot drives).</summary>
    /// <summary>What draws, kept from one screen to the next as the window keeps it from one scene to the next.</summary>
    sealed class Drawing : IDisposable
    {
        public readonly Fonts Fonts = new();
        public readonly SceneRenderer Renderer = new();
        public readonly UIRenderer UI;
        public Drawing() => UI = new UIRenderer(Fonts);

        public void Dispose()
        {
            UI.Dispose();
            Renderer.Dispose();
            Fonts.Dispose();
        }
    }

    sealed class Game : IDisposable
    {
        readonly GameRun run;
        readonly Fonts fonts;
        readonly SceneRenderer renderer;
        readonly UIRenderer ui;
        readonly int w, h;
        bool loadedThisFrame;

        public Game(RunOptions options, string dataDir, int w, int h, Drawing drawing)
        {
            (this.w, this.h) = (w, h);
            (fonts, renderer, ui) = (drawing.Fonts, drawing.Renderer, drawing.UI);
            run = new GameRun(options, dataDir, null, headless: false);
            run.World.Scenes.ActiveSceneChanged += (_, _) => loadedThisFrame = true;
        }

        public World World => run.World;
        public double LastFrameSeconds { get; private set; } = 1 / 60.0;
        public RenderStats Stats => renderer.Stats;

        public void Frame(double frameTime, Sampler? into = null)
        {
            loadedThisFrame = false;
            long t0 = Stopwatch.GetTimestamp();
            World.ScreenWidth = w;
            World.ScreenHeight = h;
            run.Step(Math.Clamp(frameTime, 1.0 / 1000, 0.25));
            double stepMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Raylib.BeginDrawing();
            ui.Beneath(World, renderer);
            renderer.Draw(World, w, h, (float)frameTime);
            renderer.DrawWorldText(World, fonts, w, h);
            ui.Draw(World);
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            LastFrameSeconds = ms / 1000;
            if (!loadedThisFrame) into?.Add(ms, stepMs, renderer.Stats.Rebuilt);
        }

        public void Dispose() => run.Dispose();
    }

    /// <summary>The game as shipped (dotnet publish -r RID, see the README), or as built beside the benchmark.</summary>
    static string BuiltGame => Environment.GetEnvironmentVariable("SNOWLINE_GAME") ?? Path.Combine(AppContext.BaseDirectory, "snowline");

    static string Kind(string game) => $"{(IsReadyToRun(game) ? "ReadyToRun" : "JIT")} build {game}";

    /// <summary>Process start to the first presented frame of the built game, started three times as a player would (its default first scene).</summary>
    static (double Ms, string How) FirstFrameOfTheGame()
    {
        var samples = new List<double>();
        for (int i = 0; i < 3; i++)
            samples.Add(RunGame([], (line, ms) => line.Contains("first frame presented") ? ms : null));
        return (Median(samples), $"{Kind(BuiltGame)}, median of {Listed(samples)}");
    }

    /// <summary>Load start to the first frame with every cell of the level in, in the built game, as its window reports it.</summary>
    static (double Ms, string How) LevelLoadInTheGame(Screen screen)
    {
        var samples = new List<double>();
        for (int i = 0; i < 3; i++)
            samples.Add(RunGame(["--scene", screen.Scene, "--level", screen.Level!.Value.ToString(CultureInfo.InvariantCulture), "--density", Density], (line, _) =>
            {
                string mark = $"scene {screen.Scene}: every cell in ";
                int at = line.IndexOf(mark, StringComparison.Ordinal);
                if (at < 0) return null;
                string rest = line[(at + mark.Length)..];
                return double.Parse(rest[..rest.IndexOf(' ')], CultureInfo.InvariantCulture);
            }));
        return (Median(samples), $"{Kind(BuiltGame)}, median of {Listed(samples)}");
    }

    static double Median(List<double> samples) => samples.Order().ElementAt(samples.Count / 2);
    static string Listed(List<double> samples) => string.Join(", ", samples.Select(s => s.ToString("F0", CultureInfo.InvariantCulture)));

    /// <summary>Runs the built game for half a second in a fresh data folder; the first line the reader gives a figure for is the result.</summary>
    static double RunGame(string[] args, Func<string, double, double?> read)
    {
        string game = BuiltGame;
        string data = Path.Combine(Path.GetTempPath(), "snowline-frame-bench-game-" + Environment.ProcessId);
        var info = new ProcessStartInfo(game.EndsWith(".dll") ? "dotnet" : game) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (game.EndsWith(".dll")) info.ArgumentList.Add(game);
        foreach (var a in args.Concat(["--data-dir", data, "--seconds", "0.5"])) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        double? found = null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            found ??= read(line, clock.Elapsed.TotalMilliseconds);
        p.WaitForExit();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return found ?? throw new InvalidOperationException($"the game ({string.Join(' ', args)}) did not print the line looked for");
    }

    static bool IsReadyToRun(string path)
    {
        string dll = path.EndsWith(".dll") ? path : path + ".dll";
        if (!File.Exists(dll)) return false;
        using var stream = File.OpenRead(dll);
        using var reader = new System.Reflection.PortableExecutable.PEReader(stream);
        return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }
}
