using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Snowline.Desktop.Rendering;
using Snowline.Engine;
using EngineColor = Snowline.Engine.Color;

namespace Snowline.Bench;

/// <summary>
/// Frame time at 1280×720 along one camera path through a town like the largest level (200
/// buildings, 300 trees and lamps, 5,000 snow pieces, a few hundred of them cleared on the way):
/// our renderer, a naive loop (every object its own draw call, nothing culled), and an empty
/// window with only the sky. Last line: our frame time ÷ the empty window's.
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
            // The three take turns in blocks of frames, so a slow moment of the machine hits all
            // alike; the first frames of a block are not counted, as the one before still drains.
            var runs = new[] { new TimedRun(Mode.Empty), new TimedRun(Mode.Naive), new TimedRun(Mode.Ours) };
            for (int block = 0; block < Blocks; block++)
            foreach (var run in runs)
                for (int i = 0; i < Warmup + Frames / Blocks; i++)
                    run.Frame(block * (Frames / Blocks) + i, counted: i >= Warmup);
            double empty = runs[0].Median, naive = runs[1].Median, ours = runs[2].Median;
            Console.WriteLine($"town: {runs[2].Stats.Objects} renderers at the end, {runs[2].Cleared} snow pieces cleared on the path, {Frames} frames each");
            Console.WriteLine(F($"empty window (sky only): {empty:0.00} ms median"));
            Console.WriteLine(F($"naive loop (one draw each, no culling): {naive:0.00} ms median, {runs[1].Stats.DrawCalls} draw calls"));
            Console.WriteLine(F($"our renderer: {ours:0.00} ms median, {runs[2].Stats.DrawCalls} draw calls, {runs[2].Stats.Culled} culled"));
            Console.WriteLine(F($"naive / empty: {naive / empty:0.00}"));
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
        readonly GameObject camera;
        readonly List<GameObject> snow;
        readonly SceneRenderer renderer;
        readonly List<double> times = new();
        readonly Stopwatch clock = new();

        public TimedRun(Mode mode)
        {
            this.mode = mode;
            (camera, snow) = BuildTown(world);
            renderer = new SceneRenderer { Batching = mode == Mode.Ours };
        }

        public int Cleared { get; private set; }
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
            float t = MathF.Min(1f, frame / (float)Frames);
            // Down the main street, ploughing the snow just ahead.
            Vector3 eye = new(-4, 3.2f, -180 + 330 * t);
            camera.Transform.Position = eye;
            camera.Transform.Rotation = Rotation.Euler(12, 8 * MathF.Sin(t * 6), 0);
            foreach (var piece in snow)
            {
                if (Cleared >= 400) break;
                if (piece.IsDestroyed || Vector3.DistanceSquared(piece.Transform.Position, eye + new Vector3(0, -3, 6)) > 16f) continue;
                world.Destroy(piece);
                Cleared++;
            }
            world.Step(1 / 60.0);

            clock.Restart();
            Raylib.BeginDrawing();
            if (mode == Mode.Empty) Raylib.ClearBackground(SceneRenderer.ToRaylib(new EngineColor(0.72f, 0.8f, 0.9f)));
            else renderer.Draw(world, 1280, 720, 1 / 60f);
            Raylib.EndDrawing();
            if (counted) times.Add(clock.Elapsed.TotalMilliseconds);
        }

        public void Dispose() => renderer.Dispose();
    }

    /// <summary>A grid town: streets every 40 m, buildings on the blocks, trees and lamps along the kerbs, snow on the roads.</summary>
    static (GameObject Camera, List<GameObject> Snow) BuildTown(World world)
    {
        var random = new Random(42);
        var cam = new GameObject(world, "Camera");
        var c = cam.AddComponent<Engine.Camera>();
        c.FogStart = 50;
        c.FogEnd = 170;
        var sun = new GameObject(world, "Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        Add(world, "Ground", Shape.Plane, new Vector3(0, 0, 0), new Vector3(600, 1, 600), new EngineColor(0.88f, 0.9f, 0.95f));
        for (int i = -5; i <= 5; i++)
        {
            Add(world, "Street", Shape.Box, new Vector3(i * 40, 0.01f, 0), new Vector3(9, 0.02f, 440), new EngineColor(0.22f, 0.23f, 0.26f));
            Add(world, "Avenue", Shape.Box, new Vector3(0, 0.012f, i * 40), new Vector3(440, 0.02f, 9), new EngineColor(0.22f, 0.23f, 0.26f));
        }
        int buildings = 0;
        for (int bx = -5; bx < 5 && buildings < 200; bx++)
        for (int bz = -5; bz < 5 && buildings < 200; bz++)
        for (int k = 0; k < 2 && buildings < 200; k++, buildings++)
        {
            float h = 6 + random.NextSingle() * 16;
            var at = new Vector3(bx * 40 + 20 + (k == 0 ? -8 : 8), h / 2, bz * 40 + 20);
            Add(world, "Building", Shape.Box, at, new Vector3(13, h, 24), new EngineColor(0.4f + random.NextSingle() * 0.5f, 0.4f + random.NextSingle() * 0.3f, 0.35f + random.NextSingle() * 0.3f));
        }
        for (int i = 0; i < 300; i++)
        {
            int street = i % 11 - 5;
            float z = -200 + (i / 11) * 14.5f;
            var at = new Vector3(street * 40 + (i % 2 == 0 ? -6 : 6), 0, z);
            if (i % 3 == 0)
            {
                Add(world, "Lamp Post", Shape.Cylinder, at + new Vector3(0, 2.5f, 0), new Vector3(0.18f, 5, 0.18f), new EngineColor(0.2f, 0.2f, 0.22f));
                Add(world, "Lamp", Shape.Sphere, at + new Vector3(0, 5.1f, 0), new Vector3(0.5f), new EngineColor(1, 0.9f, 0.6f), emissive: true);
            }
            else
            {
                Add(world, "Trunk", Shape.Cylinder, at + new Vector3(0, 1, 0), new Vector3(0.4f, 2, 0.4f), new EngineColor(0.36f, 0.25f, 0.16f));
                Add(world, "Crown", Shape.Cone, at + new Vector3(0, 3, 0), new Vector3(3, 4, 3), new EngineColor(0.18f, 0.36f, 0.22f));
            }
        }
        var snow = new List<GameObject>();
        for (int i = 0; i < 5000; i++)
        {
            int street = i % 10 - 5;
            int row = i / 10;
            var at = new Vector3(street * 40 + -3 + (row % 5) * 1.5f, 0.15f, -200 + (row / 5) * 4.0f);
            if (street == 0) at.X = -6 + (row % 5) * 1.5f;
            var piece = Add(world, "Snow", Shape.Box, at, new Vector3(1.4f, 0.3f, 1.4f), new EngineColor(0.93f, 0.95f, 0.98f));
            piece.Tag = "snow";
            snow.Add(piece);
        }
        return (cam, snow);
    }

    static GameObject Add(World world, string name, Shape shape, Vector3 at, Vector3 size, EngineColor color, bool emissive = false)
    {
        var o = new GameObject(world, name);
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Static = true;
        r.Emissive = emissive;
        return o;
    }
}
