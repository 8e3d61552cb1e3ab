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
/// Beside it, what each scene leaves alive once the main menu has replaced it (see <see cref="Retained"/>).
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

        var retained = Retained(plan);
        foreach (var (name, kb) in retained.Worst)
            Console.WriteLine(string.Create(inv, $"  kept after {name}: {kb:F0} KB"));
        Console.WriteLine(string.Create(inv, $"retained: the main menu's heap after each scene against its heap before it, {plan.Count} scenes and levels, {retained.Wall:F1} s"));
        Console.WriteLine(string.Create(inv, $"retained-kb-per-load: {retained.Mean:F1}"));
        Console.WriteLine(string.Create(inv, $"heap-growth-per-load-kb: {ours.Slope:F1}"));
        return 0;
    }

    /// <summary>
    /// What a scene leaves alive once it is gone: every scene of the plan (every mode's levels) is
    /// loaded between main menus, and the heap after the menu that follows it is set against the
    /// heap after the menu before it. A first round builds what is built once (tables, caches);
    /// the second is measured.
    /// </summary>
    static (double Mean, List<(string Name, double Kb)> Worst, double Wall) Retained(IReadOnlyList<(string Scene, int? Level)> plan)
    {
        var clock = Stopwatch.StartNew();
        var (world, host) = NewWorld(addEmpty: false);
        var kept = new List<(string Name, double Kb)>();
        for (int round = 0; round < 2; round++)
        {
            foreach (var entry in plan)
            {
                // Twice, so that the menu measured follows a menu, not the scene before.
                Load(world, host, ("MainMenu", null));
                Load(world, host, ("MainMenu", null));
                double menu = HeapMegabytes();
                Load(world, host, entry);
                Load(world, host, ("MainMenu", null));
                double after = HeapMegabytes();
                // A menu that comes out lighter is noise, not memory given back by the scene.
                if (round == 1) kept.Add((entry.Level is int l ? $"{entry.Scene}#{l}" : entry.Scene, Math.Max(0, after - menu) * 1024));
            }
        }
        clock.Stop();
        return (kept.Average(k => k.Kb), kept.OrderByDescending(k => k.Kb).Take(3).ToList(), clock.Elapsed.TotalSeconds);
    }

    static (World, HeadlessHost) NewWorld(bool addEmpty)
    {
        Sdk.Reset();
        Sdk.Configure(SdkSettings.Defaults with { AutoCloseSeconds = Sdk.HeadlessAutoCloseSeconds });
        var world = new World();
        GameBoot.Configure(world, new BootOptions());
        if (addEmpty) world.Scenes.Add("Empty", _ => { });
        return (world, new HeadlessHost(world));
    }

    static void Load(World world, HeadlessHost host, (string Scene, int? Level) entry)
    {
        if (GameModes.ForScene(entry.Scene) is { } mode)
        {
            GameModes.Current = mode;
            GameConstants.activeLevel = entry.Level!.Value;
        }
        world.Scenes.Load(entry.Scene);
        for (int f = 0; f < FramesPerLoad; f++) host.Step();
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
        var (world, host) = NewWorld(addEmpty);
        var heaps = new List<double>();
        int next = 0;
        for (int i = 1; i <= Loads; i++)
        {
            Load(world, host, i % 100 == 0 ? plan[0] : plan[next++ % plan.Count]);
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
