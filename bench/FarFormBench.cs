using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Snowline.Desktop.Rendering;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Bench;

/// <summary>
/// What the far form of the props (firs, trunks, posts, stakes) saves and what it changes on
/// screen, at 1280×720: campaign level 8 and wilderness level 8 played headless by the
/// autopilot, and every few seconds the same still frame drawn with the props far off in their
/// far form and with every prop in its near form, in turns. For each level: the triangles and
/// the frame time of both, and the pixels that differ between the two pictures. A prop changes
/// form as the camera passes its cell's distance, so the pixels that differ are all a player
/// could see change there, for every far prop in view at once.
/// Options: --density N (the game's: snow pieces and trees N times over), --pictures DIR (the
/// two pictures and their difference of the frame that differs most, as PNG).
/// Last line: the triangles drawn with the far forms ÷ without, over both levels.
/// </summary>
public sealed class FarFormBench : IBenchmark
{
    public string Name => "far";

    const int Width = 1280, Height = 720;
    const int Samples = 12, FramesEach = 12;
    const double SampleSeconds = 3;
    /// <summary>A pixel counts as changed when a channel moves by more than this (of 255).</summary>
    const int Visible = 16;

    public int Run(string[] args)
    {
        int density = 1;
        int at = Array.IndexOf(args, "--density");
        if (at >= 0 && at + 1 < args.Length) density = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        at = Array.IndexOf(args, "--pictures");
        string? pictures = at >= 0 && at + 1 < args.Length ? Directory.CreateDirectory(args[at + 1]).FullName : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Snowline far form benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("far: no window (run under xvfb-run -a)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var inv = CultureInfo.InvariantCulture;
        double withFar = 0, withoutFar = 0;
        try
        {
            using var renderer = new SceneRenderer();
            foreach (var (scene, level) in new[] { ("GamePlay", 8), ("Wilderness", 8) })
            {
                var r = Measure(renderer, scene, level, density, pictures);
                Console.WriteLine(string.Create(inv,
                    $"{scene} {level}: far forms {r.Far.Triangles:F0} triangles, {r.Far.Ms:F2} ms; near forms only {r.Near.Triangles:F0} triangles, {r.Near.Ms:F2} ms; "
                    + $"pixels changed (> {Visible}/255) {r.MeanChanged:F0} a frame, at most {r.MostChanged} ({100.0 * r.MostChanged / (Width * Height):F2} % of the screen)"));
                withFar += r.Far.Triangles;
                withoutFar += r.Near.Triangles;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        Console.WriteLine(string.Create(inv, $"far-form-triangle-ratio: {withFar / withoutFar:F2}"));
        return 0;
    }

    readonly record struct Side(double Triangles, double Ms);
    readonly record struct Result(Side Far, Side Near, double MeanChanged, int MostChanged);

    static Result Measure(SceneRenderer renderer, string scene, int level, int density, string? pictures)
    {
        var world = new World { ScreenWidth = Width, ScreenHeight = Height };
        GameBoot.Start(world, new BootOptions { FirstScene = scene, Level = level, Autoplay = true, Density = density });
        var host = new HeadlessHost(world);
        var far = new List<double>();
        var near = new List<double>();
        long farTriangles = 0, nearTriangles = 0, changed = 0;
        int most = -1;
        for (int sample = 0; sample < Samples; sample++)
        {
            host.RunFor(SampleSeconds);
            world.MakeCurrent();
            // The still frame in turns, so a slow moment of the machine hits both alike; the first
            // frames of each turn let the cells that changed since the last sample be built.
            for (int turn = 0; turn < 2; turn++)
            foreach (bool farForms in new[] { true, false })
            {
                renderer.FarForms = farForms;
                for (int i = 0; i < FramesEach; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    renderer.Draw(world, Width, Height, 0f);
                    Raylib.EndDrawing();
                    if (i < FramesEach / 2) continue;
                    (farForms ? far : near).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (farForms) farTriangles += renderer.Stats.Triangles;
                    else nearTriangles += renderer.Stats.Triangles;
                }
            }
            var withFar = Picture(renderer, world, true);
            var withoutFar = Picture(renderer, world, false);
            int n = Changed(withFar, withoutFar);
            changed += n;
            if (n > most)
            {
                most = n;
                if (pictures != null) Save(pictures, $"{scene}-{level}", withFar, withoutFar);
            }
        }
        renderer.FarForms = true;
        return new Result(new Side(farTriangles / (double)far.Count, Median(far)), new Side(nearTriangles / (double)near.Count, Median(near)),
            changed / (double)Samples, most);
    }

    static double Median(List<double> times)
    {
        var sorted = times.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    static uint[] Picture(SceneRenderer renderer, World world, bool farForms)
    {
        renderer.FarForms = farForms;
        Raylib.BeginDrawing();
        renderer.Draw(world, Width, Height, 0f);
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            unsafe { return new ReadOnlySpan<uint>(image.Data, image.Width * image.Height).ToArray(); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    static int Difference(uint a, uint b)
    {
        int most = 0;
        for (int shift = 0; shift < 24; shift += 8)
            most = Math.Max(most, Math.Abs((int)((a >> shift) & 0xff) - (int)((b >> shift) & 0xff)));
        return most;
    }

    static int Changed(uint[] a, uint[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (Difference(a[i], b[i]) > Visible) n++;
        return n;
    }

    static unsafe void Save(string folder, string name, uint[] withFar, uint[] withoutFar)
    {
        var difference = new uint[withFar.Length];
        for (int i = 0; i < difference.Length; i++)
        {
            uint v = (uint)Math.Min(255, Difference(withFar[i], withoutFar[i]) * 4);
            difference[i] = 0xff000000 | v << 16 | v << 8 | v;
        }
        foreach (var (suffix, pixels) in new[] { ("far", withFar), ("near", withoutFar), ("difference", difference) })
            fixed (uint* p = pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.ExportImage(image, Path.Combine(folder, $"{name}-{suffix}.png"));
            }
    }
}
