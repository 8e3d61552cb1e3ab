using System.Diagnostics;
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Bench;

/// <summary>
/// One fixed step of a world holding N static trigger boxes (snow pieces, 2 m apart on a square
/// field) and one kinematic trigger box sweeping back and forth through the middle of the field,
/// touching a few pieces each step. The field grows with N but the sweeper's neighbourhood does
/// not, so a broadphase that ignores far-away colliders costs the same at every N.
/// Beside it, the baseline: the plainest broadphase there is, a linear scan of every collider's
/// bounds (stored once in an array, as a static scene's would be) against the sweeper's, and the
/// frame cost of an empty world.
/// Prints the median step time per N; then that scan's time over our whole step at 50,000
/// (broadphase, contacts, solve and callbacks for the same sweeper); last, our cost at 50,000
/// over our cost at 500. A step takes well under a microsecond, so nothing is timed one step at
/// a time: each sample is a run of steps (or calls) long enough that the clock's raw ticks
/// resolve it to a hundredth at least, and what is printed is the median sample over its count.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    static readonly int[] Counts = [500, 5_000, 50_000];
    const int Rounds = 60;
    const int StepsPerRound = 250;
    const int Warmup = 200;
    const int Samples = 400;

    /// <summary>A sample lasts this many of the clock's ticks at least: a hundred times its resolution, and then some.</summary>
    static readonly long SampleTicks = Math.Max(100, Stopwatch.Frequency / 50_000); // 20 µs

    static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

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

        var times = Counts.Select(_ => new List<double>(Rounds)).ToArray();
        var allocated = new long[Counts.Length];
        for (int round = 0; round < Rounds; round++)
        for (int k = 0; k < Counts.Length; k++)
        {
            var world = worlds[k].World;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < StepsPerRound; i++) world.Step(0.02);
            times[k].Add(Microseconds(Stopwatch.GetTimestamp() - t0) / StepsPerRound);
            allocated[k] += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var medians = new double[Counts.Length];
        var scans = new double[Counts.Length];
        for (int k = 0; k < Counts.Length; k++)
        {
            var (world, counter) = worlds[k];
            var blade = world.Find("Blade")!.GetComponent<BoxCollider>()!;
            Bounds[] stored = world.AllComponents<BoxCollider>().Where(c => c != blade).Select(c => c.Bounds).ToArray();
            int naiveHits = 0;
            double naive = Median(() =>
            {
                Bounds b = blade.Bounds;
                for (int i = 0; i < stored.Length; i++) if (stored[i].Intersects(b)) naiveHits++;
            });
            scans[k] = naive;
            times[k].Sort();
            medians[k] = times[k][times[k].Count / 2];
            long steps = world.Clock.FrameCount;
            Console.WriteLine($"{Counts[k],6} static triggers: median step {medians[k],7:F3} µs (p90 of runs of {StepsPerRound} {times[k][times[k].Count * 9 / 10],7:F3} µs), "
                + $"{counter.Enters / (double)steps:F2} enters/step, {allocated[k] / (double)(Rounds * StepsPerRound) - emptyAllocated:F0} B allocated/step beyond an empty world's frame; "
                + $"baseline, a linear scan of the stored bounds alone: {naive,8:F3} µs");
        }
        Console.WriteLine($"town (200 buildings, 5,000 snow triggers, a dynamic car on four ray-cast wheels with a trigger blade): "
            + $"median step {Town():F2} µs");
        Console.WriteLine($"physics-scan-ratio: {scans[^1] / medians[^1]:F2}");
        Console.WriteLine($"physics-step-ratio: {medians[^1] / medians[0]:F2}");
        return 0;
    }

    /// <summary>Holds a car up on four ray-cast springs and drives it in a circle, as the driving code does.</summary>
    sealed class Wheels : Component
    {
        static readonly Vector3[] Corners = [new(-0.9f, -0.5f, 1.5f), new(0.9f, -0.5f, 1.5f), new(-0.9f, -0.5f, -1.5f), new(0.9f, -0.5f, -1.5f)];
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            foreach (var corner in Corners)
            {
                Vector3 mount = Transform.TransformPoint(corner);
                if (!World.Physics.Raycast(mount, -Transform.Up, out var hit, 0.6f, ignore: rb)) continue;
                float speed = Vector3.Dot(rb.GetPointVelocity(mount), Transform.Up);
                rb.AddForceAtPosition(hit.Normal * MathF.Max(0f, (0.6f - hit.Distance) * 30000f - speed * 4000f), mount);
                Vector3 side = Transform.Right;
                rb.AddForceAtPosition(Transform.Forward * 1200f - side * Vector3.Dot(rb.GetPointVelocity(mount), side) * 600f, hit.Point);
            }
            rb.AddTorque(new Vector3(0, 900f, 0));
        }
    }

    static double Town()
    {
        var world = new World();
        var ground = new GameObject(world, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600, 1, 600);
        for (int i = 0; i < 200; i++)
        {
            var b = new GameObject(world, "Building");
            b.Transform.Position = new Vector3(i % 15 * 36f - 250f, 6f, i / 15 * 36f - 250f);
            b.Transform.Rotation = Rotation.Euler(0, i * 7 % 30, 0);
            b.AddComponent<BoxCollider>().Size = new Vector3(16, 12, 16);
        }
        for (int i = 0; i < 5_000; i++)
        {
            var snow = new GameObject(world, "Snow");
            snow.Transform.Position = new Vector3(i % 71 * 7f - 250f + 18f, 0.1f, i / 71 * 7f - 250f);
            var box = snow.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 0.2f, 2f);
            box.IsTrigger = true;
        }
        var car = new GameObject(world, "Car");
        car.Transform.Position = new Vector3(18f - 250f + 3f, 1.1f, -200f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.CenterOfMass = new Vector3(0, -0.3f, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        car.AddComponent<Wheels>();
        var blade = new GameObject(world, "Blade", car.Transform);
        blade.Transform.LocalPosition = new Vector3(0, -0.4f, 2.3f);
        var bladeBox = blade.AddComponent<BoxCollider>();
        bladeBox.Size = new Vector3(2.4f, 0.4f, 0.5f);
        bladeBox.IsTrigger = true;
        car.AddComponent<Counter>();
        return Median(() => world.Step(0.02));
    }

    /// <summary>The median time of one call, in µs, from samples of as many calls in a row as last <see cref="SampleTicks"/>.</summary>
    static double Median(Action work)
    {
        for (int i = 0; i < Warmup; i++) work();
        int calls = 1;
        for (long t0 = Stopwatch.GetTimestamp(); ; calls *= 2, t0 = Stopwatch.GetTimestamp())
        {
            for (int i = 0; i < calls; i++) work();
            if (Stopwatch.GetTimestamp() - t0 >= SampleTicks) break;
        }
        var times = new double[Samples / 5];
        for (int s = 0; s < times.Length; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) work();
            times[s] = Microseconds(Stopwatch.GetTimestamp() - t0) / calls;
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
