using System.Diagnostics;
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Bench;

/// <summary>
/// One fixed step of a world holding N static trigger boxes (snow pieces, 2 m apart on a square
/// field) and one kinematic trigger box sweeping back and forth through the middle of the field,
/// touching a few pieces each step. The field grows with N but the sweeper's neighbourhood does
/// not, so a broadphase that ignores far-away colliders costs the same at every N.
/// Beside it, the baseline: a naive broadphase that tests the sweeper's bounds against every
/// collider each step, and the frame cost of an empty world.
/// Prints the median step time per N and, last, the cost at 50,000 over the cost at 500.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    static readonly int[] Counts = [500, 5_000, 50_000];
    const int Rounds = 20;
    const int StepsPerRound = 500;
    const int Warmup = 200;
    const int Samples = 2_000;

    /// <summary>Moves the sweeper 0.3 m a step along X, back and forth over 40 m.</summary>
    sealed class Sweep : Component
    {
        public float From;
        int step;
        protected override void FixedUpdate()
        {
            step++;
            float phase = step % 268 / 134f; // 0..2
            float x = From + 40f * (phase <= 1f ? phase : 2f - phase);
            GetComponent<Rigidbody>()!.MovePosition(new Vector3(x, 0.5f, 0.3f));
        }
    }

    /// <summary>Listens, so that the contact calls are really made.</summary>
    sealed class Counter : Component
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    public int Run(string[] args)
    {
        var worlds = Counts.Select(Build).ToArray();
        // Warm every world up long enough for the JIT's optimised code to take over, then measure
        // in interleaved rounds so that drift in the machine's speed hits every size alike.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500)
            foreach (var (w, _) in worlds) for (int i = 0; i < 50; i++) w.Step(0.02);

        var empty = new World();
        Console.WriteLine($"empty world: median frame {Median(() => empty.Step(0.02)),7:F2} µs");
        long emptyBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < StepsPerRound; i++) empty.Step(0.02);
        double emptyAllocated = (GC.GetAllocatedBytesForCurrentThread() - emptyBefore) / (double)StepsPerRound;

        var times = Counts.Select(_ => new List<double>(Rounds * StepsPerRound)).ToArray();
        var allocated = new long[Counts.Length];
        for (int round = 0; round < Rounds; round++)
        for (int k = 0; k < Counts.Length; k++)
        {
            var world = worlds[k].World;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < StepsPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(0.02);
                times[k].Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            allocated[k] += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var medians = new double[Counts.Length];
        for (int k = 0; k < Counts.Length; k++)
        {
            var (world, counter) = worlds[k];
            var all = world.AllComponents<BoxCollider>().ToArray();
            var blade = world.Find("Blade")!.GetComponent<BoxCollider>()!;
            int naiveHits = 0;
            double naive = Median(() =>
            {
                Bounds b = blade.Bounds;
                foreach (var c in all) if (c != blade && c.Bounds.Intersects(b)) naiveHits++;
            });
            times[k].Sort();
            medians[k] = times[k][times[k].Count / 2];
            long steps = world.Clock.FrameCount;
            Console.WriteLine($"{Counts[k],6} static triggers: median step {medians[k],7:F2} µs (p90 {times[k][times[k].Count * 9 / 10],7:F2} µs), "
                + $"{counter.Enters / (double)steps:F2} enters/step, {allocated[k] / (double)(Rounds * StepsPerRound) - emptyAllocated:F0} B allocated/step beyond an empty world's frame; "
                + $"baseline, a naive bounds test against every collider alone: {naive,8:F2} µs");
        }
        Console.WriteLine($"physics-step-ratio: {medians[^1] / medians[0]:F2}");
        return 0;
    }

    static double Median(Action work)
    {
        for (int i = 0; i < Warmup; i++) work();
        var times = new double[Samples / 5];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    static (World World, Counter Counter) Build(int count)
    {
        var world = new World();
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float half = side; // 2 m spacing
        for (int i = 0; i < count; i++)
        {
            var snow = new GameObject(world, "Snow");
            snow.Transform.Position = new Vector3(i % side * 2f - half, 0.2f, i / side * 2f - half);
            var box = snow.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 0.4f, 1.5f);
            box.IsTrigger = true;
        }
        var blade = new GameObject(world, "Blade");
        blade.Transform.Position = new Vector3(-20f, 0.5f, 0.3f);
        var rb = blade.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var trigger = blade.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.5f, 1f, 1f);
        trigger.IsTrigger = true;
        blade.AddComponent<Sweep>().From = -20f;
        var counter = blade.AddComponent<Counter>();
        world.Step(0.02);
        return (world, counter);
    }
}
