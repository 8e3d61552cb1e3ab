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
/// The whole frame as a player has it: the game's GamePlay level 8 with the autopilot driving,
/// simulation, UI and drawing as the window does them, uncapped at 1280×720, in turns with an
/// empty window in the same run. Prints the managed allocation per steady frame (from 10 s after
/// the level starts, no frame that loads a scene), in GamePlay and then in the main menu; the
/// time from level 8's load to its first presented frame, and from process start to the first
/// presented frame, both in the built game started as its own process (the published
/// ReadyToRun build when SNOWLINE_GAME names it); last, the game's mean frame ÷ the empty window's.
/// </summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";

    const int W = 1280, H = 720;
    const double SteadyAfter = 10.0;
    const int Blocks = 8, BlockFrames = 60, Warmup = 5;

    public int Run(string[] args)
    {
        // "--allocations": also name the types that the measured frames allocate most (sampled by the runtime).
        using var allocations = args.Contains("--allocations") ? new AllocationSampler() : null;
        var firstFrame = FirstFrameOfTheGame();
        var gameLoad = LevelLoadInTheGame();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "Snowline frame benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("frame: no window (run under xvfb-run -a)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        string dataDir = Path.Combine(Path.GetTempPath(), "snowline-frame-bench-" + Environment.ProcessId);
        try
        {
            var parsed = CommandLine.Parse(["--data-dir", dataDir, "--scene", "GamePlay", "--level", "8", "--autoplay"]);
            var game = new Game(parsed.Options!, DataDirectory.Prepare(dataDir));

            // The load: from asking for the scene to its first frame on screen.
            var load = Stopwatch.StartNew();
            game.Frame(1 / 60.0);
            double levelLoad = load.Elapsed.TotalMilliseconds, levelBuild = game.LastStepMs;
            var firstStats = game.Stats;
            if (game.World.Scenes.ActiveScene != "GamePlay") throw new InvalidOperationException("level 8 did not load");

            // Into the level until it has settled, then turns of game frames and empty frames.
            while (game.World.Clock.Time - game.World.Scenes.ActiveSceneStartTime < SteadyAfter) game.Frame(game.LastFrameSeconds);
            var ours = new Sampler();
            var empty = new Sampler();
            for (int block = 0; block < Blocks; block++)
            {
                if (allocations != null) allocations.On = true;
                for (int i = 0; i < Warmup + BlockFrames; i++) game.Frame(game.LastFrameSeconds, i >= Warmup ? ours : null);
                if (allocations != null) allocations.On = false;
                for (int i = 0; i < Warmup + BlockFrames; i++) EmptyFrame(i >= Warmup ? empty : null);
            }
            allocations?.Print("GamePlay");
            string level = $"level 8 at {game.World.Clock.Time - game.World.Scenes.ActiveSceneStartTime:F1} s, {game.World.ObjectCount} objects";

            // The main menu, as a player comes back to it.
            game.World.Scenes.Load("MainMenu");
            double menuStart = game.World.Clock.Time;
            while (game.World.Clock.Time - menuStart < 3.0) game.Frame(game.LastFrameSeconds);
            var menu = new Sampler();
            if (allocations != null) allocations.On = true;
            for (int i = 0; i < 300; i++) game.Frame(game.LastFrameSeconds, menu);
            allocations?.Print("main menu");
            game.Dispose();

            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"GamePlay ({level}): mean frame {ours.MeanMs:F2} ms (median {ours.MedianMs:F2}), {ours.Frames} frames"));
            Console.WriteLine(string.Create(inv, $"empty window: mean frame {empty.MeanMs:F2} ms (median {empty.MedianMs:F2})"));
            Console.WriteLine(string.Create(inv, $"main menu: mean frame {menu.MeanMs:F2} ms"));
            Console.WriteLine(string.Create(inv, $"menu-alloc-bytes-per-frame: {menu.BytesPerFrame:F0}"));
            Console.WriteLine(string.Create(inv, $"alloc-bytes-per-frame: {ours.BytesPerFrame:F0}"));
            Console.WriteLine(string.Create(inv, $"level load in this benchmark's own process (JIT, code cold): {levelLoad:F0} ms, {levelBuild:F0} ms of it building the scene in its frame, then drawing ({firstStats.Rebuilt} of {firstStats.Cells} cells built, the rest in later frames)"));
            Console.WriteLine(string.Create(inv, $"level-load-ms: {gameLoad.Ms:F0} ({gameLoad.How})"));
            Console.WriteLine(string.Create(inv, $"first-frame-ms: {firstFrame.Ms:F0} ({firstFrame.How})"));
            Console.WriteLine(string.Create(inv, $"game-frame-ratio: {ours.MeanMs / empty.MeanMs:F2}"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    static void EmptyFrame(Sampler? into)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneRenderer.ToRaylib(new EngineColor(0.72f, 0.8f, 0.9f)));
        Raylib.EndDrawing();
        into?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 0);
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
        readonly List<double> times = new();
        long bytes;
        public int Frames => times.Count;
        public void Add(double ms, long allocated)
        {
            times.Add(ms);
            bytes += allocated;
        }
        public double MeanMs => times.Average();
        public double MedianMs => times.Order().ElementAt(times.Count / 2);
        public double BytesPerFrame => Frames == 0 ? 0 : bytes / (double)Frames;
    }

    /// <summary>The game's frame as the window runs it (no device input: the autopilot drives).</summary>
    sealed class Game : IDisposable
    {
        readonly GameRun run;
        readonly Fonts fonts = new();
        readonly SceneRenderer renderer = new();
        readonly UIRenderer ui;
        bool loadedThisFrame;

        public Game(RunOptions options, string dataDir)
        {
            run = new GameRun(options, dataDir, null, headless: false);
            ui = new UIRenderer(fonts);
            run.World.Scenes.ActiveSceneChanged += (_, _) => loadedThisFrame = true;
        }

        public World World => run.World;
        public double LastFrameSeconds { get; private set; } = 1 / 60.0;
        public double LastStepMs { get; private set; }
        public RenderStats Stats => renderer.Stats;

        public void Frame(double frameTime, Sampler? into = null)
        {
            loadedThisFrame = false;
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            World.ScreenWidth = W;
            World.ScreenHeight = H;
            run.Step(Math.Clamp(frameTime, 1.0 / 1000, 0.25));
            LastStepMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Raylib.BeginDrawing();
            renderer.Draw(World, W, H, (float)frameTime);
            renderer.DrawWorldText(World, fonts, W, H);
            ui.Draw(World);
            Raylib.EndDrawing();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            LastFrameSeconds = ms / 1000;
            if (!loadedThisFrame) into?.Add(ms, allocated);
        }

        public void Dispose()
        {
            renderer.Dispose();
            fonts.Dispose();
            run.Dispose();
        }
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

    /// <summary>Load start to first presented frame of level 8 in the built game, as its window reports it.</summary>
    static (double Ms, string How) LevelLoadInTheGame()
    {
        var samples = new List<double>();
        for (int i = 0; i < 3; i++)
            samples.Add(RunGame(["--scene", "GamePlay", "--level", "8"], (line, _) =>
            {
                const string mark = "scene GamePlay: first frame presented ";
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
