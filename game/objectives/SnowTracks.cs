using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Tracks in the snow: every grounded wheel of the vehicles it watches that rolls through snow
/// leaves a flat strip behind it, a few metres a strip, darker than the snow; on a cleared lane
/// the strips are faint wet lines. Paws (<see cref="prints"/>) leave a print a stride instead.
/// Tracks fade towards the snow in a few steps over <see cref="lifetime"/> seconds and then go;
/// each is a static flat shape, changed only when it is laid and when it fades a step, so the
/// renderer rebuilds its cell rarely. The shapes are made once, hidden, when the component wakes,
/// and used over and over, so laying a track allocates nothing. Worked in the fixed step, so a
/// replay lays the same tracks.
/// </summary>
public sealed class SnowTracks : Component
{
    public SnowSurface surface = null!;
    public VehicleController[] vehicles = [];
    /// <summary>Prints a stride apart instead of strips (paws).</summary>
    public bool prints;
    public float stride = 1.1f;
    public float printSize = 0.16f;
    /// <summary>A strip ends after this many metres, or sooner where the wheel turns or the snow changes.</summary>
    public float stripLength = 2.5f;
    /// <summary>Seconds from a fresh track to none.</summary>
    public float lifetime = 180f;
    /// <summary>Steps of fading; each recolours the track once.</summary>
    public int fadeSteps = 3;
    /// <summary>The most tracks kept: past it, the oldest go first.</summary>
    public int most = 1600;

    public Color snowTrack = new(0.6f, 0.65f, 0.74f);
    public Color snowColor = new(0.96f, 0.97f, 1f);
    public Color coverTrack = new(0.38f, 0.41f, 0.48f);
    public Color coverColor = new(0.55f, 0.58f, 0.64f);
    public Color wetTrack = new(0.06f, 0.065f, 0.08f);
    public Color wetColor = new(0.13f, 0.14f, 0.16f);

    /// <summary>A laid track: its renderer, what it lies on, and the step it was laid at.</summary>
    readonly record struct Track(MeshRenderer Look, SnowKind On, int Born);

    // Tracks by how far they have faded, each queue oldest first: a step looks only at the
    // fronts, so it costs what changes, not what lies.
    Queue<Track>[] stages = [];
    readonly Stack<MeshRenderer> idle = new();
    // Per watched wheel: where its current strip (or stride) began, and on what.
    readonly Dictionary<VehicleWheel, (Vector3 From, SnowKind On)> open = new();
    int step;
    int Life => Math.Max(1, (int)MathF.Round(lifetime / Time.FixedDeltaTime));

    /// <summary>Tracks lying now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var q in stages) n += q.Count;
            return n;
        }
    }
    /// <summary>Every track laid so far, gone or not.</summary>
    public int Laid { get; private set; }
    /// <summary>Tracks laid so far on one kind of ground.</summary>
    public int LaidOn(SnowKind kind) => laidOn[(int)kind];

    readonly int[] laidOn = new int[Enum.GetValues<SnowKind>().Length];

    protected override void Awake()
    {
        stages = new Queue<Track>[fadeSteps + 1];
        for (int i = 0; i < stages.Length; i++) stages[i] = new Queue<Track>(most);
        for (int i = 0; i < most; i++)
        {
            var o = new GameObject(World, prints ? "Print" : "Track", Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = Engine.Shape.Plane;
            r.Visible = false;
            r.Static = true;
            idle.Push(r);
        }
    }

    protected override void FixedUpdate()
    {
        step++;
        foreach (var vehicle in vehicles)
        {
            if (!vehicle.GameObject.ActiveInHierarchy) continue;
            foreach (var w in vehicle.wheels) Follow(vehicle, w);
        }
        Fade();
    }

    void Follow(VehicleController vehicle, VehicleWheel w)
    {
        var kind = w.IsGrounded ? surface.At(w.ContactPoint).Kind : SnowKind.Bare;
        bool onSnow = kind is not (SnowKind.Bare or SnowKind.Berm);
        Vector3 here = w.ContactPoint;
        if (!open.TryGetValue(w, out var from))
        {
            if (onSnow) open[w] = (here, kind);
            return;
        }
        float gone = Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(from.From.X, from.From.Z));
        if (prints)
        {
            if (!onSnow) { open.Remove(w); return; }
            if (gone < stride) return;
            Lay(here, here + vehicle.Transform.Forward * 0.01f, printSize, printSize * 1.3f, kind);
            open[w] = (here, kind);
            return;
        }
        bool turned = gone > 0.3f && Vector3.Dot(Vector3.Normalize((here - from.From) with { Y = 0f }), vehicle.Transform.Forward with { Y = 0f }) < 0.985f;
        if (!onSnow || kind != from.On || gone >= stripLength || turned)
        {
            if (gone >= 0.3f) Lay(from.From, here, w.width, 0f, from.On);
            if (onSnow) open[w] = (here, kind);
            else open.Remove(w);
        }
    }

    // A flat strip from a to b (or a print of a given length), on top of what it lies on.
    void Lay(Vector3 a, Vector3 b, float width, float length, SnowKind on)
    {
        Vector3 d = (b - a) with { Y = 0f };
        if (d.LengthSquared() < 1e-8f) return;
        // On what is drawn: the band's or the cover's top, the wet lane, or (snow lying
        // everywhere) the snowy ground itself, over the trails laid on it.
        float top = on switch
        {
            SnowKind.Cleared => SnowField.WetTop + 0.006f,
            SnowKind.Band => surface.At(a).Depth + 0.012f,
            _ when surface.everywhere > 0f => 0.03f,
            _ => surface.At(a).Depth + 0.012f,
        };
        // The oldest track makes way when every shape lies somewhere.
        var r = idle.Count > 0 ? idle.Pop() : Oldest();
        r.Transform.Position = ((a + b) / 2f) with { Y = TownMap.GroundY + top };
        r.Transform.Rotation = Rotation.Euler(0f, Rotation.Heading(d), 0f);
        r.Size = new Vector3(width, 0f, length > 0f ? length : d.Length() + width * 0.5f);
        r.Color = Fresh(on);
        r.Visible = true;
        stages[0].Enqueue(new Track(r, on, step));
        Laid++;
        laidOn[(int)on]++;
    }

    Color Fresh(SnowKind on) => on switch
    {
        SnowKind.Cleared => wetTrack,
        SnowKind.Band => snowTrack,
        _ => prints && surface.everywhere > 0f ? snowTrack : coverTrack,
    };

    Color Faded(SnowKind on) => on switch
    {
        SnowKind.Cleared => wetColor,
        SnowKind.Band => snowColor,
        _ => prints && surface.everywhere > 0f ? snowColor : coverColor,
    };

    MeshRenderer Oldest()
    {
        for (int i = stages.Length - 1; i >= 0; i--)
            if (stages[i].Count > 0) return stages[i].Dequeue().Look;
        throw new InvalidOperationException("no track to take");
    }

    // Each track fades a step every share of its life and goes at its end. Every queue is in
    // order of age, so only its front can be due.
    void Fade()
    {
        int life = Life;
        int every = Math.Max(1, life / stages.Length);
        for (int i = stages.Length - 1; i >= 0; i--)
        {
            var q = stages[i];
            int due = i == stages.Length - 1 ? life : (i + 1) * every;
            while (q.Count > 0 && step - q.Peek().Born >= due)
            {
                var t = q.Dequeue();
                if (i == stages.Length - 1)
                {
                    t.Look.Visible = false;
                    idle.Push(t.Look);
                    continue;
                }
                t.Look.Color = Color.Lerp(Fresh(t.On), Faded(t.On), (i + 1) / (float)stages.Length);
                stages[i + 1].Enqueue(t);
            }
        }
    }
}
