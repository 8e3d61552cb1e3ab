using System.Diagnostics;
using System.Globalization;
using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform.Ads;

namespace Snowline.Bench;

/// <summary>
/// 500 scene loads in one headless world, round the game's scene catalog (every level of a mode's
/// scene in turn), each run for a few frames. The managed heap is measured after a full
/// collection at every hundredth load, which is always the catalog's first scene so that the
/// figures compare like with like; the figure is the heap's growth per load between load 100 and
/// load 500, so what the first loads build once (caches, the surviving objects) does not count.
/// The baseline is the same loop over an empty scene: what the engine itself keeps per load.
/// </summary>
public sealed class LoadsBench : IBenchmark
{
    public string Name => "loads";

    const int Loads = 500;
    const int FramesPerLoad = 5;

    public int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var plan = Plan();
        Console.WriteLine($"scenes: {string.Join(", ", plan.Select(p => p.Level is int l ? $"{p.Scene}#{l}" : p.Scene))}");

        var baseline = Measure([("Empty", null)], addEmpty: true);
        Console.WriteLine(string.Create(inv, $"baseline (an empty scene): heap {Row(baseline.Heaps)} MB, {baseline.Slope:F1} KB per load, {baseline.Wall:F1} s"));

        var ours = Measure(plan, addEmpty: false);
        Console.WriteLine(string.Create(inv, $"ours ({plan.Count} scenes and levels in turn): heap {Row(ours.Heaps)} MB, {ours.Wall:F1} s"));
        Console.WriteLine(string.Create(inv, $"heap-growth-per-load-kb: {ours.Slope:F1}"));
        return 0;
    }

    static string Row(IReadOnlyList<double> heaps) => string.Join(" ", heaps.Select(h => h.ToString("F1", CultureInfo.InvariantCulture)));

    /// <summary>Every scene of the catalog; a mode's scene once per level.</summary>
    internal static List<(string Scene, int? Level)> Plan()
    {
        var plan = new List<(string, int?)>();
        foreach (var (name, _) in GameScenes.All)
        {
            if (GameModes.ForScene(name) is { } mode)
                for (int level = 1; level <= mode.LastLevel; level++) plan.Add((name, level));
            else
                plan.Add((name, null));
        }
        return plan;
    }

    static (List<double> Heaps, double Slope, double Wall) Measure(IReadOnlyList<(string Scene, int? Level)> plan, bool addEmpty)
    {
        var clock = Stopwatch.StartNew();
        Sdk.Reset();
        Sdk.Configure(SdkSettings.Defaults with { AutoCloseSeconds = Sdk.HeadlessAutoCloseSeconds });
        var world = new World();
        GameBoot.Configure(world, new BootOptions());
        if (addEmpty) world.Scenes.Add("Empty", _ => { });
        var host = new HeadlessHost(world);
        var heaps = new List<double>();
        int next = 0;
        for (int i = 1; i <= Loads; i++)
        {
            var (scene, level) = i % 100 == 0 ? plan[0] : plan[next++ % plan.Count];
            if (GameModes.ForScene(scene) is { } mode)
            {
                GameModes.Current = mode;
                GameConstants.activeLevel = level!.Value;
            }
            world.Scenes.Load(scene);
            for (int f = 0; f < FramesPerLoad; f++) host.Step();
            if (i % 100 == 0) heaps.Add(HeapMegabytes());
        }
        clock.Stop();
        double slope = (heaps[^1] - heaps[0]) * 1024 / (Loads - 100);
        return (heaps, slope, clock.Elapsed.TotalSeconds);
    }

    static double HeapMegabytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }
}
