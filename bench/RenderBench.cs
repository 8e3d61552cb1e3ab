using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Snowline.Desktop.Rendering;
using Snowline.Engine;
using Snowline.Game;
using EngineColor = Snowline.Engine.Color;

namespace Snowline.Bench;

/// <summary>
/// Frame time at 1280×720 of the game's own GamePlay scene at level 8, as the game builds it,
/// with the camera going along the level's route behind where the plough would be and the snow
/// it passes cleared: our renderer; a naive one that draws each object with its own call but
/// culls to the view and the fog as ours does; and an empty window with only the sky.
/// The scene is drawn alone (no UI, no simulation: the frame benchmark has those).
/// Last line: our frame time ÷ the empty window's.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";

    const int Frames = 240;
    const int Warmup = 5;
    const int Blocks = 4;

    public int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Snowline render benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render: no window (run under xvfb-run -a)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            // One pass along the route first, not counted, so the JIT has compiled the hot code as
            // the shipped (ReadyToRun) game has it from the start: this measures the renderer, not the JIT.
            foreach (var mode in new[] { Mode.Ours, Mode.Naive })
            {
                using var warm = new TimedRun(mode);
                for (int i = 0; i < Frames; i++) warm.Frame(i, counted: false);
            }
            // The three take turns in blocks of frames, so a slow moment of the machine hits all
            // alike; the first frames of a block are not counted, as the one before still drains.
            var runs = new[] { new TimedRun(Mode.Empty), new TimedRun(Mode.Naive), new TimedRun(Mode.Ours) };
            for (int block = 0; block < Blocks; block++)
            foreach (var run in runs)
                for (int i = 0; i < Warmup + Frames / Blocks; i++)
                    run.Frame(block * (Frames / Blocks) + i, counted: i >= Warmup);
            Console.WriteLine(F($"ours, mean a frame: {runs[2].MeanTriangles:F0} triangles, {runs[2].MeanCellVertices:F0} vertices in the cells, {runs[2].MeanHidden:F1} parts hidden behind {runs[2].MeanOccluders:F1} boxes"));
            Console.WriteLine($"occlusion: {runs[2].SameWithoutOcclusion} of {runs[2].Compared} sampled frames the same to the pixel when nothing is hidden");
            double empty = runs[0].Median, naive = runs[1].Median, ours = runs[2].Median;
            Console.WriteLine($"GamePlay level 8: {runs[2].Renderers} renderers, {runs[2].Cleared} snow pieces cleared along {runs[2].RouteLength:F0} m of route, {Frames} frames each");
            Console.WriteLine(F($"empty window (sky only): {empty:0.00} ms median"));
            Console.WriteLine(F($"naive (one draw each, culled to the view): {naive:0.00} ms median, {runs[1].Stats.DrawCalls} draw calls at the end, {runs[1].Stats.Culled} culled"));
            Console.WriteLine(F($"our renderer: {ours:0.00} ms median, {runs[2].Stats.DrawCalls} draw calls at the end, {runs[2].Stats.Culled} culled"));
            Console.WriteLine(F($"naive / ours: {naive / ours:0.00}"));
            Console.WriteLine(F($"naive-frame-ratio: {naive / empty:0.00}"));
            Console.WriteLine(F($"render-frame-ratio: {ours / empty:0.00}"));
            foreach (var run in runs) run.Dispose();
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    enum Mode { Empty, Naive, Ours }

    sealed class TimedRun : IDisposable
    {
        readonly Mode mode;
        readonly World world = new() { ScreenWidth = 1280, ScreenHeight = 720 };
        readonly Engine.Camera camera;
        readonly RouteLine route;
        readonly SceneRenderer renderer;
        readonly List<double> times = new();
        readonly Stopwatch clock = new();

        public TimedRun(Mode mode)
        {
            this.mode = mode;
            GameScene(world);
            camera = Engine.Camera.Active(world) ?? throw new InvalidOperationException("level 8 has no camera");
            route = world.FindObjectOfType<LevelRoute>()?.line ?? throw new InvalidOperationException("level 8 has no route");
            renderer = new SceneRenderer { Batching = mode == Mode.Ours, Culling = true };
        }

        public int Cleared { get; private set; }
        long triangles, cellVertices, hidden, occluders;
        public double MeanTriangles => triangles / (double)times.Count;
        public double MeanHidden => hidden / (double)times.Count;
        public double MeanOccluders => occluders / (double)times.Count;
        public int Compared { get; private set; }
        public int SameWithoutOcclusion { get; private set; }
        public double MeanCellVertices => cellVertices / (double)times.Count;
        public int Renderers => world.Rendering.MeshRenderers.ToArray().Count(r => !r.IsDestroyed);
        public float RouteLength => route.Length;
        public RenderStats Stats => renderer.Stats;
        public double Median
        {
            get
            {
                var sorted = times.Order().ToList();
                return sorted[sorted.Count / 2];
            }
        }

        public void Frame(int frame, bool counted)
        {
            world.MakeCurrent();
            // Along the route as the chase camera sees it: behind and above the plough, looking ahead.
            float s = route.Length * MathF.Min(1f, frame / (float)Frames);
            Vector3 at = route.PointAt(s), ahead = route.DirectionAt(s);
            camera.Transform.Position = at - ahead * 7f + new Vector3(0, 3.5f, 0);
            camera.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(ahead - new Vector3(0, 0.25f, 0)));
            // The plough clears what it drives over; the scene is not stepped, so its scripts keep still.
            foreach (var piece in world.TaggedObjects("snow").ToArray())
            {
                if (!piece.ActiveInHierarchy || Vector3.DistanceSquared(piece.Transform.Position, at) > 9f) continue;
                world.DestroyImmediate(piece);
                Cleared++;
            }

            clock.Restart();
            Raylib.BeginDrawing();
            if (mode == Mode.Empty) Raylib.ClearBackground(SceneRenderer.ToRaylib(new EngineColor(0.72f, 0.8f, 0.9f)));
            else renderer.Draw(world, 1280, 720, 1 / 60f);
            Raylib.EndDrawing();
            if (!counted) return;
            times.Add(clock.Elapsed.TotalMilliseconds);
            triangles += renderer.Stats.Triangles;
            cellVertices += renderer.Stats.CellVertices;
            hidden += renderer.Stats.Hidden;
            occluders += renderer.Stats.Occluders;
            if (mode == Mode.Ours && frame % 24 == 0) CompareWithoutOcclusion();
        }

        // What is hidden must not have shown: the same frame drawn again with nothing hidden
        // (particles held still) must come out the same.
        void CompareWithoutOcclusion()
        {
            uint[] Picture(bool occlusion)
            {
                renderer.Occlusion = occlusion;
                Raylib.BeginDrawing();
                renderer.Draw(world, 1280, 720, 0f);
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                renderer.Occlusion = true;
                try
                {
                    unsafe { return new ReadOnlySpan<uint>(image.Data, image.Width * image.Height).ToArray(); }
                }
                finally { Raylib.UnloadImage(image); }
            }
            var with = Picture(true);
            var without = Picture(false);
            Compared++;
            if (with.AsSpan().SequenceEqual(without)) SameWithoutOcclusion++;
        }

        public void Dispose() => renderer.Dispose();
    }

    /// <summary>Level 8 of the campaign as the game builds it, a few frames in (its snow laid).</summary>
    internal static void GameScene(World world)
    {
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = 8 });
        var host = new HeadlessHost(world);
        for (int i = 0; i < 5; i++) host.Step();
    }
}
